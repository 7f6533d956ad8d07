using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Players;

namespace Digsite.Game.Level.Areas;

/// <summary>
/// Where the player begins: the grass ground and the fence round the level, the player and the camera rig
/// behind it, a training dummy and loose gold beside the start, the tutorial wall north of the sand and the
/// trees and crates around.
/// </summary>
public static class StartArea
{
    /// <summary>
    /// The fenced playable ground (x and z): the work area to the east, the storehouse and the hopper to
    /// the west, the start's trees to the south, and the enemies' way in beyond the tutorial wall to the north.
    /// </summary>
    public static readonly Vector3 PlayMin = new(-21f, 0f, -25f), PlayMax = new(33f, 0f, 40f);

    /// <summary>Half the width of ground the camera keeps in view around the player, however narrow the window.</summary>
    public const float CameraHalfWidth = 6.5f;

    public static void Build(LevelContext level)
    {
        var scene = level.Scene;
        WorldBounds.Build(level, PlayMin, PlayMax);
        level.Manager.tutorialWall = TutorialWall(scene);

        level.Player = scene.Instantiate(level.Templates.Player, FirstLevel.PlayerStart, Quaternion.Identity).GetComponent<Player>()!;
        CameraRig(scene, level.Player);
        LoopHintPanel.Build(level);

        var dummy = scene.Instantiate(level.Templates.TrainingDummy, FirstLevel.DummyPosition, Quaternion.Identity);
        dummy.Transform.LookAt(FirstLevel.PlayerStart);
        foreach (var p in FirstLevel.GoldPositions) scene.Instantiate(level.Templates.GoldPiece, p, MathUtil.FromEuler(0, p.X * 17f, 0));

        Scenery(scene);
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
        var rig = scene.CreateObject("Main Camera", FirstLevel.PlayerStart + FirstLevel.CameraOffset);
        rig.AddComponent(new Camera { FieldOfView = 50f });
        player.cm = rig.AddComponent(new VirtualCamera { Offset = FirstLevel.CameraOffset, Damping = 0.2f, MinHalfWidth = CameraHalfWidth });
        player.cm.SetTargets(player.Transform);
    }

    private static void Scenery(Scene scene)
    {
        Props.Tree(scene, new Vector3(-12f, 0f, -18f), 1.2f);
        Props.Tree(scene, new Vector3(12f, 0f, -19f));
        Props.Tree(scene, new Vector3(-14f, 0f, 4f), 1.3f);
        Props.Tree(scene, new Vector3(15f, 0f, 8f), 1.1f);
        Props.Tree(scene, new Vector3(-9f, 0f, 19f));
        Props.Crate(scene, new Vector3(3f, 0f, -18f), 15f);
        Props.Crate(scene, new Vector3(4.2f, 0f, -18.4f), -10f);
        Props.Crate(scene, new Vector3(3.5f, 1f, -18.2f), 40f);
    }
}
