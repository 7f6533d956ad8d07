using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Digsite.Engine;

// Colliders switched off and on again keep their built shapes: parked off their body while off, put back
// when on (a ragdoll's bones at a death, a terrain block's trigger).
public sealed partial class PhysicsWorld
{
    private void Park(Collider c)
    {
        staticsVersion++;
        if (c.staticBody is not null) solidsVersion++;
        c.registered = false;
        c.parked = true;
        if (c.body is { } b)
        {
            bodyColliders.Remove(c);
            b.liveColliders--;
            // Off the body but kept built: a parked shape on an animated bone would otherwise be moved and
            // paired (and filtered out) every step for nothing.
            if (b.jb is not null)
                foreach (var s in c.shapes) b.jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            // Room for it to come back: a whole side's bones switched on in one step do not grow the list.
            bodyColliders.EnsureCapacity(bodyColliders.Count + ++parkedOnBodies);
        }
        else GridRemove(c);
        ColliderCount--;
    }

    private void Unpark(Collider c)
    {
        staticsVersion++;
        if (c.staticBody is not null) solidsVersion++;
        c.parked = false;
        c.registered = true;
        if (c.body is { } b)
        {
            parkedOnBodies--;
            Wake(b);
            b.liveColliders++;
            EnterShapes(c, b);
            c.poseVersion = int.MinValue;   // its offset is checked before the next step
            bodyColliders.Add(c);
        }
        else if (c.IsTrigger) GridInsert(c);
        ColliderCount++;
    }

    /// <summary>
    /// Puts a parked collider's shapes back on its body. A body woken since the last step (a death letting its
    /// bones go) is switched on by Jitter2 only when the step begins, and switching on takes every shape of it
    /// out of the tree and pairs it again, right after the pairing here: a fallen side's bones were paired
    /// twice in their first step. So the shapes enter as if the body were awake already, with a box that
    /// covers the path of the coming step (as Jitter2 stretches the boxes it re-inserts), and stay put in the
    /// tree through that step unless they outrun it.
    /// </summary>
    private void EnterShapes(Collider c, RigidBody b)
    {
        var jb = b.jb!;
        bool waking = !jb.IsActive && world.Islands.IsActive(jb.Island);
        if (!waking)
        {
            foreach (var s in c.shapes) jb.AddShape(s, MassInertiaUpdateMode.Preserve);
            return;
        }
        var sweep = StepPath(b);
        jb.Data.IsActive = true;   // only what the tree reads while the shape enters; Jitter2 wakes the body itself
        foreach (var s in c.shapes)
        {
            s.Enter(sweep);
            jb.AddShape(s, MassInertiaUpdateMode.Preserve);
            s.Entered();
        }
        jb.Data.IsActive = false;
    }

    /// <summary>Where a body just let go moves in the coming step: its velocity, the forces gathered for the step and gravity.</summary>
    private JVector StepPath(RigidBody b)
    {
        var jb = b.jb!;
        float dt = scene.Time.StepTime;
        var accel = b.pendingForce / b.Mass;
        if (b.UseGravity) accel += Conv.V(world.Gravity);
        return Conv.J((Conv.V(jb.Velocity) + accel * dt) * dt);
    }
}
