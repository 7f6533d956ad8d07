/*
 * Plays the opening of the first level as a new player would and checks what is shown: the tool in
 * hand, the hint about digging, carrying and paying, and the labels over the player. Level builds
 * the scene and lets it settle, then the tests steer with keys and the stick and run frames until
 * something happens. The label test has no picture to look at, so it projects the corners of
 * meshes and canvases through the camera and compares the resulting rectangles.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Level.Areas;
using Digsite.Game.Players;

namespace Digsite.Tests.Game;

/// <summary>What a new player sees on the first level: the tool in hand, the hint that teaches the loop, and labels clear of the stack.</summary>
public class PlayerFeelTests
{
    private static (Scene scene, Player player) Level()
    {
        var scene = new Scene();
        FirstLevel.Build(scene);
        // Gives the components time to start and the tool time to come out before the first check.
        scene.RunSeconds(0.3f, GameFixture.Frame);
        return (scene, scene.Find("Player")!.GetComponent<Player>()!);
    }

    /// <summary>
    /// Being shown is spread over several objects that must agree: the tool's flag, the pickaxe,
    /// the sand particles, the weight of the action layer and the animator state. Checking them
    /// together catches a tool that is hidden while the arm still digs.
    /// </summary>
    private static void AssertShown(Player player, bool shown)
    {
        var tool = player.deformer!;
        Assert.Equal(shown, tool.IsShown);
        Assert.Equal(shown, tool.pickaxe!.ActiveSelf);
        Assert.Equal(shown, tool.sandParticle!.ActiveSelf);
        Assert.Equal(shown ? 1f : 0f, player.animator!.GetLayerWeight(AnimParams.ActionLayer));
        Assert.Equal(shown ? AnimParams.DigState : 0, player.animator.GetInteger(AnimParams.State));
    }

    [Fact]
    public void The_level_starts_with_the_pickaxe_out_S_hides_it_and_the_tool_digs_either_way()
    {
        var (scene, player) = Level();
        AssertShown(player, true);

        scene.Input.Tap(Key.S);
        scene.RunSeconds(0.1f, GameFixture.Frame);
        AssertShown(player, false);

        // Hidden, it still cuts the sand: walk in, stop, and the clods it threw reach the hopper.
        scene.Input.Joystick.SetAxes(0f, 1f);
        // Two seconds of walking take the player into the sand; the two seconds of standing that
        // follow let the clods fly to the hopper.
        scene.RunSeconds(2f, GameFixture.Frame);
        scene.Input.Joystick.SetAxes(0f, 0f);
        scene.RunSeconds(2f, GameFixture.Frame);
        // A terrain on the tool shows that it touched the field, so an empty balance below would
        // be the clods' doing and not a missed walk.
        Assert.NotNull(player.deformer!.terrain);
        Assert.True(GameManager.Instance!.rockBalance > 0, "no clod reached the hopper");
        // Digging must not bring the hidden tool back out.
        AssertShown(player, false);

        scene.Input.Tap(Key.A);
        scene.RunSeconds(0.1f, GameFixture.Frame);
        AssertShown(player, true);
    }

    private static float Alpha(Text? t) => t!.Color.A;

    /// <summary>
    /// Goes through the loop in its real order, dig, carry, pay. Each wait stops on the first frame
    /// its flag is set, so the later flags can still be checked as unset, and then runs on for
    /// fadeTime until the line is invisible.
    /// </summary>
    [Fact]
    public void The_hint_loses_a_line_for_each_step_of_the_loop_done_and_then_goes()
    {
        var (scene, player) = Level();
        var hint = scene.FindComponent<LoopHint>()!;
        Assert.Equal(LoopHintPanel.DigText, hint.digLine!.Value);
        Assert.True(Alpha(hint.digLine) == 1f && Alpha(hint.carryLine) == 1f && Alpha(hint.payLine) == 1f);

        // Dig: walk into the sand; the line goes before anything is carried.
        scene.Input.Joystick.SetAxes(0f, 1f);
        // The cap of 300 frames keeps a step that never comes from hanging the test; the assert
        // that follows then reports it.
        for (int i = 0; i < 300 && !hint.Dug; i++) scene.Frame(GameFixture.Frame);
        Assert.True(hint.Dug && !hint.Carried && !hint.Paid);
        scene.RunSeconds(hint.fadeTime + 0.1f, GameFixture.Frame);
        Assert.Equal(0f, Alpha(hint.digLine));

        // Carry: the clods thrown at the player's feet are walked into and fly to the hopper.
        scene.Input.Joystick.SetAxes(0f, 0f);
        for (int i = 0; i < 300 && !hint.Carried; i++) scene.Frame(GameFixture.Frame);
        Assert.True(hint.Carried && !hint.Paid);
        scene.RunSeconds(hint.fadeTime + 0.1f, GameFixture.Frame);
        Assert.Equal(0f, Alpha(hint.carryLine));
        Assert.Equal(1f, Alpha(hint.payLine));
        // The line left closes up to the top, and the panel holds just it.
        Assert.Equal(hint.padding, hint.payLine!.Offset.Y);
        // The height fits the lines that are left: padding above, one line, padding below.
        Assert.Equal(2f * hint.padding + hint.lineHeight, hint.panel!.Size.Y);

        // Pay: stand on the workshop's pad with the rock dug.
        player.Transform.Position = StationsArea.WorkshopZone;
        // The rock comes from the digging above, since the test adds none; without it the workshop
        // could not be paid.
        for (int i = 0; i < 300 && !hint.Paid; i++) scene.Frame(GameFixture.Frame);
        Assert.True(hint.Paid && hint.Ending);
        // Twice the fade time covers the last line and then the panel itself, after which the hint
        // switches itself off.
        scene.RunSeconds(hint.fadeTime * 2f + 0.1f, GameFixture.Frame);
        Assert.False(hint.panel!.SceneObject.ActiveSelf);
        Assert.False(hint.Enabled);
    }

    [Fact]
    public void Left_alone_the_hint_goes_after_its_lifetime()
    {
        var (scene, _) = Level();
        var hint = scene.FindComponent<LoopHint>()!;
        // Shortened so that the test need not wait out the normal lifetime. It can still be set
        // here because only 0.3 s have passed.
        hint.lifetime = 3f;
        // With the 0.3 s from Level this makes 2.8 s, just short of the 3 s lifetime.
        scene.RunSeconds(2.5f, GameFixture.Frame);
        Assert.True(hint.panel!.SceneObject.ActiveSelf && !hint.Ending);
        scene.RunSeconds(0.5f + hint.fadeTime * 2f + 0.1f, GameFixture.Frame);
        Assert.False(hint.panel.SceneObject.ActiveSelf);
        // The hint ran out by time alone, with no step counted as done.
        Assert.False(hint.Dug || hint.Carried || hint.Paid);
    }

    /// <summary>The window rectangle (min, max) of world points seen through the camera.</summary>
    private static (Vector2 min, Vector2 max) OnScreen(Camera camera, Vector2 screen, IEnumerable<Vector3> points)
    {
        // Starting from the opposite extremes lets the first point set both corners. With no
        // points the rectangle stays inverted, min above max, and overlaps nothing.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            var s = camera.WorldToScreenPoint(p, screen);
            var xy = new Vector2(s.X, s.Y);
            min = Vector2.Min(min, xy);
            max = Vector2.Max(max, xy);
        }
        return (min, max);
    }

    /// <summary>
    /// Gives the eight corners of the mesh's local bounds in world space. The three low bits of i
    /// choose the sign on X, Y and Z: i = 5 is binary 101, so X and Z take the plus side and Y the
    /// minus side.
    /// </summary>
    private static IEnumerable<Vector3> BoxCorners(MeshRenderer r)
    {
        var b = r.Mesh!.Bounds;
        for (int i = 0; i < 8; i++)
            yield return r.Transform.TransformPoint(b.Center + b.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1));
    }

    /// <summary>A world canvas faces the camera: its rectangle spans the camera's right and up.</summary>
    private static IEnumerable<Vector3> CanvasCorners(Canvas canvas, Camera camera)
    {
        // Pixels times world units per pixel times scale gives the size in the world; the 0.5
        // makes it the half-size measured from the centre.
        var size = canvas.ReferenceSize * canvas.WorldUnitsPerPixel * canvas.Transform.LossyScale.X * 0.5f;
        var c = canvas.Transform.Position;
        var right = camera.Transform.Right * size.X;
        var up = camera.Transform.Up * size.Y;
        return [c - right - up, c + right - up, c - right + up, c + right + up];
    }

    /// <summary>
    /// Each row is a window shape and a heading, so the stack on the back is seen from several
    /// sides in both a wide and a tall window.
    /// </summary>
    [Theory]
    [InlineData(16f / 9f, 0f)]
    [InlineData(16f / 9f, 90f)]
    [InlineData(16f / 9f, 180f)]
    [InlineData(16f / 9f, 270f)]
    [InlineData(9f / 16f, 0f)]
    [InlineData(9f / 16f, 90f)]
    public void With_eight_gold_on_the_back_the_labels_stay_in_view_and_clear_of_the_stack(float aspect, float heading)
    {
        var (scene, player) = Level();
        var camera = Camera.Main(scene)!;
        camera.Aspect = aspect;
        var templates = new GameTemplates(scene);
        // The pieces start 0.05 apart around the player, close enough to be picked up without
        // walking.
        for (int i = 0; i < 8; i++) scene.Instantiate(templates.GoldPiece, player.Transform.Position + new Vector3(0.05f * i, 0f, 0f));
        scene.RunSeconds(1.5f, GameFixture.Frame);
        Assert.Equal(8, player.stackableObjects.Count);
        // Turned only after all eight are stacked, then given a second for the stack and the
        // labels to settle.
        player.Transform.Rotation = MathUtil.FromEuler(0f, heading, 0f);
        scene.RunSeconds(1f, GameFixture.Frame);

        // The window is 1000 high, so 16:9 gives about 1778 x 1000 and 9:16 gives 562.5 x 1000.
        // Its shape has to match the camera's aspect or the projected points would be off.
        var screen = new Vector2(1000f * aspect, 1000f);
        var stack = OnScreen(camera, screen, player.objectKeeper!.SceneObject.GetComponentsInChildren<MeshRenderer>().SelectMany(BoxCorners));
        foreach (var name in new[] { "LevelCanvas", "HealthCanvas" })
        {
            var canvas = player.SceneObject.FindDescendant(name)!.GetComponent<Canvas>()!;
            var label = OnScreen(camera, screen, CanvasCorners(canvas, camera));
            // Two rectangles overlap only if their ranges cross on both axes; edges that merely
            // touch do not count.
            bool overlaps = label.min.X < stack.max.X && stack.min.X < label.max.X && label.min.Y < stack.max.Y && stack.min.Y < label.max.Y;
            Assert.False(overlaps, $"{name} at {label} covers the stack at {stack}");
            Assert.True(label.min.X >= 0 && label.min.Y >= 0 && label.max.X <= screen.X && label.max.Y <= screen.Y, $"{name} at {label} is out of view");
        }
    }
}
