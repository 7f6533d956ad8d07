using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Level.Areas;

namespace Digsite.Game.Level;

/// <summary>
/// The first level. The base lies inside the tutorial wall: the start sand field in the middle with its
/// hopper at the front left, the player south of it beside the training dummy and the loose gold. East,
/// in view from the start, the gold mine waits behind the first opener; north of the sand lies the heart
/// of the base (the Inhibitor, the upgrade kiosk where the workers come out, two rock drills); the forge
/// stands east of the sand with the warriors' formation north of it; the storehouse, the minion store and
/// its two drills, west of the start. Beyond the wall lie the second, larger sand field and, past it,
/// the enemies' spawn. World x runs east, z north; the camera looks north over the player.
/// </summary>
public static class FirstLevel
{
    public static readonly Vector3 PlayerStart = new(0f, 0f, -14f);
    public static readonly Vector3 DummyPosition = new(-4.5f, 0f, -13f);

    /// <summary>Plane corner (0, 0) of the start sand field on the ground; the field runs 20 along x and 16 along z.</summary>
    public static readonly Vector3 SandOrigin = new(-10f, 0f, -10f);
    public const int SandColumns = 20, SandRows = 16;

    /// <summary>The second field beyond the tutorial wall, the level's main store of sand once the wall is down.</summary>
    public static readonly Vector3 FarSandOrigin = new(-20f, 0f, 30f);
    public const int FarSandColumns = 40, FarSandRows = 30;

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

    /// <summary>
    /// The fenced playable ground (<see cref="StartArea.PlayMin"/> to <see cref="StartArea.PlayMax"/>), x by z:
    /// the walkable surface covers it, the tutorial wall spans it from side to side.
    /// </summary>
    public static Vector2 PlayAreaSize => new(StartArea.PlayMax.X - StartArea.PlayMin.X, StartArea.PlayMax.Z - StartArea.PlayMin.Z);
    public static Vector3 PlayAreaCentre => ((StartArea.PlayMin + StartArea.PlayMax) * 0.5f) with { Y = 0f };

    /// <summary>The tutorial wall's line: the base lies south of it, the far field and the enemies north.</summary>
    public const float TutorialWallZ = 24f;

    /// <summary>Builds the level area by area; the order is fixed so later areas can wire to what earlier ones placed.</summary>
    public static void Build(Scene scene)
    {
        using var batch = scene.Batch();
        scene.SkyColor = Color.FromBytes(150, 205, 245);
        Sounds.Install(scene);

        var manager = scene.CreateObject("GameManager").AddComponent(new GameManager
        {
            rockBalance = Pacing.StartRock,
            goldBalance = 0,
        });
        var level = new LevelContext(scene, new GameTemplates(scene), manager, Hud.Create(scene));

        // The sand comes before the player, whose digging tool works on it.
        SandFieldsArea.Build(level);
        StartArea.Build(level);
        RocksArea.Build(level);
        WorkArea.Build(level);
        StationsArea.Build(level);
        CombatArea.Build(level);
        Guide.Build(level);
        GameOverScreen.Build(level);
    }
}
