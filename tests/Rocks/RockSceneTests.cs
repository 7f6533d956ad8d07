/*
 * Plays the rock mechanics through whole scenes, with real physics, input and frames instead of
 * direct calls. The first test walks the player of the first level into a rock and compares
 * credits with contact points counted by a second component. The others use the test scene: a ball
 * falls on a rock, a held button dents one, and rubbing breaks one. They share a pattern: run
 * frames, copy the vertices, act through input or time, then compare with the copy. A log capture
 * opened before the scene is built must end up without errors.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Level.Areas;
using Digsite.Game.Players;
using Digsite.Game.Terrain;
using Digsite.Tests.Game;

namespace Digsite.Tests.Rocks;

public class RockSceneTests
{
    /// <summary>Counts the points of every first contact with a rock, beside the deformer on the same object.</summary>
    private sealed class RockContacts : Component
    {
        public int Points, Enters;

        /// <summary>
        /// Sits on the same object as the deformer and so sees the same collisions; contacts with
        /// other tags are left out, as they earn nothing.
        /// </summary>
        protected internal override void OnCollisionEnter(Collision collision)
        {
            if (collision.SceneObject.Tag != Tags.DeformableMesh) return;
            Enters++;
            Points += collision.Contacts.Count;
        }
    }

    /// <summary>
    /// Finds the rock nearest to a ground position. Height is dropped from the rock's side only, so
    /// `ground` should have y = 0; with no rocks in the scene the result is null.
    /// </summary>
    private static MeshDeformer RockAt(Scene scene, Vector3 ground)
    {
        var rocks = new List<MeshDeformer>();
        scene.FindComponents(rocks);
        return rocks.MinBy(r => Vector3.Distance(r.Transform.Position * new Vector3(1, 0, 1), ground))!;
    }

    [Fact]
    public void The_player_walking_into_a_rock_dents_it_and_earns_a_rock_for_every_contact_point()
    {
        using var log = new LogCapture();
        var scene = new Scene(seed: 4) { CatchComponentErrors = true };
        FirstLevel.Build(scene);
        var player = scene.Find(ObjectNames.Player)!.GetComponent<Player>()!;
        var ball = player.SceneObject.FindDescendant("RockDeformer")!;
        Assert.Equal(Tags.Deformer, ball.Tag);
        var counter = ball.AddComponent<RockContacts>();
        var target = RocksArea.Layout[0].at;
        var rock = RockAt(scene, target);
        // These frames come before the copies below, so that start-up is over and whatever changes
        // later is due to the walk.
        scene.Run(3, GameFixture.Frame);
        Assert.True(ball.GetComponent<Collider>()!.Enabled, "the collider switch turned the rock deformer off");
        var before = rock.vertices.ToArray();
        int rockBefore = GameManager.Instance!.rockBalance;

        // Line up with the rock on z, then walk east into it.
        var stick = scene.Input.Joystick;
        // Walking speed is the square of the template's value, and the stick is held for distance
        // over speed. With a value of 4, for instance, a `dz` of -8 means the stick at -1 for 8 /
        // 16 = 0.5 seconds.
        float speed = PlayerTemplate.Speed * PlayerTemplate.Speed;
        float dz = target.Z - player.Transform.Position.Z;
        stick.SetAxes(0f, MathF.Sign(dz));
        scene.RunSeconds(MathF.Abs(dz) / speed, GameFixture.Frame);
        stick.SetAxes(1f, 0f);
        // Stops at the first contact, so the player doesn't push on through the rock; 600 frames
        // bound the walk if it misses.
        for (int i = 0; i < 600 && counter.Enters == 0; i++) scene.Frame(GameFixture.Frame);
        stick.SetAxes(0f, 0f);
        scene.Run(2, GameFixture.Frame);

        // Exactly one, even after the extra frames: a second enter would dent and credit again.
        Assert.Equal(1, counter.Enters);
        Assert.True(counter.Points > 0);
        Assert.Equal(rockBefore + counter.Points, GameManager.Instance.rockBalance);
        Assert.Equal(GameManager.Instance.rockBalance.ToString(), CanvasManager.Instance!.rockBalanceText!.Value);
        // The dent: vertices on the player's side went down under the ground, the far side stayed.
        int moved = 0;
        // The player comes from the west, so a moved vertex must have started on the low x side.
        // The drop of 9 leaves some room below the weakest ring's push of 9.25.
        for (int i = 0; i < before.Length; i++)
        {
            if (before[i] == rock.vertices[i]) continue;
            moved++;
            var was = rock.Transform.TransformPoint(before[i]);
            var now = rock.Transform.TransformPoint(rock.vertices[i]);
            Assert.True(was.X < rock.Transform.Position.X, $"a vertex on the far side moved: {was}");
            Assert.True(now.Y < was.Y - 9f, $"a vertex moved from {was} to {now}");
        }
        // At least one vertex, or the loop above would have checked nothing, and at most a
        // quarter, so the dent stays local.
        Assert.InRange(moved, 1, before.Length / 4);
        Assert.Same(rock.mesh, rock.GetComponent<MeshCollider>()!.Mesh);
        Assert.Equal(rock.vertices, rock.mesh!.Vertices.ToArray());
        Assert.Empty(log.Errors);
    }

    private static (Scene scene, Camera camera) TestScene()
    {
        var scene = new Scene(seed: 1) { CatchComponentErrors = true };
        RockTestScene.Build(scene);
        // Screen size is set here because the pointer tests turn world points into pixels with it.
        scene.Input.ScreenSize = new Vector2(1280, 720);
        scene.Frame(GameFixture.Frame);
        return (scene, Camera.Main(scene)!);
    }

    [Fact]
    public void In_the_test_scene_the_ball_sinks_into_its_rock()
    {
        using var log = new LogCapture();
        var (scene, _) = TestScene();
        var rock = scene.Find("BallRock")!.GetComponent<MeshDeformer>()!;
        var ball = scene.Find("Ball")!;
        var before = rock.vertices.ToArray();
        scene.RunSeconds(1.5f, GameFixture.Frame);
        // One vertex 0.2 lower is enough to prove the dent; the ball's own height below then shows
        // that the collider gave way too, and not just the drawn mesh.
        Assert.Contains(Enumerable.Range(0, before.Length), i => rock.vertices[i].Y < before[i].Y - 0.2f);
        Assert.True(ball.Transform.Position.Y < RockTestScene.BallRockAt.Y + 1.3f * (RockMesh.Sink + 0.6f), $"the ball rests at {ball.Transform.Position}");
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("Rock", 1f)]        // the mouse rock: both tools dent it
    [InlineData("Icosphere", 1.1f)]
    public void In_the_test_scene_holding_the_button_on_a_rock_dents_it_where_the_pointer_is(string name, float size)
    {
        using var log = new LogCapture();
        var (scene, camera) = TestScene();
        var rock = scene.Find(name)!.GetComponent<MeshDeformer>()!;
        var top = rock.Transform.Position + new Vector3(0, size * 0.5f, 0);
        var pointer = camera.WorldToScreenPoint(top, scene.Input.ScreenSize);
        scene.Input.PointerPosition = new Vector2(pointer.X, pointer.Y);
        // Makes sure that the pointer really hits this rock and nothing in front of it, and keeps
        // the hit point from before the dent as the centre for the distance check.
        Assert.True(scene.Physics.Raycast(camera, scene.Input.PointerPosition, scene.Input.ScreenSize, out var aimed));
        Assert.Same(rock.SceneObject, aimed.SceneObject);
        var before = rock.vertices.ToArray();

        scene.Run(3, GameFixture.Frame);   // not held: nothing
        Assert.Equal(before, rock.vertices);
        scene.Input.SetMouseButton(MouseButton.Left, true);
        scene.Run(3, GameFixture.Frame);
        scene.Input.SetMouseButton(MouseButton.Left, false);

        for (int i = 0; i < before.Length; i++)
        {
            if (before[i] == rock.vertices[i]) continue;
            // Only near the pointer (the hit point sinks a little with the dent), and inward.
            Assert.True(Vector3.Distance(rock.Transform.TransformPoint(before[i]), aimed.Point) < 1.25f, "a vertex far from the pointer moved");
            // Lengths are from the rock's local origin, so a shorter one means the vertex went
            // inward.
            Assert.True(rock.vertices[i].Length() < before[i].Length());
        }
        // Without this the loop would also pass for a rock that didn't change at all.
        Assert.Contains(Enumerable.Range(0, before.Length), i => Vector3.Distance(before[i], rock.vertices[i]) > 0.2f);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void In_the_test_scene_rubbing_a_breakable_rock_breaks_it_into_chips_and_rumbles_the_camera()
    {
        using var log = new LogCapture();
        var (scene, camera) = TestScene();
        var rocks = new List<MeshDeformer>();
        scene.FindComponents(rocks);
        // The insider is part of the condition because a rock without one doesn't break.
        var rock = rocks.First(r => r.insider is not null && r.Name == "BreakableRock");
        var rig = camera.GetComponent<VirtualCamera>()!;
        // Kept from before the shake, to show first that the camera left this spot and later that
        // it came back.
        var spot = camera.Transform.Position;
        var input = scene.Input;
        input.SetMouseButton(MouseButton.Left, true);

        // The pointer circles over the rock, as a hand rubbing it would, until it breaks.
        int frame = 0;
        for (; frame < 300 && !rock.Broken; frame++)
        {
            // The angle advances 0.7 radians a frame while the radius climbs from 0.15 towards 0.9
            // and starts over, which spreads the dents over the rock. At frame 10 the fraction of
            // 1.3 is 0.3, so the radius is 0.15 + 0.75 × 0.3 = 0.375, then scaled by the rock's
            // size.
            float a = frame * 0.7f, r = 0.15f + 0.75f * (frame * 0.13f % 1f);
            var aim = rock.Transform.Position + new Vector3(MathF.Cos(a) * r, 0.3f, MathF.Sin(a) * r) * RockTestScene.BreakableSize;
            var p = camera.WorldToScreenPoint(aim, input.ScreenSize);
            input.PointerPosition = new Vector2(p.X, p.Y);
            scene.Frame(GameFixture.Frame);
        }
        input.SetMouseButton(MouseButton.Left, false);

        Assert.True(rock.Broken, "300 frames of rubbing did not break the rock");
        // No extra frame is run first: the object is gone by the end of the frame that broke it.
        Assert.True(rock.SceneObject.IsDestroyed);
        Assert.True(MeshDeformer.VolumeOfMesh(rock.mesh!) < MeshDeformer.BreakVolume);
        var chips = scene.Find("RockBurst")!.GetComponent<ParticleEmitter>()!;
        // Chips and camera shake are read after one more frame, which gives both time to show.
        scene.Frame(GameFixture.Frame);
        Assert.True(chips.Count > 10, $"{chips.Count} chips");
        Assert.True(rig.Shaking);
        Assert.NotEqual(spot, camera.Transform.Position);

        // Long enough for the chips to die and the shake to fade: the burst must remove its own
        // object, and the camera must return without drift.
        scene.RunSeconds(2f, GameFixture.Frame);
        Assert.True(chips.SceneObject.IsDestroyed, "the burst stays after its chips are gone");
        Assert.True(Vector3.Distance(spot, camera.Transform.Position) < 1e-4f);
        Assert.Empty(log.Errors);
    }
}
