namespace Digsite.Engine;

/// <summary>
/// A local pose for some transforms that is written only when one of them, or anything below them, is first
/// looked at or changed (an animator's bones, which nobody may look at between two frames).
/// </summary>
internal abstract class PendingPose
{
    public bool Pending;

    /// <summary>Writes the pose; <see cref="Pending"/> is false from its start.</summary>
    public abstract void Realize();
}

public sealed partial class Transform
{
    // The nearest pending pose at or above this node: a bone's own, or inherited from the bone above.
    private PendingPose? pendingPose;
    private bool ownsPendingPose;

    /// <summary>True for a node whose pose may wait on a pending one: its changes are reported only once written.</summary>
    internal bool UnderPendingPose => pendingPose is not null;

    /// <summary>Writes what is pending for this node's local pose.</summary>
    private void Settle()
    {
        var p = pendingPose;
        if (p is not null && p.Pending) p.Realize();
    }

    /// <summary>Writes what is pending anywhere above: this node's world pose and version depend on all of it.</summary>
    private void SettleChain()
    {
        for (var t = this; t is not null && t.pendingPose is not null; t = t.parent) t.Settle();
    }

    /// <summary>Makes this node one whose pose <paramref name="owner"/> writes (null: no longer), and what hangs below it follow.</summary>
    internal void SetPendingPoseOwner(PendingPose? owner)
    {
        ownsPendingPose = owner is not null;
        AdoptPendingPose(owner ?? parent?.pendingPose);
    }

    private void InheritPendingPose()
    {
        if (!ownsPendingPose) AdoptPendingPose(parent?.pendingPose);
    }

    private void AdoptPendingPose(PendingPose? owner)
    {
        if (pendingPose == owner) return;
        pendingPose = owner;
        if (children is null) return;
        foreach (var child in children)
            if (!child.ownsPendingPose) child.AdoptPendingPose(owner);
    }
}
