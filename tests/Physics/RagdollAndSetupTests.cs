/*
 * Checks ragdolls, whose jointed bones are kinematic until they are let go, and then how colliders
 * are set up: the size a box takes from a mesh, values that are refused, and a mesh replaced under
 * a resting ball. Character builds the rig for the ragdoll tests and is used by the crowd tests
 * too. Whether a joint holds is settled during a step, so the tests change the bodies, run a step
 * and only then read IsHolding.
 */
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Physics;

public class RagdollTests
{
    /// <summary>A character of five bones (pelvis, chest, head, two legs) under a root, each bone a kinematic body while alive.</summary>
    internal static (SceneObject root, List<RigidBody> bones, List<RagdollJoint> joints) Character(Scene s, Vector3 at)
    {
        var root = s.CreateObject("Character", at);
        var bones = new List<RigidBody>();
        var joints = new List<RagdollJoint>();
        // Adds one bone and, if it connects to another, its joint. The order of the calls below
        // fixes the indices used by the tests: bones 0 to 4 are pelvis, chest, head, left leg and
        // right leg. The pelvis has no joint, so joints[0] is the chest's.
        SceneObject Bone(string name, Transform parent, Vector3 local, Vector3 size, RigidBody? connected, Vector3 anchor)
        {
            var o = s.CreateObject(name, local, parent);
            var body = o.AddComponent<RigidBody>(b => b.IsKinematic = true);
            o.AddComponent<BoxCollider>(b => b.Size = size);
            bones.Add(body);
            // The connected body is set in the callback because a joint created without one
            // throws. The anchor is in the new bone's own space.
            if (connected is not null)
                joints.Add(o.AddComponent<RagdollJoint>(j => { j.ConnectedBody = connected; j.Anchor = anchor; j.SwingLimit = 40; }));
            return o;
        }
        // Positions are local to the parent, so the chest is at 1.0 + 0.4 = 1.4 and the legs at
        // 0.5. The leg anchors, 0.35 up, lie at 0.85, level with the underside of the pelvis.
        var pelvis = Bone("Pelvis", root.Transform, new Vector3(0, 1.0f, 0), new Vector3(0.4f, 0.3f, 0.25f), null, default);
        var chest = Bone("Chest", pelvis.Transform, new Vector3(0, 0.4f, 0), new Vector3(0.45f, 0.45f, 0.25f), bones[0], new Vector3(0, -0.2f, 0));
        Bone("Head", chest.Transform, new Vector3(0, 0.4f, 0), new Vector3(0.25f, 0.25f, 0.25f), bones[1], new Vector3(0, -0.15f, 0));
        Bone("LegL", pelvis.Transform, new Vector3(-0.12f, -0.5f, 0), new Vector3(0.15f, 0.7f, 0.15f), bones[0], new Vector3(0, 0.35f, 0));
        Bone("LegR", pelvis.Transform, new Vector3(0.12f, -0.5f, 0), new Vector3(0.15f, 0.7f, 0.15f), bones[0], new Vector3(0, 0.35f, 0));
        return (root, bones, joints);
    }

