using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Workers;

namespace Digsite.Game.Level.Areas;

/// <summary>
/// The work area, east of the start beyond the workshop's plot: the upgrade machine at the end of the
/// row of loose gold, a gold mine to its north-east and two rock drills to its south-east, and the
/// minion spawner whose workers walk there from the worker spawn point on the far side of the start,
/// round the crates, the tree and the kiosk that stand in their way.
/// </summary>
public static class WorkArea
{
    public static readonly Vector3 MachinePosition = new(19.5f, 0f, -14f);
    public static readonly Vector3 MinePosition = new(25.5f, 0f, -10f);
    public static readonly Vector3[] DrillPositions = [new(23f, 0f, -18.5f), new(27f, 0f, -18f)];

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
            warriorPrefab = level.Templates.Warrior,
        });
    }
}
