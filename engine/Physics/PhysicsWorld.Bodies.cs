namespace Digsite.Engine;

// Bodies entering and leaving the simulation, kept in hierarchy depth order, and the groups that keep one
// rig's bodies from colliding with each other.
public sealed partial class PhysicsWorld
{
    internal void Add(RigidBody b)
    {
        var p = b.Transform.Position;
        if (!Collider.Finite(p)) throw new InvalidOperationException($"RigidBody on '{b.Name}': its object's position {p} is not finite.");
        if (b.queued) return;
        b.queued = true;
        pendingBodies.Add(b);
    }

    internal void Remove(RigidBody b)
    {
        if (b.jb is null) return;
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            var j = joints[i];
            if (j.ownBody == b || j.ConnectedBody == b) Release(j);
        }
        // Its colliders fall back to a body further up or become static at the next flush.
        for (int i = b.colliders.Count - 1; i >= 0; i--)
        {
            var c = b.colliders[i];
            Detach(c);
            Queue(c);
        }
        world.Remove(b.jb);
        b.jb = null;
        b.dormant = false;
        drivenDirty = true;
        b.liveColliders = 0;
        bodies.Remove(b);
        groupsDirty = true;
        jointsDirty = true;
    }

    private void Create(RigidBody b)
    {
        var t = b.Transform;
        var jb = world.CreateRigidBody();
        jb.Tag = b;
        jb.Position = Conv.J(t.Position);
        jb.Orientation = Conv.J(t.Rotation);
        b.jb = jb;
        b.ApplyAll();
        b.lastVersion = t.Version;
        b.targetPosition = t.Position;
        b.targetRotation = t.Rotation;
        t.KeepStepPoses(stepClock);
        b.depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) b.depth++;
        int at = bodies.Count;
        while (at > 0 && bodies[at - 1].depth > b.depth) at--;
        bodies.Insert(at, b);
        drivenDirty = true;
        groupsDirty = true;   // settled once the whole batch of bodies is in
        jointsDirty = true;
        // Colliders already in the world below this body now ride on it.
        colliderScratch.Clear();
        b.SceneObject.GetComponentsInChildren(colliderScratch);
        foreach (var c in colliderScratch)
        {
            if (c.registered && c.body != b && c.FindBody() == b) Queue(c);
            // Switched off before it was ever enabled (a rig built with its bone colliders off): the flush
            // builds it parked, so a death that switches it on costs nothing.
            else if (c.world is null && !c.Enabled && !c.IsDestroyed && c.FindBody() == b)
            {
                c.world = this;
                if (c.id == 0) c.id = ++nextId;
                Queue(c);
            }
        }
        colliderScratch.Clear();
    }

    /// <summary>A body's group is the top-most body above it (itself included); one group never collides with itself.</summary>
    private void RecomputeGroups()
    {
        groupsDirty = false;
        bool regroup = false;
        int pass = ++groupPass;
        foreach (var b in bodies)
        {
            var was = b.group;
            b.group = b;
            for (var o = b.SceneObject.Parent; o is not null; o = o.Parent)
            {
                var rb = o.GetComponent<RigidBody>();
                if (rb is null || rb.jb is null) continue;
                // Parents come first in the list: the nearest body above, already settled, has the top-most one.
                if (rb.groupPass == pass)
                {
                    b.group = rb.group;
                    break;
                }
                b.group = rb;
            }
            b.groupPass = pass;
            if (was is not null && was != b.group && b.colliders.Count > 0) regroup = true;
        }
        // The tree judged its pairs by the old groups (a body switched on or off above others in one
        // hierarchy): have it judge them all again. Nothing in a running game does this.
        if (regroup) world.DynamicTree.Filter = TreeFilter;
    }
}
