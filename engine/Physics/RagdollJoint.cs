using System.Numerics;

namespace Digsite.Engine;

/// <summary>
/// Joins this object's body to <see cref="ConnectedBody"/> (its parent bone) with a ball socket at
/// <see cref="Anchor"/> (local to this object), limited to a cone of <see cref="SwingLimit"/> degrees and
/// a twist range about the bone's axis. It holds only while both bodies are dynamic.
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
}
