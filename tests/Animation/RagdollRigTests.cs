using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Level;

namespace Digsite.Tests.Animation;

public class RagdollRigTests
{
    /// <summary>What the death of a character does to its rig: animator off, bone colliders on, bodies dynamic, a push.</summary>
    private static void MakeRagdoll(CharacterBody body, Vector3 push)
    {
        body.Animator.Enabled = false;
        foreach (var c in body.Rig.Colliders) c.Enabled = true;
        foreach (var b in body.Rig.Bodies)
        {
            b.IsKinematic = false;
            b.AddForce(push);
            b.AddForce(Vector3.UnitY * push.Length() * 0.5f);
        }
    }

    [Theory]
    [InlineData("Player", 0f)]
    [InlineData("Enemy", 4f)] // mid-stride when it dies
    public void A_rig_made_dynamic_falls_as_one_jointed_body(string kind, float speed)
    {
        var scene = new Scene();
        var ground = scene.CreateObject("Ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(30, 1, 30));
        CharacterBody? body = null;
        scene.Instantiate(new Template(kind, root => body = kind == "Player" ? Characters.BuildPlayer(root) : Characters.BuildEnemy(root)), Vector3.Zero);
        body!.Animator.SetFloat("speed", speed);
        scene.RunSeconds(0.5f);
        var rig = body.Rig;
        float standingHead = rig.Head.Transform.Position.Y;
        Assert.True(standingHead > 1.4f, $"head at {standingHead} before the fall");

        // Each joint's socket as a point on the parent bone, to see later whether the bones stayed together.
        var joints = rig.Bones.Select(b => b.GetComponent<RagdollJoint>()).OfType<RagdollJoint>().ToList();
        Assert.Equal(15, joints.Count);
        var sockets = joints.Select(j => j.ConnectedBody!.Transform.InverseTransformPoint(j.Transform.TransformPoint(j.Anchor))).ToList();

        MakeRagdoll(body, -body.Root.Transform.Forward * 300f);
        scene.RunSeconds(0.1f);
        Assert.All(joints, j => Assert.True(j.IsHolding, $"{j.Name}'s joint does not hold"));
        scene.RunSeconds(3f);

        Assert.True(rig.Head.Transform.Position.Y < 0.6f, $"head at {rig.Head.Transform.Position}: the body did not fall");
        foreach (var bone in rig.Bones)
        {
            var p = bone.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{bone.Name} at {p}");
            Assert.True(p.Y > -0.15f, $"{bone.Name} sank through the ground to {p}");
            Assert.True(Vector3.Distance(p, rig.Hips.Transform.Position) < 1.3f, $"{bone.Name} flew off to {p}");
        }
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            float gap = Vector3.Distance(j.Transform.TransformPoint(j.Anchor), j.ConnectedBody!.Transform.TransformPoint(sockets[i]));
            Assert.True(gap < 0.06f, $"{j.Name} drifted {gap} from its socket");
        }
        // Frozen: the animator never took the bones back.
        Assert.False(body.Animator.Enabled);
    }

    /// <summary>
    /// Nobody looks at a rig without a window, so its pose is written only when needed: its fall must still be the
    /// one of a rig that was looked at every frame, whichever frame (with a physics step or without) it dies in.
    /// </summary>
    [Theory]
    [InlineData(30, false)]
    [InlineData(31, false)]
    [InlineData(32, false)]
    [InlineData(33, false)]
    [InlineData(34, false)]
    [InlineData(35, false)]
    [InlineData(30, true)]   // dies inside a physics step, as a sword's hit does
    [InlineData(33, true)]
    public void A_rig_nobody_looks_at_falls_as_one_looked_at_every_frame(int deathFrame, bool inStep)
    {
        var watched = Fall(deathFrame, inStep, lookEveryFrame: true);
        var unwatched = Fall(deathFrame, inStep, lookEveryFrame: false);
        Assert.Equal(watched, unwatched);
    }

    private static IEnumerator<Wait> DieInNextStep(CharacterBody body)
    {
        yield return Wait.NextPhysicsStep;
        MakeRagdoll(body, -body.Root.Transform.Forward * 300f);
    }

    private static List<(Vector3, Quaternion)> Fall(int deathFrame, bool inStep, bool lookEveryFrame)
    {
        var scene = new Scene();
        var ground = scene.CreateObject("Ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(30, 1, 30));
        CharacterBody? body = null;
        scene.Instantiate(new Template("Enemy", root => body = Characters.BuildEnemy(root)), Vector3.Zero);
        body!.Animator.SetFloat("speed", 4f);
        var bones = body.Rig.Bones.Select(b => b.Transform).ToList();
        List<(Vector3, Quaternion)> Poses() => bones.Select(t => (t.Position, t.Rotation)).ToList();
        for (int f = 0; f < deathFrame; f++)
        {
            body.Root.Transform.Position += new Vector3(0, 0, 4f / 60f);   // running
            scene.Frame(1 / 60f);
            if (lookEveryFrame) Poses();
        }
        if (inStep) body.Animator.StartRoutine(DieInNextStep(body));
        else MakeRagdoll(body, -body.Root.Transform.Forward * 300f);
        for (int f = 0; f < 30; f++) scene.Frame(1 / 60f);
        return Poses();
    }
}