    [Fact]
    public void A_ragdoll_holds_still_while_kinematic_and_falls_jointed_when_made_dynamic()
    {
        var s = new Scene();
        Build.StaticBox(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var (root, bones, joints) = Character(s, Vector3.Zero);
        s.Steps(30);
        Assert.Equal(1.4f, bones[1].Transform.Position.Y, 4);
        Assert.All(joints, j => Assert.False(j.IsHolding));

        // The animation bent the head and a leg just before the death: the joints take that pose as it is.
        bones[2].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        // The leg is shifted as well as the head turned, so the pose at death differs from the
        // built one in both position and rotation.
        bones[3].Transform.LocalPosition += new Vector3(0.05f, 0.05f, 0);
        s.Steps(1);
        // Where each joint's anchor sits on the parent bone, to check the bones stay together.
        var onParent = joints.Select(j => j.ConnectedBody!.Transform.InverseTransformPoint(j.Transform.TransformPoint(j.Anchor))).ToList();
        // All bones are let go before the next step runs, so every joint finds both its bodies
        // dynamic in that same step.
        foreach (var b in bones)
        {
            b.IsKinematic = false;
            b.AddForce(new Vector3(-300, 150, 0));
        }
        s.Steps(1);
        Assert.All(joints, j => Assert.True(j.IsHolding));
        s.Steps(150);

        // The head started at 1.8, so below 0.6 the character must have collapsed.
        Assert.True(bones[2].Transform.Position.Y < 0.6f, $"head at {bones[2].Transform.Position}: the ragdoll did not fall");
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            // The same anchor is worked out from both sides: from the bone itself, and from the
            // socket recorded on the parent before the fall. While the joint holds, the two points
            // stay together; 0.05 is the slack allowed.
            float gap = Vector3.Distance(j.Transform.TransformPoint(j.Anchor), j.ConnectedBody!.Transform.TransformPoint(onParent[i]));
            Assert.True(gap < 0.05f, $"{j.Name} drifted {gap} from its socket");
        }
        // The hierarchy is as it was; the root stays where the character stood.
        Assert.Same(bones[0].Transform, bones[1].Transform.Parent);
        // The root has no body, so nothing in the simulation moves it.
        Assert.Equal(Vector3.Zero, root.Transform.Position);
    }

    [Fact]
    public void A_joint_holds_only_while_both_bodies_are_dynamic()
    {
        var s = new Scene();
        var (_, bones, joints) = Character(s, new Vector3(0, 5, 0));
        bones[1].IsKinematic = false;   // the chest alone: its joint to the kinematic pelvis stays off
        s.Steps(5);
        Assert.False(joints[0].IsHolding);
        bones[0].IsKinematic = false;
        s.Steps(1);
        Assert.True(joints[0].IsHolding);
        // Making one body kinematic again must also release a joint that was already holding.
        bones[0].IsKinematic = true;
        s.Steps(1);
        Assert.False(joints[0].IsHolding);
    }
}

