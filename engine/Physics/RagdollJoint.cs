using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Digsite.Engine;

/// <summary>
/// Joins this object's body to <see cref="ConnectedBody"/> (its parent bone) with a ball socket at
/// <see cref="Anchor"/> (local to this object), limited to a cone of <see cref="SwingLimit"/> degrees and
/// a twist range about the bone's axis. It holds only while both bodies are dynamic; the pose at the
/// moment both became dynamic is the joint's rest pose (zero swing, zero twist).
/// </summary>
public sealed class RagdollJoint : Component
{
    public RigidBody? ConnectedBody { get; set; }
    public Vector3 Anchor { get; set; }
    /// <summary>The bone's own axis in local space, about which twist is measured.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;
    public float SwingLimit { get; set; } = 45f;
    public float TwistMin { get; set; } = -30f;
    public float TwistMax { get; set; } = 30f;

    // Physics world bookkeeping: the Jitter constraints while the joint holds.
    internal BallSocket? socket;
    internal ConeLimit? cone;
    internal TwistAngle? twist;
    internal RigidBody? ownBody;

    /// <summary>True while the joint is in the simulation (both bodies dynamic).</summary>
    public bool IsHolding => socket is { IsEnabled: true };

    protected internal override void OnEnable() => Scene.Physics.Add(this);
    protected internal override void OnDisable() => Scene.Physics.Remove(this);

    internal void Validate()
    {
        ownBody = GetComponent<RigidBody>();
        string who = $"RagdollJoint on '{Name}'";
        if (ownBody is null) throw new InvalidOperationException($"{who}: the object has no RigidBody.");
        if (ConnectedBody is null) throw new InvalidOperationException($"{who}: no connected body is set.");
        if (ConnectedBody == ownBody) throw new InvalidOperationException($"{who}: the connected body is its own body.");
        if (!Collider.Finite(Anchor) || !Collider.Finite(Axis) || Axis.LengthSquared() < 1e-12f)
            throw new InvalidOperationException($"{who}: anchor {Anchor} and axis {Axis} must be finite, the axis non-zero.");
        if (!(SwingLimit >= 0 && SwingLimit <= 180) || !(TwistMin <= TwistMax) || !float.IsFinite(TwistMin) || !float.IsFinite(TwistMax))
            throw new InvalidOperationException($"{who}: swing {SwingLimit} must lie in 0..180 and twist {TwistMin}..{TwistMax} must be ordered.");
    }
}
