using System.Numerics;

namespace Digsite.Game.Level.Areas;

/// <summary>
/// The stations behind openers besides the mine: the warrior forge east of the sand, just south of the
/// warriors' formation so a forged warrior has a short walk to its place, and the storehouse west of the
/// start, in view from it, which opens as the minion store with two more rock drills beside it. Each
/// opener's pad keeps clear of the station's own pad and of the loose gold, so paying for a building
/// never spends gold in it by accident.
/// </summary>
public static class StationsArea
{
    public const int StorehousePrice = Pacing.StorePrice, ForgePrice = Pacing.ForgePrice;

    public static readonly Vector3 StorehouseSite = new(-13f, 0f, -13.2f);
    public static readonly Vector3 StorehouseZone = new(-8.6f, 0f, -12.6f);

    /// <summary>The store's drills, west of the storehouse; they come up with it.</summary>
    public static readonly Vector3[] StoreDrillPositions = [new(-17.8f, 0f, -10.8f), new(-17.8f, 0f, -15.4f)];

    /// <summary>Just beyond the marker's far rim: above the player's head on screen, never behind it.</summary>
    public static readonly Vector3 SignBehindMarker = new(0f, 0f, 1.9f);

    /// <summary>The anvil; the forge's pad is <see cref="ForgeSite.ZoneOffset"/> from it, toward the start.</summary>
    public static readonly Vector3 ForgePosition = new(17f, 0f, 3f);
    public static Vector3 ForgeZone => ForgePosition + ForgeSite.ZoneOffset;

    /// <summary>The forge opener's pad, west of the anvil, beside the sand's east edge.</summary>
    public static readonly Vector3 ForgeOpenerZone = new(12.8f, 0f, 1.6f);
    public static readonly Vector2 ForgePlot = new(6.2f, 3.6f);

    public static void Build(LevelContext level)
    {
        var scene = level.Scene;
        // The doorway faces the marker, that is the start.
        var storehouse = Openers.BuildingShell(scene, "Storehouse", StorehouseSite, yaw: -90f);
        foreach (var at in StoreDrillPositions)
        {
            var drill = RockDrill.Build(level, at);
            drill.Transform.SetParent(storehouse.Transform, keepWorldPose: true);
            level.Manager.drillControllers.Add(drill);
        }
        Openers.Guard(level, "StorehouseOpener", StorehousePrice, storehouse, StorehouseZone, sign: StorehouseZone + SignBehindMarker);
        // The store takes over the opener's pad and sign place once the storehouse stands.
        StoreFront.Fit(scene, storehouse, StorehouseZone, StorehouseZone + SignBehindMarker);

        var (forge, warriorSpawnPoint) = ForgeSite.Build(scene, ForgePosition);
        level.Forge = forge;
        var forgeRoot = forge.Transform.Parent!.SceneObject;
        // Marked open by its opener, as every building that an opener brings up.
        forgeRoot.AddComponent<Stations.IsActive>();
        level.ForgeOpener = Openers.Guard(level, "ForgeOpener", ForgePrice, forgeRoot, ForgeOpenerZone, ForgeOpenerZone + SignBehindMarker, ForgePlot);
        level.Player.warriorSpawnPoint = warriorSpawnPoint;
        level.Player.spawnParticle = level.Templates.SpawnEffect;
    }
}
