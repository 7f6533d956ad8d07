/*
 * Checks which layers meet and what rays hit. The layer tests switch off collisions between layers
 * 10 and 0, then judge by where a falling box ends up and, in the first, by what its Recorder
 * logged. The ray tests place boxes at known spots, so that distance, point and normal can be
 * worked out by hand. Rays pass through triggers unless asked to hit them, and can be limited by a
 * layer mask and a length.
 */
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Physics;

public class LayerTests
{
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(10, 0, false)]
    [InlineData(10, 10, true)]
    [InlineData(0, 10, false)]
    public void The_matrix_decides_collisions_and_trigger_reports(int boxLayer, int groundLayer, bool meet)
    {
        var s = new Scene();
        // What a level might say: dead characters' second-hit bodies fall through everything but each other.
        s.Physics.SetLayerCollision(10, 0, false);
        // Set as (10, 0) and read as (0, 10): the order of the two layers makes no difference.
        Assert.False(s.Physics.GetLayerCollision(0, 10));

        var ground = Build.StaticBox(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        ground.Layer = groundLayer;
        var zone = Build.StaticBox(s, "Zone", new Vector3(0, 3, 0), new Vector3(4, 1, 4), trigger: true);
        zone.Layer = groundLayer;
        // The box falls through the zone, which spans 2.5 to 3.5, before it reaches the ground at
        // 0, so a single drop tests both the trigger and the collision.
        var box = Build.DynamicBox(s, "Box", new Vector3(0, 5, 0), new Vector3(0.5f, 0.5f, 0.5f));
        box.Layer = boxLayer;
        var onBox = box.AddComponent<Recorder>();
        s.Steps(100);

        Assert.Equal(meet, onBox.Count("enter:Zone") == 1);
        Assert.Equal(meet, onBox.Count("hit:Ground") == 1);
        // A box that the ground stops rests at about 0.25; one that passes through is far below 0
        // after 2 s.
        Assert.Equal(meet, box.Transform.Position.Y > 0);
    }

    [Fact]
    public void Moving_a_body_to_a_masked_layer_lets_it_fall_through()
    {
        var s = new Scene();
        s.Physics.SetLayerCollision(10, 0, false);
        Build.StaticBox(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = Build.DynamicBox(s, "Bone", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f));
        s.Steps(60);
        // Resting height is half the box, 0.25, so this confirms that the ground held it before
        // the layer changes.
        Assert.True(box.Transform.Position.Y > 0.2f);
        box.Layer = 10;
        box.GetComponent<RigidBody>()!.AddForce(Vector3.UnitY, ForceMode.VelocityChange);   // wake it
        // In 1.2 s the small upward push is long used up and the box falls several metres, well
        // past -1.
        s.Steps(60);
        Assert.True(box.Transform.Position.Y < -1f, $"bone at {box.Transform.Position}");
    }
}

public class RaycastTests
{
    [Fact]
    public void A_camera_ray_through_the_screen_centre_hits_the_rock_in_front_of_it()
    {
        var s = new Scene();
        var cam = s.CreateObject("Camera", new Vector3(0, 10, -10)).AddComponent<Camera>();
        // The target is the middle of the rock's top face, as a box of size 2 centred on the
        // origin has its top at y = 1.
        cam.Transform.LookAt(new Vector3(0, 1, 0));
        var rock = Build.StaticBox(s, "Rock", Vector3.Zero, new Vector3(2, 2, 2));
        Build.StaticBox(s, "Block", new Vector3(0, 5, -5), Vector3.One, trigger: true);   // triggers do not catch rays
        var screen = new Vector2(1280, 720);

        // Half the screen size is the centre pixel, so the ray runs along the camera's view, 9
        // down over 10 forward. It crosses the block on the way: at z = -5 it is at y = 5.5, the
        // block's top, and at z = -4.5 it is inside at 5.05.
        Assert.True(s.Physics.Raycast(cam, screen / 2, screen, out var hit));
        Assert.Same(rock, hit.SceneObject);
        Assert.Same(rock.GetComponent<BoxCollider>(), hit.Collider);
        // The centre ray passes over the front edge (at z = -1 it is still at y = 1.9) and lands on the
        // middle of the top face.
        Assert.Equal(MathF.Sqrt(9 * 9 + 10 * 10), hit.Distance, 3);
        Assert.True(Vector3.Distance(hit.Point, new Vector3(0, 1, 0)) < 1e-3f, $"point {hit.Point}");
        Assert.True(Vector3.Distance(hit.Normal, Vector3.UnitY) < 1e-4f, $"normal {hit.Normal}");

        // The screen's top-left corner looks over the rock.
        Assert.False(s.Physics.Raycast(cam, Vector2.Zero, screen, out _));
        // With triggers, the block on the way is what it hits.
        Assert.True(s.Physics.Raycast(cam, screen / 2, screen, out var trig, hitTriggers: true));
        Assert.Equal("Block", trig.SceneObject.Name);
    }

    /// <summary>
    /// The mask has one bit per layer; ~(1 &lt;&lt; 3) keeps all of them but layer 3.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.AllLayers, 100f, "Near")]
    [InlineData(~(1 << 3), 100f, "Far")]     // the near wall's layer masked out
    [InlineData(PhysicsWorld.AllLayers, 4f, null)]   // too short to reach
    public void Ray_casts_honour_layer_mask_and_distance(int mask, float maxDistance, string? expected)
    {
        var s = new Scene();
        // The near wall's front face is at 4.9, out of reach for the ray of length 4.
        Build.StaticBox(s, "Near", new Vector3(0, 0, 5), new Vector3(4, 4, 0.2f)).Layer = 3;
        Build.StaticBox(s, "Far", new Vector3(0, 0, 9), new Vector3(4, 4, 0.2f));
        // The direction is 3 long on purpose. The check that the distance equals the point's z
        // shows that distances are in world units, not multiples of the direction.
        bool found = s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out var hit, maxDistance, mask);
        Assert.Equal(expected, found ? hit.SceneObject.Name : null);
        if (found)
        {
            Assert.Equal(-Vector3.UnitZ, hit.Normal);
            Assert.Equal(hit.Point.Z, hit.Distance, 4);
        }
    }

    [Fact]
    public void A_ray_finds_a_body_where_the_last_step_left_it()
    {
        var s = new Scene();
        var box = Build.DynamicBox(s, "Box", new Vector3(0, 10, 0), Vector3.One);
        box.GetComponent<RigidBody>()!.UseGravity = false;
        s.Steps(1);
        Assert.True(s.Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitY, out var hit));
        // The bottom face of a unit box centred at 10 is at 9.5; with gravity off it stays there.
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.Same(box.GetComponent<RigidBody>(), hit.RigidBody);

        // A switched-off collider is not there for rays, and is again once switched on.
        var col = box.GetComponent<BoxCollider>()!;
        // Both switches are followed by a ray with no step between, so they must take effect at
        // once.
        col.Enabled = false;
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitY, out _));
        col.Enabled = true;
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitY, out _));
    }
}
