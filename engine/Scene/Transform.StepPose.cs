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
    /// then, and whether anything in the chain above has changed since. With <paramref name="chain"/>, the
    /// poses it holds of this transform's ancestors are used instead of being worked out again, and it holds
    /// this chain's after.
    /// </summary>
    internal bool PoseAtStep(out Vector3 position, out Quaternion rotation, StepPoseChain? chain = null)
    {
        bool moved = chain is null ? WorldAtStep(out var m, out rotation) : WorldAtStep(chain, out m, out rotation);
        position = m.Translation;
        return moved;
    }

    // The same products in the same order as Refresh, over the local poses of the step.
    private bool WorldAtStep(out Matrix4x4 world, out Quaternion rotation)
    {
        bool moved = LocalAtStep(out var local, out var q, out var up);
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

    // As above, each ancestor's pose taken from the chain when it holds it.
    private bool WorldAtStep(StepPoseChain chain, out Matrix4x4 world, out Quaternion rotation)
    {
        bool moved = LocalAtStep(out var local, out var q, out var up);
        if (up is null)
        {
            world = local;
            rotation = q;
            chain.Restart(this, world, rotation, moved);
            return moved;
        }
        if (!chain.Find(up, out var upWorld, out var upRotation, out bool upMoved))
            upMoved = up.WorldAtStep(chain, out upWorld, out upRotation);
        moved |= upMoved;
        world = local * upWorld;
        rotation = Quaternion.Normalize(upRotation * q);
        chain.Push(this, world, rotation, moved);
        return moved;
    }

    private bool LocalAtStep(out Matrix4x4 local, out Quaternion q, out Transform? up)
    {
        Settle();
        Vector3 s, p;
        (s, q, p, up) = (localScale, localRotation, localPosition, parent);
        bool moved = false;
        if (kept is { } k && k.stamp == k.clock.Stamp)
        {
            (s, q, p, up) = (k.scale, k.rotation, k.position, k.parent);
            moved = true;
        }
        local = LocalMatrix(s, q, p);
        return moved;
    }
}

/// <summary>
/// The step poses of one chain of transforms from a root down, as <see cref="Transform.PoseAtStep"/> worked
/// them out: a rig's bones asked in hierarchy order share their ancestors' products instead of each working
/// the whole chain out again. Only while nothing moves: the owner clears it before each batch.
/// </summary>
internal sealed class StepPoseChain
{
    private const int Deepest = 32;
    private readonly Transform?[] nodes = new Transform?[Deepest];
    private readonly Matrix4x4[] worlds = new Matrix4x4[Deepest];
    private readonly Quaternion[] rotations = new Quaternion[Deepest];
    private readonly bool[] moves = new bool[Deepest];
    private int count;

    public void Clear()
    {
        Array.Clear(nodes, 0, count);
        count = 0;
    }

    /// <summary>The pose held of <paramref name="t"/>; what was held below it is dropped, as the next push goes below it.</summary>
    public bool Find(Transform t, out Matrix4x4 world, out Quaternion rotation, out bool moved)
    {
        for (int i = count - 1; i >= 0; i--)
        {
            if (nodes[i] != t) continue;
            Array.Clear(nodes, i + 1, count - i - 1);
            count = i + 1;
            (world, rotation, moved) = (worlds[i], rotations[i], moves[i]);
            return true;
        }
        (world, rotation, moved) = (default, default, false);
        return false;
    }

    public void Restart(Transform root, in Matrix4x4 world, Quaternion rotation, bool moved)
    {
        Clear();
        Push(root, world, rotation, moved);
    }

    /// <summary>Holds <paramref name="t"/>'s pose below the last one held (its parent); a chain deeper than it holds is worked out in full.</summary>
    public void Push(Transform t, in Matrix4x4 world, Quaternion rotation, bool moved)
    {
        if (count == Deepest) return;
        (nodes[count], worlds[count], rotations[count], moves[count]) = (t, world, rotation, moved);
        count++;
    }
}
