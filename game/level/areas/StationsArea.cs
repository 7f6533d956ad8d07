using System.Numerics;

namespace Digsite.Game.Level.Areas;

/// <summary>
/// The stations: the construction openers, the warrior forge and the minion store. Two openers stand at
/// the front corners of the start sand, in view from the start: a cheap one right of the start guarding
/// an empty workshop, and a dearer one left guarding the storehouse, which opens as the minion store.
/// Their zones keep clear of the loose gold, so picking it up never pays into a station by accident.
/// The forge stands east of the sand, north of the workshop and just south of the warriors' formation,
/// so a forged warrior has a short walk to its place.
/// </summary>
public static class StationsArea
{
    public const int WorkshopPrice = 60, StorehousePrice = 200;

    public static readonly Vector3 WorkshopSite = new(14.6f, 0f, -11.8f);
    public static readonly Vector3 WorkshopZone = new(10.2f, 0f, -11.8f);
    public static readonly Vector3 StorehouseSite = new(-13f, 0f, -13.2f);
    public static readonly Vector3 StorehouseZone = new(-8.6f, 0f, -12.6f);

    /// <summary>Just beyond the marker's far rim: above the player's head on screen, never behind it.</summary>
    public static readonly Vector3 SignBehindMarker = new(0f, 0f, 1.9f);

    /// <summary>The workshop's sign leans toward the start, beside the sand's corner, so it stays in view from there.</summary>
    public static readonly Vector3 WorkshopSign = new(9.5f, 0f, -10.1f);

    /// <summary>The anvil; the forge's pad is <see cref="ForgeSite.ZoneOffset"/> from it, toward the start.</summary>
    public static readonly Vector3 ForgePosition = new(16f, 0f, -5.2f);
    public static Vector3 ForgeZone => ForgePosition + ForgeSite.ZoneOffset;

    public static void Build(LevelContext level)
    {
        var scene = level.Scene;
        // Doorways face the markers, that is the start.
        var workshop = Openers.BuildingShell(scene, "Workshop", WorkshopSite, yaw: 90f);
        Openers.Guard(level, "WorkshopOpener", WorkshopPrice, workshop, WorkshopZone, sign: WorkshopSign);
        var storehouse = Openers.BuildingShell(scene, "Storehouse", StorehouseSite, yaw: -90f);
        Openers.Guard(level, "StorehouseOpener", StorehousePrice, storehouse, StorehouseZone, sign: StorehouseZone + SignBehindMarker);
        // The store takes over the opener's pad and sign place once the storehouse stands.
        StoreFront.Fit(scene, storehouse, StorehouseZone, StorehouseZone + SignBehindMarker);

        var (_, warriorSpawnPoint) = ForgeSite.Build(scene, ForgePosition);
        level.Player.warriorSpawnPoint = warriorSpawnPoint;
        level.Player.spawnParticle = level.Templates.SpawnEffect;
    }
}
