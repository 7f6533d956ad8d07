using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Level.Areas;

namespace Digsite.Game.Level;

/// <summary>
/// The first playable level: a grass field with a sand field in the middle and its dirt hopper to the
/// left; the player starts south of the sand, facing the clearing cut into its front edge, with a
/// training dummy and a few gold pieces beside the start; scenery around, the camera rig behind the
/// player and the HUD at the top.
/// </summary>
public static class FirstLevel
{
    public static readonly Vector3 PlayerStart = new(0f, 0f, -14f);
    public static readonly Vector3 DummyPosition = new(-4.5f, 0f, -13f);

    /// <summary>Plane corner (0, 0) of the sand field on the ground; the field runs 20 along x and 16 along z.</summary>
    public static readonly Vector3 SandOrigin = new(-10f, 0f, -10f);
    public const int SandColumns = 20, SandRows = 16;

    /// <summary>The dirt hopper, beside the field's front corner where the player sees clods land in it from the start.</summary>
    public static readonly Vector3 GoalPosition = new(-11.8f, 0f, -9f);

    /// <summary>Gold pieces lying free on the grass: a row right of the start and a few beyond.</summary>
    public static readonly Vector3[] GoldPositions =
    [
        new(4f, 0f, -14f), new(5.5f, 0f, -14f), new(7f, 0f, -14f),
        new(5.5f, 0f, -12f), new(-7f, 0f, -16f),
    ];

    /// <summary>The rig's offset behind and above the player.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 11f, -8.5f);

    /// <summary>Builds the level area by area; the order is fixed so later areas can wire to what earlier ones placed.</summary>
    public static void Build(Scene scene)
    {
        using var batch = scene.Batch();
        scene.SkyColor = Color.FromBytes(150, 205, 245);
        Sounds.Install(scene);

        var manager = scene.CreateObject("GameManager").AddComponent(new GameManager
        {
            rockBalance = 0,
            goldBalance = 0,
            workerSpawnPoint = scene.CreateObject("WorkerSpawnPoint", new Vector3(-8f, 0f, -18f)).Transform,
        });
        var level = new LevelContext(scene, new GameTemplates(scene), manager, Hud.Create(scene));

        // The sand comes before the player, whose digging tool works on it.
        SandFieldsArea.Build(level);
        StartArea.Build(level);
        RocksArea.Build(level);
        StationsArea.Build(level);
        WorkArea.Build(level);
        CombatArea.Build(level);
    }
}
