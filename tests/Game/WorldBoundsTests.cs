/*
 * Holds the production level to its fence from three sides: the player's movement, the placement
 * of objects together with minion paths, and what the camera can see. Level builds the scene and
 * runs it briefly so that the walkable ground exists before anyone is moved. The tests then place
 * the player near an edge or corner, run at least one frame, and measure against the limits taken
 * from StartArea.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Level;
using Digsite.Game.Level.Areas;
using Digsite.Game.Players;

namespace Digsite.Tests.Game;

/// <summary>The fence round the first level: the production player is stopped at it, and nothing of the game lies beyond.</summary>
public class WorldBoundsTests
{
    /// <summary>
    /// Taken from the level's own definition, so the checks follow when the play area is resized;
    /// the fixed starting points in the tests do not.
    /// </summary>
    private static readonly Vector3 Min = StartArea.PlayMin, Max = StartArea.PlayMax;

    private static (Scene scene, Player player) Level()
    {
        var scene = new Scene();
        FirstLevel.Build(scene);
        // A few steps, so the walkable ground is baked.
        scene.RunSeconds(0.1f, GameFixture.Frame);
        return (scene, scene.Find("Player")!.GetComponent<Player>()!);
    }

    /// <summary>How far the player's centre stands inside the fence on the side it walked to.</summary>
    private static float InsideBy(Vector3 p, Vector2 walk) =>
        walk.X > 0 ? Max.X - p.X : walk.X < 0 ? p.X - Min.X : walk.Y > 0 ? Max.Z - p.Z : p.Z - Min.Z;

    [Theory]
    [InlineData("north", 5f, 34f, 0f, 1f)]
    [InlineData("south", 5f, -19f, 0f, -1f)]
    [InlineData("east", 27f, 0f, 1f, 0f)]
    [InlineData("west", -15f, 0f, -1f, 0f)]
    public void Walking_straight_at_an_edge_stops_the_player_inside(string edge, float x, float z, float h, float v)
    {
        var (scene, player) = Level();
        // The player is placed directly and given one frame at rest before the stick is pushed, so
        // the walk begins from the new position.
        player.Transform.Position = new Vector3(x, 0f, z);
        scene.Frame(GameFixture.Frame);
        scene.Input.Joystick.SetAxes(h, v);
        // Six units from the fence at 4.84 units per second: three seconds is twice the walk.
        scene.RunSeconds(3f, GameFixture.Frame);

        float inside = InsideBy(player.Transform.Position, new Vector2(h, v));
        // The gap is the room the body keeps between its centre and the fence. A value near zero
        // or below means the centre reached or crossed the fence; a larger one means the player
        // was stopped short or never arrived.
        Assert.True(inside is > 0.2f and < 0.6f, $"{edge}: the player stands {inside} inside the fence");
    }

    [Fact]
    public void Walking_slantwise_into_the_fence_slides_along_it()
    {
        var (scene, player) = Level();
        player.Transform.Position = new Vector3(30f, 0f, 0f);
        scene.Frame(GameFixture.Frame);
        scene.Input.Joystick.SetAxes(0.9f, 0.4f);
        scene.RunSeconds(2f, GameFixture.Frame);

        var p = player.Transform.Position;
        Assert.InRange(Max.X - p.X, 0.2f, 0.6f);
        // The stick points mostly east and a little north. Being held in X must not cancel the
        // northward part, so Z has to grow from 0 to more than 2.
        Assert.True(p.Z > 2f, $"stuck at the fence at {p}");
    }

    [Fact]
    public void Everything_of_the_game_lies_inside_and_minions_cannot_path_out()
    {
        var (scene, _) = Level();
        // The ground and the fence itself run along and past the edge.
        var outside = new HashSet<SceneObject> { scene.Find("Ground")!, scene.Find("GroundCollider")!, scene.Find("WorldEdge")! };
        // Climbs to the topmost parent, so that the children of the three excluded objects are
        // skipped along with them.
        static SceneObject Root(SceneObject o) => o.Parent is { } p ? Root(p) : o;
        foreach (var o in scene.Objects)
        {
            if (o.IsDestroyed || outside.Contains(Root(o))) continue;
            var p = o.Transform.Position;
            // Compares the object's position only, not its size, and a position exactly on the
            // limit already fails.
            Assert.True(p.X > Min.X && p.X < Max.X && p.Z > Min.Z && p.Z < Max.Z, $"'{o.Name}' lies outside the fence at {p}");
        }

        // Across the fence at the middle of each side that has walkable ground beyond it.
        var nav = NavWorld.Of(scene);
        var middle = (Min + Max) * 0.5f;
        foreach (var (inside, beyond) in new[]
        {
            (new Vector3(Max.X - 1f, 0f, middle.Z), new Vector3(Max.X + 1f, 0f, middle.Z)),
            (new Vector3(Min.X + 1f, 0f, middle.Z), new Vector3(Min.X - 1f, 0f, middle.Z)),
            (new Vector3(middle.X, 0f, Min.Z + 1f), new Vector3(middle.X, 0f, Min.Z - 1f)),
        })
        {
            // Both ends must be walkable first; otherwise a blocked line could merely mean that
            // there is no ground, and the next check would say nothing about the fence.
            Assert.True(nav.IsWalkable(inside) && nav.IsWalkable(beyond), $"no ground to cross at {inside}");
            Assert.False(nav.LineOfSight(inside, beyond), $"a path crosses the fence at {inside}");
        }
    }

    [Theory]
    [InlineData(16f / 9f)]
    [InlineData(9f / 16f)]
    [InlineData(21f / 9f)]
    public void From_every_corner_the_view_sees_ground_to_its_edges(float aspect)
    {
        var (scene, player) = Level();
        var camera = Camera.Main(scene)!;
        camera.Aspect = aspect;
        var ground = scene.Find("Ground")!.Transform;
        // Half the scale serves as half the ground's size, the distance from its centre to each
        // edge.
        var half = ground.LocalScale * 0.5f;
        var screen = new Vector2(1000f * aspect, 1000f);
        foreach (var corner in new[] { new Vector3(Min.X, 0f, Min.Z), new Vector3(Max.X, 0f, Min.Z), new Vector3(Min.X, 0f, Max.Z), new Vector3(Max.X, 0f, Max.Z) })
        {
            // Half a unit in from the corner, measured along the line to the middle of the play
            // area.
            player.Transform.Position = corner + Vector3.Normalize((Min + Max) * 0.5f - corner) * 0.5f;
            scene.Frame(GameFixture.Frame);
            // Puts the camera in its final place at once, so the view is not measured while it is
            // still catching up with the moved player.
            player.cm!.Snap();
            // On flat ground the four screen corners mark out the whole visible area, so if they
            // land inside the ground's rectangle, everything between them does too.
            foreach (var pixel in new[] { Vector2.Zero, new Vector2(screen.X, 0f), new Vector2(0f, screen.Y), screen })
            {
                var ray = camera.ScreenPointToRay(pixel, screen);
                // The next step divides by this slope: a level ray would never meet the ground,
                // and a rising one would meet it behind the camera.
                Assert.True(ray.Direction.Y < -0.05f, $"a screen corner looks at the sky from {corner}");
                // Solves for the distance at which the ray reaches height 0. From 10 units up with
                // a slope of -0.5, that is 10 / 0.5 = 20 along the ray. The ground's position is
                // then taken off, so the result can be compared with the half size.
                var onGround = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y) - ground.Position;
                Assert.True(MathF.Abs(onGround.X) < half.X && MathF.Abs(onGround.Z) < half.Z, $"the view from {corner} runs off the ground at {onGround}");
            }
        }
    }
}
