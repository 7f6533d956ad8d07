using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Workers;

namespace Digsite.Game.Level.Areas;

/// <summary>
/// The work area. At the heart of the base, north of the start sand beside the Inhibitor: the upgrade
/// kiosk, with the point where new workers come out just behind it, and two rock drills. East of the
/// start, in view from it: the gold mine, behind the first opener; it opens with its first miner walking
/// in. The walkable ground under everything, and the minion spawner.
/// </summary>
public static class WorkArea
{
    public static readonly Vector3 MachinePosition = new(8f, 0f, 11f);
    public static readonly Vector3 WorkerSpawn = new(9.5f, 0f, 16f);
    public static readonly Vector3[] DrillPositions = [new(-8f, 0f, 11f), new(-11.5f, 0f, 14f)];

    public static readonly Vector3 MinePosition = new(19f, 0f, -9f);
    /// <summary>The mine opener's pad: at the end of the loose gold's row, toward the mine.</summary>
    public static readonly Vector3 MineZone = new(10.8f, 0f, -12.2f);
    /// <summary>Beside the start sand's corner, leaning toward the start, so it is read from there.</summary>
    public static readonly Vector3 MineSign = new(9.4f, 0f, -10.2f);
    /// <summary>The packed earth under the mine, its slots included.</summary>
    public static readonly Vector2 MinePlot = new(7.6f, 5f);

    public static void Build(LevelContext level)
    {
        var scene = level.Scene;
        WalkableGround.Build(level);
        level.Manager.workerSpawnPoint = scene.CreateObject("WorkerSpawnPoint", WorkerSpawn).Transform;

        foreach (var at in DrillPositions) level.Manager.drillControllers.Add(RockDrill.Build(level, at));
        level.Kiosk = UpgradeKiosk.Build(level, MachinePosition);
        Mine(level);

        scene.CreateObject("MinionSpawner").AddComponent(new MinionSpawner
        {
            newMinionPrefab = level.Templates.Worker,
            warriorPrefab = level.Templates.Warrior,
        });
    }

    /// <summary>
    /// The mine is listed from the start, so the kiosk sells mine workers from the start too: one bought
    /// early waits at the closed site and starts when it opens.
    /// </summary>
    private static void Mine(LevelContext level)
    {
        var mine = GoldMine.Build(level, MinePosition);
        level.Manager.mineControllers.Add(mine);
        var site = mine.SceneObject;
        site.AddComponent(new OpensWithWorker { mine = mine });
        site.AddComponent<Stations.IsActive>();
        level.MineOpener = Openers.Guard(level, "MineOpener", Pacing.MinePrice, site, MineZone, MineSign, MinePlot);
    }
}
