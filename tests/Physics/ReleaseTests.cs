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
}
