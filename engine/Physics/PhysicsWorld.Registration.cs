using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Digsite.Engine;

// Bodies, colliders and joints entering and leaving the simulation. Components announce themselves when
// enabled; the world builds their Jitter2 parts at the next physics step (or ray cast), once everything
// enabled in the same batch is there, so a collider enabled before its body still lands on that body.
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBody> bodies = new();          // in hierarchy depth order
    private readonly StepClock stepClock = new();

    /// <summary>Rises whenever a collider comes, goes, switches or a static one moves: what queries around a still body could find.</summary>
    private int staticsVersion;

    /// <summary>Rises only when a static solid (ground, fence, rock) comes, goes, switches or moves: digging leaves it be.</summary>
    private int solidsVersion;

    /// <summary>Counts the steps whose poses sleeping bodies may need (see <see cref="Transform.PoseAtStep"/>).</summary>
    internal StepClock StepClock => stepClock;
    private readonly List<Collider> bodyColliders = new();    // registered colliders riding on bodies
    private readonly List<RagdollJoint> joints = new();
    private readonly List<RigidBody> pendingBodies = new();
    private readonly List<Collider> pendingColliders = new();
    private readonly List<Collider> dirtyStatics = new();
    private readonly Dictionary<ulong, ColliderShape> shapeById = new();
    private readonly List<RigidBodyShape> shapeScratch = new();
    private readonly List<Collider> colliderScratch = new();
    private bool groupsDirty;
    private int groupPass;
    private int parkedOnBodies;

    internal void Add(Collider c)
    {
        c.Validate();
        var p = c.Transform.Position;
        if (!Collider.Finite(p)) throw c.SetupError($"its object's position {p} is not finite");
        c.world = this;
        if (c.id == 0) c.id = ++nextId;
        Queue(c);
    }

    internal void Remove(Collider c)
    {
        DropPairs(c);
        if (!c.registered) return;
        // The shape stays in the simulation, switched off: a ragdoll's bone colliders come back on at a death,
        // and a terrain block's trigger goes off, without building or tearing down anything.
        Park(c);
    }

    internal void Forget(Collider c)
    {
        if (c.parked || c.registered) Detach(c);
    }

    /// <summary>Rebuilds the collider's shapes at the next flush; its overlaps carry over.</summary>
    internal void Rebuild(Collider c)
    {
        c.shapeDirty = true;
        Queue(c);
    }

    private void Queue(Collider c)
    {
        if (c.queued) return;
        c.queued = true;
        pendingColliders.Add(c);
    }

    internal void Add(RagdollJoint j)
    {
        j.Validate();
        if (!joints.Contains(j)) joints.Add(j);
        jointsDirty = true;
    }

    internal void Remove(RagdollJoint j)
    {
        Release(j);
        joints.Remove(j);
        jointsDirty = true;
    }

    /// <summary>Builds what was announced since the last step.</summary>
    /// <summary>
    /// Builds the simulation's parts of everything enabled so far now, at level load, rather than in the
    /// first step, which would otherwise carry a whole field's worth of colliders.
    /// </summary>
    public void Prepare()
    {
        Flush();
        SyncStatics();
    }

    private void Flush()
    {
        if (pendingBodies.Count > 0)
        {
            for (int i = 0; i < pendingBodies.Count; i++)
            {
                var b = pendingBodies[i];
                b.queued = false;
                if (b.jb is null && b.IsActiveAndEnabled) Create(b);
            }
            pendingBodies.Clear();
        }
        if (groupsDirty) RecomputeGroups();
        // Attaching may queue more (colliders moving onto a new body); the loop picks them up.
        for (int i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            c.queued = false;
            if (c.IsActiveAndEnabled) Attach(c);
            else if (!c.registered && !c.parked && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy && c.FindBody() is { jb: not null })
            {
                // Switched off before it ever took part (a ragdoll bone while alive): build it now, parked,
                // so switching it on later costs nothing.
                Attach(c);
                Park(c);
            }
        }
        pendingColliders.Clear();
    }

    private void Attach(Collider c)
    {
        staticsVersion++;
        var b = c.FindBody();
        if (b is not null && b.jb is null) b = null;
        if (b is null && !c.IsTrigger) solidsVersion++;
        if (c.registered && c.body == b && !c.shapeDirty) return;
        // A dented mesh keeps its triangles: move them instead of building thousands of shapes again.
        if (c.registered && c.body == b && c is MeshCollider mc && c.Transform.LossyScale == c.bakedScale && mc.Refit(c.bakedScale, world.DynamicTree))
        {
            c.shapeDirty = false;
            if (c.staticBody is not null) SolidPlace(c);
            return;
        }
        if (c.parked && c.body == b && !c.shapeDirty && c.Transform.LossyScale == c.bakedScale)
        {
            Unpark(c);
            return;
        }
        if (c.registered || c.parked) Detach(c);
        c.shapeDirty = false;
        if (b is not null && c is MeshCollider && !b.IsKinematic)
            throw c.SetupError($"a mesh collider cannot ride on the dynamic body of '{b.Name}'");

        var t = c.Transform;
        var scale = t.LossyScale;
        c.bakedScale = scale;
        shapeScratch.Clear();
        c.BuildShapes(scale, shapeScratch);
        var center = c.LocalCenter * scale;

        if (b is null && c.IsTrigger)
        {
            // Nothing moves a static trigger and nothing in Jitter2 pushes against it: it is found through the
            // grid alone, so ten thousand of them cost the simulation nothing.
            c.gridOnly = true;
            c.gridPosition = Conv.J(t.Position);
            c.gridOrientation = Conv.J(t.Rotation);
            foreach (var s in shapeScratch) c.shapes.Add(new ColliderShape(c, s, Conv.J(center), JMatrix.Identity));
            GridInsert(c);
            c.poseListener ??= PoseListener(c);
            t.PoseChanged += c.poseListener;
        }
        else if (b is null)
        {
            var sb = world.CreateRigidBody();
            sb.MotionType = MotionType.Static;
            sb.Tag = c;
            sb.Position = Conv.J(t.Position);
            sb.Orientation = Conv.J(t.Rotation);
            foreach (var s in shapeScratch) AddShape(c, sb, s, Conv.J(center), JMatrix.Identity);
            c.staticBody = sb;
            SolidPlace(c);
            c.poseListener ??= PoseListener(c);
            t.PoseChanged += c.poseListener;
        }
        else
        {
            Wake(b);
            b.liveColliders++;
            RelativePose(b, c, out var relPos, out var relRot);
            var translation = Conv.J(relPos + Vector3.Transform(center, relRot));
            var rotation = Conv.M(relRot);
            foreach (var s in shapeScratch) AddShape(c, b.jb!, s, translation, rotation);
            b.colliders.Add(c);
            bodyColliders.Add(c);
            b.ApplyMass();
        }
        shapeScratch.Clear();
        c.body = b;
        c.poseVersion = t.Version;
        c.registered = true;
        ColliderCount++;
    }

    private void AddShape(Collider c, Jitter2.Dynamics.RigidBody owner, RigidBodyShape s, JVector translation, JMatrix rotation)
    {
        var cs = new ColliderShape(c, s, translation, rotation);
        owner.AddShape(cs, MassInertiaUpdateMode.Preserve);
        c.shapes.Add(cs);
        shapeById[cs.ShapeId] = cs;
    }

    /// <summary>Takes the collider's shapes out of the simulation; its pairs stay (see <see cref="DropPairs"/>).</summary>
    private void Detach(Collider c)
    {
        staticsVersion++;
        if (c.staticBody is not null) solidsVersion++;
        foreach (var s in c.shapes) shapeById.Remove(s.ShapeId);
        if (c.body is { } b)
        {
            if (c.parked) parkedOnBodies--;
            if (b.jb is not null && !c.parked)
            {
                foreach (var s in c.shapes) b.jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                b.ApplyMass();
            }
            b.colliders.Remove(c);
            if (c.registered)
            {
                bodyColliders.Remove(c);
                b.liveColliders--;
            }
        }
        if (c.staticBody is not null)
        {
            SolidRemove(c);
            world.Remove(c.staticBody);
            c.staticBody = null;
            if (c.poseListener is not null) c.Transform.PoseChanged -= c.poseListener;
        }
        else if (c.gridOnly)
        {
            GridRemove(c);
            c.gridOnly = false;
            if (c.poseListener is not null) c.Transform.PoseChanged -= c.poseListener;
        }
        c.shapes.Clear();
        c.body = null;
        if (c.registered) ColliderCount--;
        c.registered = false;
        c.parked = false;
    }

    // Its own method: a lambda in Attach would make the method allocate its closure on every call (a death's
    // every bone switched on, refits too), whichever branch runs.
    private Action<Transform> PoseListener(Collider c) => _ => MarkStaticDirty(c);

    private void MarkStaticDirty(Collider c)
    {
        if (c.staticDirty) return;
        c.staticDirty = true;
        dirtyStatics.Add(c);
    }

    private static void RelativePose(RigidBody b, Collider c, out Vector3 pos, out Quaternion rot)
    {
        if (c.SceneObject == b.SceneObject)
        {
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
            return;
        }
        var inv = Quaternion.Inverse(b.Transform.Rotation);
        pos = Vector3.Transform(c.Transform.Position - b.Transform.Position, inv);
        rot = Quaternion.Normalize(inv * c.Transform.Rotation);
    }
}
