using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Players;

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
        Hud.Create(scene);

        Ground(scene);
        manager.tutorialWall = TutorialWall(scene);
        var sand = SandField.Build(scene, SandOrigin, SandColumns, SandRows, goalPosition: GoalPosition);

        var player = scene.Instantiate(PlayerTemplate.Create(scene.Input.Joystick, sand.DirtTemplate), PlayerStart, Quaternion.Identity)
            .GetComponent<Player>()!;
        CameraRig(scene, player);

        var dummy = scene.Instantiate(TrainingDummy.Template, DummyPosition, Quaternion.Identity);
        dummy.Transform.LookAt(PlayerStart);
        foreach (var p in GoldPositions) scene.Instantiate(GoldPiece.Template, p, MathUtil.FromEuler(0, p.X * 17f, 0));

        Scenery(scene);
    }

    private static void Ground(Scene scene)
    {
        var ground = scene.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(80f, 1f, 80f);
        ground.AddComponent(new MeshRenderer { Mesh = Primitives.Plane, Material = Looks.Grass });
        // The plane is flat; the ground's collider is a slab just below it.
        var slab = scene.CreateObject("GroundCollider", new Vector3(0f, -0.5f, 0f));
        slab.AddComponent(new BoxCollider { Size = new Vector3(80f, 1f, 80f) });
    }

    private static SceneObject TutorialWall(Scene scene)
    {
        var wall = scene.CreateObject("TutorialWall", new Vector3(0f, 0f, 24f));
        for (int i = -6; i <= 6; i++)
            Level.Build.Part(scene, "Plank", wall.Transform, Primitives.Box, Looks.Wood, new Vector3(i * 2f, 0.6f, 0f), new Vector3(1.8f, 1.2f, 0.2f));
        wall.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.6f, 0f), Size = new Vector3(26f, 1.2f, 0.3f) });
        return wall;
    }

    private static void CameraRig(Scene scene, Player player)
    {
        var rig = scene.CreateObject("Main Camera", PlayerStart + CameraOffset);
        rig.AddComponent(new Camera { FieldOfView = 50f });
        player.cm = rig.AddComponent(new VirtualCamera { Offset = CameraOffset, Damping = 0.2f });
        player.cm.SetTargets(player.Transform);
    }

    private static void Scenery(Scene scene)
    {
        Props.Tree(scene, new Vector3(-12f, 0f, -18f), 1.2f);
        Props.Tree(scene, new Vector3(12f, 0f, -19f));
        Props.Tree(scene, new Vector3(-14f, 0f, 4f), 1.3f);
        Props.Tree(scene, new Vector3(15f, 0f, 8f), 1.1f);
        Props.Tree(scene, new Vector3(-9f, 0f, 19f));
        Props.Boulder(scene, new Vector3(13f, 0f, -6f), new Vector3(1.6f, 1.1f, 1.3f));
        Props.Boulder(scene, new Vector3(-15f, 0f, -9f), new Vector3(1.2f, 0.9f, 1.4f));
        Props.Crate(scene, new Vector3(3f, 0f, -18f), 15f);
        Props.Crate(scene, new Vector3(4.2f, 0f, -18.4f), -10f);
        Props.Crate(scene, new Vector3(3.5f, 1f, -18.2f), 40f);
    }
}
