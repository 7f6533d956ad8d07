using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Players;

namespace Digsite.Game.Level.Areas;

/// <summary>
/// Where the player begins: the grass ground and the fence round the level, the player and the camera rig
/// behind it, a training dummy and loose gold beside the start, the tutorial wall across the level from
/// fence to fence north of the base (with the planks that fall when it comes down), and the trees and
/// crates around.
/// </summary>
public static class StartArea
{
    /// <summary>
    /// The fenced playable ground (x and z): the base south of the tutorial wall, with the mine and the forge
    /// to the east and the storehouse and its drills to the west, and beyond the wall the far field and the
    /// enemies' spawn past it.
    /// </summary>
    public static readonly Vector3 PlayMin = new(-30f, 0f, -26f), PlayMax = new(30f, 0f, 70f);

    /// <summary>Half the width of ground the camera keeps in view around the player, however narrow the window.</summary>
    public const float CameraHalfWidth = 6.5f;

    public const float WallHeight = 1.2f, PlankWidth = 1.8f, PlankSpacing = 2f;

    /// <summary>Gold beyond the wall, along the far field's front edge: a reward for the first steps out.</summary>
    public static readonly Vector3[] FarGoldPositions = [new(-23f, 0f, 28f), new(-24.5f, 0f, 29.5f), new(23f, 0f, 28f), new(24.5f, 0f, 29.5f)];

    public static void Build(LevelContext level)
    {
        var scene = level.Scene;
        WorldBounds.Build(level, PlayMin, PlayMax);
        var wall = TutorialWall(scene, "TutorialWall", withCollider: true);
        level.Manager.tutorialWall = wall;
        level.FallingWall = TutorialWall(scene, "FallingWall", withCollider: false);
        level.FallingWall.SetActive(false);

        level.Player = scene.Instantiate(level.Templates.Player, FirstLevel.PlayerStart, Quaternion.Identity).GetComponent<Player>()!;
        CameraRig(scene, level.Player);
        LoopHintPanel.Build(level);

        var dummy = scene.Instantiate(level.Templates.TrainingDummy, FirstLevel.DummyPosition, Quaternion.Identity);
        dummy.Transform.LookAt(FirstLevel.PlayerStart);
        foreach (var p in FirstLevel.GoldPositions) scene.Instantiate(level.Templates.GoldPiece, p, MathUtil.FromEuler(0, p.X * 17f, 0));
        foreach (var p in FarGoldPositions) scene.Instantiate(level.Templates.GoldPiece, p, MathUtil.FromEuler(0, p.X * 17f, 0));

        Scenery(scene);
    }

    /// <summary>
    /// A plank fence across the whole level at the wall's line, from fence to fence. Each plank hangs from a pivot at its foot, so
    /// the falling copy can tip it over.
    /// </summary>
    private static SceneObject TutorialWall(Scene scene, string name, bool withCollider)
    {
        var wall = scene.CreateObject(name, new Vector3(0f, 0f, FirstLevel.TutorialWallZ));
        float width = FirstLevel.PlayAreaSize.X;
        int planks = (int)(width / PlankSpacing);
        float first = -(planks - 1) * PlankSpacing * 0.5f;
        for (int i = 0; i < planks; i++)
        {
            var pivot = scene.CreateObject("PlankFoot", new Vector3(first + i * PlankSpacing, 0f, 0f), wall.Transform);
            Level.Build.Part(scene, "Plank", pivot.Transform, Primitives.Box, Looks.Wood, new Vector3(0f, WallHeight * 0.5f, 0f), new Vector3(PlankWidth, WallHeight, 0.2f));
        }
        if (withCollider)
            wall.AddComponent(new BoxCollider { Center = new Vector3(0f, WallHeight * 0.5f, 0f), Size = new Vector3(width, WallHeight, 0.3f) });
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
        // Round the base.
        Props.Tree(scene, new Vector3(-12f, 0f, -18f), 1.2f);
        Props.Tree(scene, new Vector3(12f, 0f, -19f));
        Props.Tree(scene, new Vector3(-15f, 0f, 4f), 1.3f);
        Props.Tree(scene, new Vector3(25f, 0f, 8f), 1.1f);
        Props.Tree(scene, new Vector3(-17f, 0f, 19f));
        Props.Tree(scene, new Vector3(28f, 0f, -20f), 1.2f);
        Props.Tree(scene, new Vector3(-27f, 0f, -4f), 1.1f);
        Props.Crate(scene, new Vector3(3f, 0f, -18f), 15f);
        Props.Crate(scene, new Vector3(4.2f, 0f, -18.4f), -10f);
        Props.Crate(scene, new Vector3(3.5f, 1f, -18.2f), 40f);
        // Beyond the wall, beside the far field.
        Props.Tree(scene, new Vector3(-27f, 0f, 36f), 1.3f);
        Props.Tree(scene, new Vector3(-26f, 0f, 52f));
        Props.Tree(scene, new Vector3(27f, 0f, 44f), 1.2f);
        Props.Tree(scene, new Vector3(26f, 0f, 60f));
    }
}
