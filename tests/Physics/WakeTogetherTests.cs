using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Physics;

/// <summary>Bones woken together (a whole rig let go at a death) share their ancestors' poses of the last step.</summary>
public class WakeTogetherTests
{
    /// <summary>
    /// A driven rig root and a branching chain of dormant bones under it (a spine with two arms), animated
    /// every step. Two batches in different steps, the second bottom-up: every bone wakes bit for bit where
    /// the last step saw it, though its rig moved again since.
    /// </summary>
    [Fact]
    public void Bones_woken_together_start_exactly_where_the_last_step_saw_each_of_them()
    {
        var s = new Scene();
        var root = s.CreateObject("Root", new Vector3(0, 1, 0));
        root.AddComponent<RigidBody>(b => b.IsKinematic = true);
        root.AddComponent(new SphereCollider { Radius = 0.2f });   // keeps the root driven
        var bones = new List<RigidBody>();
        Transform Bone(string name, Transform parent, Vector3 at)
        {
            var o = s.CreateObject(name, at, parent);
            bones.Add(o.AddComponent(new RigidBody { IsKinematic = true }));
            return o.Transform;
        }
        var hips = Bone("Hips", root.Transform, new Vector3(0, 0.1f, 0));
        var spine = Bone("Spine", hips, new Vector3(0, 0.3f, 0.01f));
        var left = Bone("Left", spine, new Vector3(-0.2f, 0.2f, 0));
        Bone("LeftHand", left, new Vector3(-0.25f, 0, 0.02f));
        var right = Bone("Right", spine, new Vector3(0.2f, 0.2f, 0));
        Bone("RightHand", right, new Vector3(0.25f, -0.03f, 0));
        Bone("Head", spine, new Vector3(0, 0.35f, 0));

        void Animate(int step)
        {
            root.Transform.Position += new Vector3(0.021f, 0, 0.013f);
            root.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.07f);
            foreach (var b in bones)
                b.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, step, 2)), 0.05f);
        }
        void WakeAndCheck(IEnumerable<RigidBody> batch)
        {
            var seen = bones.ToDictionary(b => b, b => (b.Transform.Position, b.Transform.Rotation));
            Animate(99);   // moved since the step: the wake must use the step's pose, not this one
            using (s.Physics.WakeTogether())
                foreach (var b in batch) b.IsKinematic = false;
            foreach (var b in batch)
            {
                var (p, q) = seen[b];
                Assert.Equal(p, new Vector3(b.jb!.Position.X, b.jb.Position.Y, b.jb.Position.Z));
                Assert.Equal(q, new Quaternion(b.jb.Orientation.X, b.jb.Orientation.Y, b.jb.Orientation.Z, b.jb.Orientation.W));
            }
        }

        for (int i = 0; i < 5; i++) { Animate(i); s.Steps(1); }
        Assert.All(bones, b => Assert.True(b.dormant));
        WakeAndCheck([bones[3], bones[6]]);   // two ends: what is held of their chains is stale by the next batch

        for (int i = 0; i < 5; i++) { Animate(i); s.Steps(1); }
        WakeAndCheck([bones[5], bones[4], bones[2], bones[1], bones[0]]);
    }
}