public class ColliderSetupTests
{
    [Fact]
    public void A_box_added_to_a_rendered_mesh_fits_its_bounds_at_that_moment()
    {
        var s = new Scene();
        var o = s.CreateObject("DestructableBlock0", new Vector3(3, 0, 0));
        var mesh = new Mesh("block");
        // A flat top face, 1 x 1, at height 0.5, offset by (0.5, 0.5) in the plane.
        mesh.Set([new(0, 0.5f, 0), new(1, 0.5f, 0), new(1, 0.5f, 1), new(0, 0.5f, 1)], [], [0, 2, 1, 0, 3, 2]);
        // The mesh must be on the renderer before the box is added, since the box is fitted as it
        // is added.
        o.AddComponent<MeshRenderer>().Mesh = mesh;
        var box = o.AddComponent<BoxCollider>();
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), box.Center);
        // The mesh has no height, and a box of zero size is refused, so the fit gives Y a minimum
        // thickness instead.
        Assert.Equal(new Vector3(1, BoxCollider.FittedMinimumThickness, 1), box.Size);

        // Later changes of the mesh do not resize it; an explicit size is never overwritten.
        mesh.Set([new(0, 0, 0), new(5, 5, 5), new(0, 5, 0)], [], [0, 1, 2]);
        Assert.Equal(new Vector3(1, BoxCollider.FittedMinimumThickness, 1), box.Size);
        var o2 = s.CreateObject("Other");
        o2.AddComponent<MeshRenderer>().Mesh = mesh;
        // The size set in the callback rules out the fit altogether: the centre also stays at
        // zero, although the mesh's bounds are centred elsewhere.
        var sized = o2.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 2, 2));
        Assert.Equal(new Vector3(2, 2, 2), sized.Size);
        Assert.Equal(Vector3.Zero, sized.Center);
    }

    /// <summary>
    /// Each row holds a label, an action that builds the broken object and a text the error must
    /// contain. The label only tells the cases apart in the test list; the test ignores it.
    /// </summary>
    public static TheoryData<string, Action<Scene>, string> BrokenSetups => new()
    {
        { "zero size", sc => sc.CreateObject("Crate").AddComponent<BoxCollider>(b => b.Size = new Vector3(1, 0, 1)), "'Crate'" },
        { "negative size", sc => sc.CreateObject("Crate").AddComponent<BoxCollider>(b => b.Size = new Vector3(-1, 1, 1)), "size" },
        { "negative radius", sc => sc.CreateObject("Ball").AddComponent<SphereCollider>(b => b.Radius = -0.5f), "'Ball'" },
        { "NaN position", sc => sc.CreateObject("Lost", new Vector3(float.NaN, 0, 0)).AddComponent<BoxCollider>(), "'Lost'" },
        { "NaN body position", sc => sc.CreateObject("Lost", new Vector3(0, float.NaN, 0)).AddComponent<RigidBody>(), "'Lost'" },
        { "missing mesh", sc => sc.CreateObject("Rock").AddComponent<MeshCollider>(), "'Rock'" },
        { "joint without body", sc => sc.CreateObject("Arm").AddComponent<RagdollJoint>(), "'Arm'" },
    };

    [Theory]
    [MemberData(nameof(BrokenSetups))]
    public void Broken_set_ups_fail_at_creation_naming_the_object(string _, Action<Scene> build, string mentioned)
    {
        var s = new Scene();
        // No step is run, so the error has to come from creating the object or adding the
        // component. Any exception type will do; the message is what counts.
        var e = Assert.ThrowsAny<Exception>(() => build(s));
        Assert.Contains(mentioned, e.Message);
    }

    [Fact]
    public void Zero_mass_is_refused_naming_the_object()
    {
        var s = new Scene();
        var body = s.CreateObject("Crate").AddComponent<RigidBody>();
        // The body is valid when created and the setter itself refuses the value. Unlike
        // ThrowsAny, Throws wants exactly this type.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0);
        Assert.Contains("'Crate'", e.Message);
    }

    [Fact]
    public void A_mesh_collider_set_to_none_and_back_takes_the_new_shape_and_keeps_its_contact()
    {
        var s = new Scene();
        var rock = s.CreateObject("Rock");
        var mesh = new Mesh("rock");
        mesh.Set([new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5)], [], [0, 2, 1, 0, 3, 2]);
        var mc = rock.AddComponent<MeshCollider>(m => m.Mesh = mesh);
        var onRock = rock.AddComponent<Recorder>();
        var ball = s.CreateObject("Ball", new Vector3(0, 1, 0));
        ball.AddComponent<RigidBody>();
        ball.AddComponent<SphereCollider>();
        // The ball drops 0.5 onto the floor at 0 and rests with its centre one radius, 0.5, above
        // it.
        s.Steps(60);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.Equal(1, onRock.Count("hit:Ball"));

        // Dent: the floor moves down by 0.3 under the ball, and the collider is refreshed as the deformer does.
        mesh.Set([new(-5, -0.3f, -5), new(5, -0.3f, -5), new(5, -0.3f, 5), new(-5, -0.3f, 5)], [], [0, 2, 1, 0, 3, 2]);
        // The mesh object is the same as before, so it is taken off and put back to have the
        // collider read the new vertices.
        mc.Mesh = null;
        mc.Mesh = mesh;
        s.Steps(60);
        // The floor is now at -0.3, so the ball settles at -0.3 + 0.5 = 0.2.
        Assert.Equal(0.2f, ball.Transform.Position.Y, 1);
        // Cast at (2, 2), well away from the ball, so that it meets the floor itself.
        Assert.True(s.Physics.Raycast(new Vector3(2, 5, 2), -Vector3.UnitY, out var hit));
        Assert.Equal(5.3f, hit.Distance, 3);

        // A refresh that changes nothing under the resting ball is no new contact.
        int hits = onRock.Count("hit:Ball");
        // Counts are compared before and after rather than with a fixed number, as the ball's fall
        // into the dent may have added reports of its own.
        int parts = onRock.Count("part:Ball");
        mc.Mesh = null;
        mc.Mesh = mesh;
        s.Steps(10);
        Assert.Equal(hits, onRock.Count("hit:Ball"));
        Assert.Equal(parts, onRock.Count("part:Ball"));
        // The newest entry is a stay report, so the contact is still alive and has not just gone
        // silent.
        Assert.Equal("touch:Ball", onRock.Log[^1]);
    }
}
