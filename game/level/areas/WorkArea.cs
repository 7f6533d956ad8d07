using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Workers;

namespace Digsite.Game.Level.Areas;

/// <summary>
/// The work area, east of the start: the upgrade machine past the loose gold, two rock drills south-east
/// of it and a gold mine to the north-east, and the minion spawner whose workers walk there from the
/// worker spawn point on the far side of the start.
/// </summary>
public static class WorkArea
{
    public static readonly Vector3 MachinePosition = new(10f, 0f, -14.5f);
    public static readonly Vector3 MinePosition = new(17.5f, 0f, -9f);
    public static readonly Vector3[] DrillPositions = [new(16f, 0f, -18.5f), new(20f, 0f, -17.5f)];

    public static void Build(LevelContext level)
    {
        var scene = level.Scene;
        WalkableGround.Build(level);

        level.Manager.mineControllers.Add(GoldMine.Build(level, MinePosition));
        foreach (var at in DrillPositions) level.Manager.drillControllers.Add(RockDrill.Build(level, at));
        UpgradeKiosk.Build(level, MachinePosition);

        scene.CreateObject("MinionSpawner").AddComponent(new MinionSpawner
        {
            newMinionPrefab = level.Templates.Worker,
            // The warrior template comes with the warriors; until then nothing forges one.
            warriorPrefab = null,
        });
    }
}
