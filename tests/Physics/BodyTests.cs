/*
 * Runs small scenes through the physics and checks how bodies move and which collision reports
 * they cause. A test builds its objects, adds a Recorder where reports matter, advances with Steps
 * at 0.02 s a step, then reads transforms, velocities and the log. In the log "hit:", "touch:" and
 * "part:" stand for a collision's enter, stay and leave, followed by the other collider's name.
 * Changes to a body or transform are made between calls to Steps, and the next step acts on them.
 */
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_dynamic_box_falls_onto_the_ground_and_reports_its_contact_points()
    {
        var s = new Scene();
        var ground = Build.StaticBox(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = Build.DynamicBox(s, "Box", new Vector3(0, 2, 0), Vector3.One);
        var onBox = box.AddComponent<Recorder>();
        var onGround = ground.AddComponent<Recorder>();
        // 100 steps are 2 s. The box falls 1.5 before it rests, about 0.55 s, which leaves ample
        // time for more than ten stay reports.
        s.Steps(100);

        // The ground's top is at 0 (centre -0.5, half height 0.5), so a unit box rests with its
        // centre near 0.5.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(1, onBox.Count("hit:Ground"));
        Assert.Equal(1, onGround.Count("hit:Box"));
        Assert.True(onBox.Count("touch:Ground") > 10);
        // A flat face on flat ground: four corners at the bottom face, normals pointing at the receiver.
        Assert.Equal(4, onBox.EnterContacts.Count);
        foreach (var c in onBox.EnterContacts)
        {
            Assert.InRange(MathF.Abs(c.Point.X), 0.45f, 0.55f);
            Assert.InRange(MathF.Abs(c.Point.Z), 0.45f, 0.55f);
            Assert.InRange(c.Point.Y, -0.1f, 0.05f);
            Assert.True(Vector3.Distance(c.Normal, Vector3.UnitY) < 1e-3f, $"box normal {c.Normal}");
            // Zero or below means touching or overlapping; a positive value would be a gap.
            Assert.True(c.Separation <= 0);
        }
        // The ground gets the same contact from its own side, so its normals point down.
        Assert.All(onGround.EnterContacts, c => Assert.True(Vector3.Distance(c.Normal, -Vector3.UnitY) < 1e-3f));

        // Lifted away, the contact ends on both sides.
        box.GetComponent<RigidBody>()!.IsKinematic = true;
        box.Transform.Position = new Vector3(0, 5, 0);
        s.Steps(2);
        Assert.Equal(1, onBox.Count("part:Ground"));
        Assert.Equal(1, onGround.Count("part:Box"));
    }

    [Fact]
    public void Contacts_carry_through_as_the_pair_table_is_trimmed_and_grows_and_a_second_crowd_does_not_grow_it_again()
    {
        var s = new Scene();
        Build.StaticBox(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        List<Recorder> Crowd(string name)
        {
            // 14 x 14 gives 196 unit boxes, 0.02 apart. Their pairs with the ground alone come to
            // 196, so the check for more than 200 needs neighbours to pair as well.
            var boxes = new List<Recorder>();
            for (int x = 0; x < 14; x++)
                for (int z = 0; z < 14; z++)
                    boxes.Add(Build.DynamicBox(s, $"{name}{x}_{z}", new Vector3(x * 1.02f - 7, 0.5f, z * 1.02f - 7), Vector3.One).AddComponent<Recorder>());
            return boxes;
        }
        var boxes = Crowd("Box");
        s.Steps(10);
        var jitter = s.Physics.Jitter.DynamicTree;
        Assert.True(jitter.HashSetInfo.Count > 200, $"{jitter.HashSetInfo.Count} pairs");

        // 193 boxes go and three stay, which leaves the table far emptier than the crowd made it.
        foreach (var r in boxes.Skip(3)) s.Destroy(r.SceneObject);
        s.Steps(3);
        var kept = boxes.Take(3).ToList();
        // Cleared so that the counts below cover just the next five steps.
        foreach (var r in kept) r.Log.Clear();
        s.Steps(5);

        // Sized for the crowd, not Jitter2's floor (an upgrade that hides the table would show here as 16,384).
        int size = jitter.HashSetInfo.TotalSize;
        Assert.True(size <= 4096, $"{size} slots");
        // One stay report per step makes five. A contact lost while the table shrank would leave
        // the count short or log a "part:".
        foreach (var r in kept) Assert.Equal(5, r.Count("touch:Ground"));
        foreach (var r in kept) Assert.DoesNotContain(r.Log, e => e.StartsWith("part:"));

        foreach (var r in kept) s.Destroy(r.SceneObject);
        s.Steps(3);
        Crowd("Again");
        s.Steps(10);
        // The size was read with three boxes left, so finding it unchanged after another 196 shows
        // that the trimmed table had kept room for a whole crowd.
        Assert.Equal(size, jitter.HashSetInfo.TotalSize);
    }

    /// <summary>Nothing pairs a kinematic body with the ground while it stands; let go, it must land on it.</summary>
    [Fact]
    public void A_kinematic_box_standing_on_the_ground_let_go_rests_on_it()
    {
        var s = new Scene();
        Build.StaticBox(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // The bottom face starts 0.01 below the ground's top, so the two overlap during all 30
        // steps, and still the log must stay empty.
        var box = Build.KinematicBox(s, "Box", new Vector3(0, 0.49f, 0), Vector3.One);
        var onBox = box.AddComponent<Recorder>();
        var mover = box.AddComponent<Mover>();
        mover.PerStep = new Vector3(1e-4f, 0, 0);   // awake, and still well inside its box in the tree
        s.Steps(30);
        Assert.Empty(onBox.Log);

        mover.PerStep = Vector3.Zero;
        box.GetComponent<RigidBody>()!.IsKinematic = false;
        // The lowest height over all steps is kept, because a box that sank and was pushed back up
        // would end near 0.5 and pass a check of its last position.
        float lowest = float.MaxValue;
        for (int i = 0; i < 50; i++)
        {
            s.Steps(1);
            lowest = MathF.Min(lowest, box.Transform.Position.Y);
        }
        Assert.Equal(1, onBox.Count("hit:Ground"));
        Assert.True(lowest > 0.45f, $"sank to {lowest} before the ground held it");
    }

    [Fact]
    public void A_collider_on_a_child_of_a_body_reports_collisions_to_its_object_and_to_the_body()
    {
        var s = new Scene();
        Build.StaticBox(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var cart = s.CreateObject("Cart", new Vector3(0, 2, 0));
        cart.AddComponent<RigidBody>();
        // The position is local to the cart, so the wheel starts at 1.5 with its lowest point at
        // 1.1. It has no body of its own; its sphere belongs to the cart's body, which is why both
        // objects hear of the hit.
        var wheel = s.CreateObject("Wheel", new Vector3(0, -0.5f, 0), cart.Transform);
        wheel.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
        var onCart = cart.AddComponent<Recorder>();
        var onWheel = wheel.AddComponent<Recorder>();
        s.Steps(80);
        Assert.Equal(1, onWheel.Count("hit:Ground"));
        Assert.Equal(1, onCart.Count("hit:Ground"));
        // The body rests on its child's sphere: the wheel's centre 0.4 above the ground.
        Assert.Equal(0.4f, wheel.Transform.Position.Y, 1);
        // Simulating the body must not take the child out of its parent.
        Assert.Same(wheel.Transform, cart.Transform.GetChild(0));
    }

    [Fact]
    public void Kinematic_bodies_follow_their_transform_and_push_dynamic_ones()
    {
        var s = new Scene();
        // The facing sides start 1 apart, a gap that 20 steps of 0.05 close. After 60 steps the
        // pusher is at 1, and the crate, a box width ahead, must be beyond 1.9.
        var pusher = Build.KinematicBox(s, "Pusher", new Vector3(-2, 0.5f, 0), Vector3.One);
        var crate = Build.DynamicBox(s, "Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Build.StaticBox(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var body = pusher.GetComponent<RigidBody>()!;
        pusher.AddComponent<Mover>().PerStep = new Vector3(0.05f, 0, 0);
        // 2.5 m/s is the Mover's 0.05 per 0.02 s step. The position check below also shows that
        // this velocity is not added on top of the transform's own movement.
        body.Velocity = new Vector3(2.5f, 0, 0);
        s.Steps(60);
        // The transform leads, to the float.
        Assert.Equal(-2 + 60 * 0.05f, pusher.Transform.Position.X, 3);
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 4);
        // A kinematic body reads back what was set; gravity does not touch it.
        Assert.Equal(new Vector3(2.5f, 0, 0), body.Velocity);
        // The crate was pushed ahead of it.
        Assert.True(crate.Transform.Position.X > pusher.Transform.Position.X + 0.9f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void A_dynamic_body_moves_by_its_velocity_and_reads_back_what_the_simulation_left()
    {
        var s = new Scene();
        var o = s.CreateObject("Ball", new Vector3(0, 10, 0));
        // Without gravity and damping the expected path is plain: 1 m/s for 50 steps of 0.02 s is
        // 1 m.
        var body = o.AddComponent<RigidBody>(b => { b.UseGravity = false; b.LinearDamping = 0; });
        o.AddComponent<SphereCollider>();
        body.Velocity = new Vector3(1, 0, 0);
        s.Steps(50);
        Assert.Equal(1f, o.Transform.Position.X, 2);
        Assert.Equal(10f, o.Transform.Position.Y, 3);

        body.UseGravity = true;
        s.Steps(50);
        // One second of free fall from rest vertically: about -9.81 m/s, and the horizontal speed kept.
        var v = body.Velocity;
        Assert.InRange(v.Y, -10.2f, -9.4f);
        Assert.Equal(1f, v.X, 2);

        // Code moving a dynamic body teleports it and keeps its velocity.
        o.Transform.Position = new Vector3(0, 50, 0);
        // One step at about -10 m/s drops the ball some 0.2 m, to about 49.8. A velocity reset by
        // the teleport would fail the check on Y below.
        s.Steps(1);
        Assert.InRange(o.Transform.Position.Y, 49.5f, 50f);
        Assert.InRange(body.Velocity.Y, -10.5f, -9.4f);
    }

    /// <summary>
    /// The amount 2 gives 1 m/s as an impulse but 2 m/s as a velocity change, since that mode
    /// leaves the mass out.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1f)]          // 2 N s on 2 kg: 1 m/s at once
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    [InlineData(ForceMode.Force, 100f, 1f)]          // 100 N on 2 kg over one 0.02 s step: 1 m/s
    public void Forces_change_the_velocity_by_their_mode(ForceMode mode, float amount, float expectedSpeed)
    {
        var s = new Scene();
        var o = s.CreateObject("Ball", Vector3.Zero);
        var body = o.AddComponent<RigidBody>(b => { b.Mass = 2f; b.UseGravity = false; });
        o.AddComponent<SphereCollider>();
        s.Steps(1);
        body.AddForce(new Vector3(amount, 0, 0), mode);
        s.Steps(1);
        Assert.Equal(expectedSpeed, body.Velocity.X, 2);
        // A force still acting in this step would add another 1 m/s and make the last case 2.
        s.Steps(1);
        Assert.Equal(expectedSpeed, body.Velocity.X, 2);   // a force lasts one step only
    }

    [Fact]
    public void Frozen_rotation_keeps_a_character_upright_when_knocked()
    {
        var s = new Scene();
        Build.StaticBox(s, "Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var o = s.CreateObject("Character", new Vector3(0, 1, 0));
        var body = o.AddComponent<RigidBody>(b => { b.FreezeRotationX = true; b.FreezeRotationZ = true; });
        o.AddComponent<CapsuleCollider>();
        s.Steps(20);
        body.AddForce(new Vector3(300, 0, 0));
        // The spin asks for all three axes, but only X and Z are frozen. Turning about Y is
        // allowed and leaves the up vector as it is.
        body.AngularVelocity = new Vector3(5, 1, 5);
        s.Steps(60);
        var up = o.Transform.Up;
        // A dot product above 0.999 allows a tilt of about 2.5 degrees.
        Assert.True(Vector3.Dot(up, Vector3.UnitY) > 0.999f, $"up is {up}");
    }

    [Fact]
    public void A_child_body_moves_its_own_object_and_its_parent_stays()
    {
        var s = new Scene();
        var root = s.CreateObject("Character", new Vector3(0, 3, 0));
        root.AddComponent<RigidBody>(b => b.IsKinematic = true);
        var bone = s.CreateObject("Bone", new Vector3(0, 1, 0), root.Transform);
        var boneBody = bone.AddComponent<RigidBody>();
        bone.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.3f, 0.3f, 0.3f));
        // The bone starts at 3 + 1 = 4. Half a second of free fall takes it down about 1.2, well
        // below the 3.5 asked for.
        s.Steps(25);
        Assert.Equal(3f, root.Transform.Position.Y, 4);
        Assert.True(bone.Transform.Position.Y < 3.5f, $"bone at {bone.Transform.Position}");
        Assert.Same(root.Transform, bone.Transform.Parent);
        // The collider belongs to the nearest body, the bone's own, and not to the root's.
        Assert.Same(boneBody, bone.GetComponent<BoxCollider>()!.Body);
    }
}
