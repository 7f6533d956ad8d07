using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Physics;

/// <summary>What a death does to a rig's bodies and colliders, and what it must cost.</summary>
public class ReleaseTests
{
    /// <summary>A kinematic bone with a box switched off as the rig is built (inside one creation batch).</summary>
    private static (RigidBody body, BoxCollider box) Bone(Scene s, Vector3 at)
    {
        using var batch = s.Batch();
        var root = s.CreateObject("Root", at);
        root.AddComponent<RigidBody>(b => b.IsKinematic = true);
        var bone = s.CreateObject("Bone", new Vector3(0, 1, 0), root.Transform);
        var box = bone.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.3f, 0.3f) });
        box.Enabled = false;
        var body = bone.AddComponent(new RigidBody { IsKinematic = true });
        return (body, box);
    }

    [Fact]
    public void A_bone_collider_off_from_the_start_is_built_once_kept_off_the_body_and_back_on_it_when_switched_on()
    {
        var s = new Scene();
        Build.StaticBox(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var (body, box) = Bone(s, new Vector3(0, 1, 0));
        s.Steps(2);

        Assert.True(box.parked);
        Assert.Empty(body.jb!.Shapes);
        var built = box.shapes[0];

        box.Enabled = true;
        body.IsKinematic = false;
        s.Steps(150);

        Assert.Same(built, box.shapes[0]);
        Assert.Contains(built, body.jb!.Shapes);
        Assert.InRange(body.Transform.Position.Y, 0.1f, 0.2f); // fell and rests on the ground
    }

    /// <summary>
    /// A bone let go at a death enters the simulation as if already awake, paired once for its first step's
    /// path; thrown at a wall beside it, slowly or fast, it meets the wall instead of passing through.
    /// </summary>
    [Theory]
    [InlineData(300f)]
    [InlineData(800f)]
    public void A_bone_thrown_at_a_wall_as_it_is_let_go_stops_at_the_wall(float push)
    {
        var s = new Scene();
        Build.StaticBox(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        Build.StaticBox(s, "Wall", new Vector3(0.9f, 1f, 0), new Vector3(0.6f, 3, 3));
        var (body, box) = Bone(s, new Vector3(0, 0, 0));
        var recorder = body.SceneObject.AddComponent<Recorder>();
        s.Steps(2);
        Assert.True(body.IsSleeping);

        box.Enabled = true;
        body.IsKinematic = false;
        body.AddForce(new Vector3(push, 0, 0));
        s.Steps(60);

        Assert.Contains("hit:Wall", recorder.Log);
        Assert.True(body.Transform.Position.X < 0.6f - 0.15f + 0.02f, $"bone at {body.Transform.Position}: it went into the wall");
    }

    /// <summary>
    /// Let go after a small move (a bone's animation since the last step) the body is driven there and keeps
    /// the speed of the move; a far move is still a teleport.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(1.5f, false)]
    public void A_body_let_go_right_after_a_move_ends_the_step_where_it_was_put(float move, bool keepsSpeed)
    {
        var s = new Scene();
        s.Physics.Gravity = Vector3.Zero;
        var o = Build.KinematicBox(s, "Box", new Vector3(0, 5, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var body = o.GetComponent<RigidBody>()!;
        s.Steps(2);

        o.Transform.Position += new Vector3(move, 0, 0);
        body.IsKinematic = false;
        s.Steps(1);

        Assert.Equal(move, o.Transform.Position.X, 3);
        Assert.Equal(keepsSpeed ? move / Build.Step : 0f, body.Velocity.X, 2);
    }

    /// <summary>
    /// A living rig's bone (kinematic, its collider off) sleeps in the simulation and is not moved with its rig;
    /// let go, it falls from where its transform is, moving as the rig moved.
    /// </summary>
    [Fact]
    public void A_bone_without_a_live_collider_sleeps_until_let_go_then_falls_from_its_pose_with_the_rig_speed()
    {
        var s = new Scene();
        Build.StaticBox(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var (body, box) = Bone(s, new Vector3(0, 1, 0));
        var root = body.Transform.Parent!;
        root.SceneObject.AddComponent(new SphereCollider { Radius = 0.2f });   // the rig's own collider keeps it driven
        for (int i = 0; i < 60; i++)
        {
            root.Position += new Vector3(0.02f, 0, 0);   // walking at 1 m/s
            s.Steps(1);
        }
        Assert.True(body.dormant);
        Assert.True(body.IsSleeping);
        Assert.True(body.jb!.Position.X < 0.05f);   // not carried along while nothing can touch it

        box.Enabled = true;
        body.IsKinematic = false;
        s.Steps(1);

        Assert.InRange(body.Transform.Position.X, 1.2f, 1.25f);
        Assert.InRange(body.Velocity.X, 0.9f, 1.1f);
        s.Steps(150);
        Assert.InRange(body.Transform.Position.Y, 0.1f, 0.2f);   // and lands
    }

    /// <summary>Whatever moved the bone since the last step (its rig, its own pose, a new parent), it wakes where that step saw it.</summary>
    [Theory]
    [InlineData("rig moved and turned")]
    [InlineData("bone turned and scaled")]
    [InlineData("bone put under another")]
    public void A_bone_woken_after_a_change_since_the_step_starts_from_the_pose_of_that_step(string change)
    {
        var s = new Scene();
        var (body, _) = Bone(s, new Vector3(0, 1, 0));
        var root = body.Transform.Parent!;
        root.SceneObject.AddComponent(new SphereCollider { Radius = 0.2f });
        var other = s.CreateObject("Other", new Vector3(3, 0, 1));
        for (int i = 0; i < 5; i++)
        {
            root.Position += new Vector3(0.02f, 0, 0.01f);
            body.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f);
            s.Steps(1);
        }
        var seen = (body.Transform.Position, body.Transform.Rotation);

        if (change == "rig moved and turned")
        {
            root.Position += new Vector3(0.1f, 0, 0);
            root.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        }
        else if (change == "bone turned and scaled")
        {
            body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
            body.Transform.LocalScale = new Vector3(1.1f);
        }
        else body.Transform.SetParent(other.Transform, keepWorldPose: false);
        Assert.NotEqual(seen, (body.Transform.Position, body.Transform.Rotation));

        body.IsKinematic = false;
        Assert.Equal(seen.Position, new Vector3(body.jb!.Position.X, body.jb.Position.Y, body.jb.Position.Z));
        Assert.Equal(seen.Rotation, new Quaternion(body.jb.Orientation.X, body.jb.Orientation.Y, body.jb.Orientation.Z, body.jb.Orientation.W));
    }

    [Fact]
    public void A_body_collider_that_changes_scale_is_resized_in_place_and_keeps_its_contact()
    {
        var s = new Scene();
        Build.StaticBox(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var o = s.CreateObject("Clod", new Vector3(0, 0.25f, 0));
        o.AddComponent(new RigidBody());
        var sphere = o.AddComponent(new SphereCollider { Radius = 0.25f });
        s.Steps(30);
        var built = sphere.shapes[0];

        for (int i = 0; i < 20; i++)
        {
            o.Transform.LocalScale = new Vector3(1f + 0.05f * (i + 1));   // grows to twice its size
            s.Steps(1);
        }
        s.Steps(60);

        Assert.Same(built, sphere.shapes[0]);
        Assert.InRange(o.Transform.Position.Y, 0.47f, 0.53f);   // rests on its new radius
        Assert.Equal(1, s.Physics.CollisionPairCount);
    }
}
