using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Digsite.Engine;

// Ragdoll joints: built once both bones exist, switched on while both are dynamic.
public sealed partial class PhysicsWorld
{
    private bool jointsDirty;

    /// <summary>A body switched kinematic or dynamic, or joints or bodies came or went: the joints' states are checked at the next step.</summary>
    internal void JointsChanged() => jointsDirty = true;

    private void UpdateJoints()
    {
        // Nothing else switches a joint: a level's hundreds of living rigs' joints are not walked every step.
        if (!jointsDirty) return;
        jointsDirty = false;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            var own = j.ownBody;
            var other = j.ConnectedBody;
            if (own?.jb is null || other?.jb is null) continue;
            // Built once both bodies exist, so the death step only switches it on.
            if (j.socket is null) Create(j);
            bool hold = j.IsActiveAndEnabled && !own.IsKinematic && !other.IsKinematic;
            if (hold && !j.socket!.IsEnabled) Hold(j);
            else if (!hold && j.socket!.IsEnabled) Switch(j, false);
        }
    }

    private void Create(RagdollJoint j)
    {
        var own = j.ownBody!.jb!;
        var other = j.ConnectedBody!.jb!;
        j.socket = world.CreateConstraint<BallSocket>(other, own);
        j.cone = world.CreateConstraint<ConeLimit>(other, own);
        j.twist = world.CreateConstraint<TwistAngle>(other, own);
        Initialize(j);
        Switch(j, false);
    }

    /// <summary>The pose of this moment becomes the joint's rest pose: bones animated while alive fall from where they are.</summary>
    private static void Initialize(RagdollJoint j)
    {
        var anchor = Conv.J(j.Transform.TransformPoint(j.Anchor));
        var axis = Conv.J(Vector3.Normalize(j.Transform.TransformDirection(j.Axis)));
        j.socket!.Initialize(anchor);
        j.cone!.Initialize(axis, AngularLimit.FromDegree(0f, j.SwingLimit));
        j.twist!.Initialize(axis, axis, AngularLimit.FromDegree(j.TwistMin, j.TwistMax));
    }

    private static void Hold(RagdollJoint j)
    {
        Initialize(j);
        Switch(j, true);
    }

    private static void Switch(RagdollJoint j, bool on)
    {
        j.socket!.IsEnabled = on;
        j.cone!.IsEnabled = on;
        j.twist!.IsEnabled = on;
    }

    private void Release(RagdollJoint j)
    {
        if (j.socket is not null && j.socket.IsValid) world.Remove(j.socket);
        if (j.cone is not null && j.cone.IsValid) world.Remove(j.cone);
        if (j.twist is not null && j.twist.IsValid) world.Remove(j.twist);
        j.socket = null;
        j.cone = null;
        j.twist = null;
    }
}
