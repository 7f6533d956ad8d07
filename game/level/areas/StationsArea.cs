using System.Numerics;

namespace Digsite.Game.Level.Areas;

/// <summary>
/// The stations: the construction openers, the warrior forge and the minion store. Two openers stand at
/// the front corners of the start sand, in view from the start: a cheap one right of the start and a
/// dearer one left, each guarding an empty building for now. Their zones keep clear of the loose gold,
/// so picking it up never pays into an opener by accident.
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

    public static void Build(LevelContext level)
    {
        var scene = level.Scene;
        // Doorways face the markers, that is the start.
        var workshop = Openers.BuildingShell(scene, "Workshop", WorkshopSite, yaw: 90f);
        Openers.Guard(level, "WorkshopOpener", WorkshopPrice, workshop, WorkshopZone, sign: WorkshopSign);
        var storehouse = Openers.BuildingShell(scene, "Storehouse", StorehouseSite, yaw: -90f);
        Openers.Guard(level, "StorehouseOpener", StorehousePrice, storehouse, StorehouseZone, sign: StorehouseZone + SignBehindMarker);
    }
}
