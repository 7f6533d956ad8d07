using System.Numerics;

namespace Digsite.Engine;

/// <summary>Counts physics steps for the poses transforms keep (<see cref="Transform.PoseAtStep"/>).</summary>
internal sealed class StepClock
{
    public int Stamp;
}

// The world pose a transform had at the last physics step, for a body that sleeps while its rig is animated
// and has to start from there when it wakes. Reading every such bone's pose in every step cost more than
// the rest of the step; instead each transform above a body keeps its local pose as the step left it, on
// its first change after the step, and the pose is worked out only when asked.
public sealed partial class Transform
{
    private sealed class KeptPose(StepClock clock)
    {
        public readonly StepClock clock = clock;
        public int stamp = -1;
        public Vector3 position, scale;
        public Quaternion rotation;
        public Transform? parent;
    }

    private KeptPose? kept;

    /// <summary>From now on this transform and those above it keep their local poses of the last step of <paramref name="clock"/>.</summary>
    internal void KeepStepPoses(StepClock clock)
    {
        for (var t = this; t is not null && t.kept is null; t = t.parent) t.kept = new KeptPose(clock);
    }

    /// <summary>Before a change: the first one since the step saves what the step saw.</summary>
    private void Keep()
    {
        var k = kept;
        if (k is null || k.stamp == k.clock.Stamp) return;
        k.stamp = k.clock.Stamp;
        k.position = localPosition;
        k.rotation = localRotation;
        k.scale = localScale;
        k.parent = parent;
    }

    /// <summary>The local pose written now is the one the last step saw (it was pending then).</summary>
    internal void ForgetKeptPose()
    {
        if (kept is not null) kept.stamp = -1;
    }

    /// <summary>The last step saw this local pose, which was pending then and has been replaced since.</summary>
    internal void SetKeptPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (kept is not { } k) return;
        k.stamp = k.clock.Stamp;
        k.position = position;
        k.rotation = Quaternion.Normalize(rotation);
        k.scale = scale;
        k.parent = parent;
    }

    /// <summary>
    /// The world pose at the last step, bit for bit what <see cref="Position"/> and <see cref="Rotation"/> read
    /// then, and whether anything in the chain above has changed since.
    /// </summary>
    internal bool PoseAtStep(out Vector3 position, out Quaternion rotation)
    {
        bool moved = WorldAtStep(out var m, out rotation);
        position = m.Translation;
        return moved;
    }

    // The same products in the same order as Refresh, over the local poses of the step.
    private bool WorldAtStep(out Matrix4x4 world, out Quaternion rotation)
    {
        Settle();
        var (s, q, p, up) = (localScale, localRotation, localPosition, parent);
        bool moved = false;
        if (kept is { } k && k.stamp == k.clock.Stamp)
        {
            (s, q, p, up) = (k.scale, k.rotation, k.position, k.parent);
            moved = true;
        }
        var local = LocalMatrix(s, q, p);
        if (up is null)
        {
            world = local;
            rotation = q;
            return moved;
        }
        moved |= up.WorldAtStep(out var upWorld, out var upRotation);
        world = local * upWorld;
        rotation = Quaternion.Normalize(upRotation * q);
        return moved;
    }
}
