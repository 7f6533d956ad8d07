using System.Numerics;
using Jitter2.LinearMath;

namespace Digsite.Engine;

// Transforms into the simulation before the step, and back out after it.
public sealed partial class PhysicsWorld
{
    /// <summary>Static colliders whose transform changed (they tell us; nothing polls 10,000 blocks).</summary>
    private void SyncStatics()
    {
        for (int i = 0; i < dirtyStatics.Count; i++)
        {
            var c = dirtyStatics[i];
            c.staticDirty = false;
            staticsVersion++;
            if (c.staticBody is null && !c.gridOnly) continue;   // parked ones too: they come back where their object is
            var t = c.Transform;
            if (t.LossyScale != c.bakedScale)
            {
                Rebuild(c);
                continue;
            }
            var p = t.Position;
            if (!Collider.Finite(p))
            {
                Log.Error($"{c.GetType().Name} on '{c.Name}': position {p} is not finite; the collider stays where it was.");
                continue;
            }
            if (c.staticBody is { } sb)
            {
                solidsVersion++;
                sb.Position = Conv.J(p);
                sb.Orientation = Conv.J(t.Rotation);
                SolidPlace(c);
            }
            else
            {
                c.gridPosition = Conv.J(p);
                c.gridOrientation = Conv.J(t.Rotation);
            }
            if (c.inGrid)
            {
                GridRemove(c);
                GridInsert(c);
            }
        }
        dirtyStatics.Clear();
        // Scale changes queued rebuilds.
        if (pendingColliders.Count > 0) Flush();
    }

    /// <summary>How far a body just switched to dynamic may have been moved and still be driven there instead of teleported.</summary>
    private const float ReleaseDrive = 0.3f;

    // The bodies that are not dormant, in the order of the list of all: a level's hundreds of dormant bones
    // are not walked twice in every step to be passed over. Rebuilt after a body comes, goes, sleeps or wakes.
    private readonly List<RigidBody> driven = new();
    private bool drivenDirty;

    private void RefreshDriven()
    {
        if (!drivenDirty) return;
        drivenDirty = false;
        driven.Clear();
        for (int i = 0; i < bodies.Count; i++)
            if (!bodies[i].dormant) driven.Add(bodies[i]);
    }

    private void SyncBodies(float dt)
    {
        // The poses of this moment are the ones a dormant body starts from if it wakes before the next step.
        stepClock.Stamp++;
        RefreshDriven();
        for (int i = 0; i < driven.Count; i++)
        {
            var b = driven[i];
            if (b.IsKinematic && b.liveColliders == 0)
            {
                // Its pose is not read here: woken, it works out the one of this step (Transform.PoseAtStep).
                if (!b.dormant) Sleep(b);
                continue;
            }
            var jb = b.jb!;
            var t = b.Transform;
            if (t.Version != b.lastVersion)
            {
                b.lastVersion = t.Version;
                var p = t.Position;
                var r = t.Rotation;
                if (!Collider.Finite(p))
                {
                    if (!b.poseError) Log.Error($"RigidBody on '{b.Name}': position {p} is not finite; the body stays where it was.");
                    b.poseError = true;
                    continue;
                }
                b.poseError = false;
                if (b.IsKinematic)
                {
                    b.targetPosition = p;
                    b.targetRotation = r;
                }
                else if (b.released && Vector3.DistanceSquared(Conv.V(jb.Position), p) <= ReleaseDrive * ReleaseDrive)
                {
                    // Just let go (a ragdoll bone at a death) after a small move (its animation since the last
                    // step): it goes there at the speed that takes it there, as if kinematic for one more step.
                    // Teleporting every bone of a falling rig would cost more than the rest of the step.
                    b.targetPosition = p;
                    b.targetRotation = r;
                    Drive(b, dt);
                }
                else if (!Near(Conv.V(jb.Position), p) || !Near(Conv.Q(jb.Orientation), r))
                {
                    // Code moved a dynamic body: teleport, keep its velocity.
                    jb.Position = Conv.J(p);
                    jb.Orientation = Conv.J(r);
                }
            }
            if (b.IsKinematic) Drive(b, dt);
            b.released = false;
            b.ApplyForces(dt);
        }
    }

    /// <summary>A kinematic body with nothing to push stops following its transform and sleeps (see <see cref="RigidBody.dormant"/>).</summary>
    private void Sleep(RigidBody b)
    {
        var jb = b.jb!;
        b.dormant = true;
        drivenDirty = true;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        jb.SetActivationState(false);
    }

    /// <summary>
    /// Puts a dormant body where a driven one would be, at its transform's pose of the last step, moving as its
    /// rig's top body moves (a bone of a walking character), before it gets a shape or falls: the step after
    /// drives it on from there as ever. Without shapes the move costs Jitter2 nothing.
    /// </summary>
    internal void Wake(RigidBody b)
    {
        if (!b.dormant || b.jb is not { } jb) return;
        b.dormant = false;
        drivenDirty = true;
        // Where a driven body would have been sent in the last step; a move since then is driven in the next.
        bool moved = b.Transform.PoseAtStep(out b.targetPosition, out b.targetRotation, wakingTogether > 0 ? wakeChain : null);
        b.lastVersion = moved ? int.MinValue : b.Transform.Version;
        if (Collider.Finite(b.targetPosition))
        {
            jb.Position = Conv.J(b.targetPosition);
            jb.Orientation = Conv.J(b.targetRotation);
        }
        var lead = b.group;
        if (lead is not null && lead != b && lead.jb is { } lj && !lead.dormant)
        {
            jb.Velocity = lj.Velocity;
            jb.AngularVelocity = lj.AngularVelocity;
        }
        jb.SetActivationState(true);
    }

    /// <summary>Gives a kinematic body the velocity that lands it on its transform at the end of the step.</summary>
    private void Drive(RigidBody b, float dt)
    {
        var jb = b.jb!;
        var pos = Conv.V(jb.Position);
        var delta = b.targetPosition - pos;
        var rot = Conv.Q(jb.Orientation);
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            jb.Position = Conv.J(b.targetPosition);
            jb.Orientation = Conv.J(b.targetRotation);
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            return;
        }
        var dq = Quaternion.Normalize(b.targetRotation * Quaternion.Conjugate(rot));
        if (dq.W < 0) dq = -dq;
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float s = axis.Length();
        var angular = s > 1e-7f ? axis / s * (2f * MathF.Atan2(s, dq.W) / dt) : Vector3.Zero;
        var linear = delta.LengthSquared() > 1e-14f ? delta / dt : Vector3.Zero;
        if (linear == Vector3.Zero && angular == Vector3.Zero)
        {
            if (jb.Velocity.LengthSquared() != 0 || jb.AngularVelocity.LengthSquared() != 0)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
            return;
        }
        jb.Velocity = Conv.J(linear);
        jb.AngularVelocity = Conv.J(angular);
    }

    /// <summary>Colliders on children of their body follow the child's pose relative to the body.</summary>
    private void SyncColliderOffsets()
    {
        for (int i = 0; i < bodyColliders.Count; i++)
        {
            var c = bodyColliders[i];
            var t = c.Transform;
            if (t.Version == c.poseVersion) continue;
            c.poseVersion = t.Version;
            var b = c.body!;
            bool resized = false;
            if (t.LossyScale != c.bakedScale)
            {
                // Building the shape again would also drop its pairs and re-enter it in the tree. (A body
                // asleep has its tree entry left alone by Jitter2: that one is built again.)
                if (!b.jb!.IsActive || !c.Resize(t.LossyScale))
                {
                    Rebuild(c);
                    continue;
                }
                c.bakedScale = t.LossyScale;
                resized = true;
                b.jb.ClearContactCache();   // its cached points lie on the old surface
                b.jb.SetActivationState(true);
            }
            if (c.SceneObject == b.SceneObject)
            {
                if (resized)
                {
                    foreach (var s in c.shapes) s.Translation = Conv.J(c.LocalCenter * c.bakedScale);
                    b.ApplyMass();
                }
                continue;
            }
            RelativePose(b, c, out var relPos, out var relRot);
            var translation = Conv.J(relPos + Vector3.Transform(c.LocalCenter * c.bakedScale, relRot));
            var first = c.shapes.Count > 0 ? c.shapes[0] : null;
            if (first is null) continue;
            var old = Conv.V(first.Translation);
            if (!resized && Near(old, Conv.V(translation)) && Near(Conv.Q(JQuaternion.CreateFromMatrix(first.Transformation)), relRot)) continue;
            var rotation = Conv.M(relRot);
            foreach (var s in c.shapes)
            {
                s.Translation = translation;
                s.Transformation = rotation;
            }
            b.ApplyMass();
        }
        if (pendingColliders.Count > 0) Flush();
    }

    /// <summary>Dynamic bodies write their pose, parents before children so a ragdoll's bones land where the simulation put them.</summary>
    private void WriteBack()
    {
        // A dormant body is kinematic: the list of the others holds every dynamic one.
        RefreshDriven();
        for (int i = 0; i < driven.Count; i++)
        {
            var b = driven[i];
            if (b.IsKinematic || !b.jb!.IsActive) continue;
            Place(b.Transform, Conv.V(b.jb.Position), Conv.Q(b.jb.Orientation));
        }
        // Writing a parent touched its children's versions: none of this is a move by code.
        for (int i = 0; i < driven.Count; i++)
        {
            var b = driven[i];
            if (!b.IsKinematic) b.lastVersion = b.Transform.Version;
        }
    }

    /// <summary>Sets a world pose with one change of the transform (its children are marked once, not twice).</summary>
    private static void Place(Transform t, Vector3 position, Quaternion rotation)
    {
        var parent = t.Parent;
        if (parent is null)
        {
            t.SetLocalPositionAndRotation(position, rotation);
            return;
        }
        if (parent.LossyScale != Vector3.One)
        {
            t.SetPositionAndRotation(position, rotation);
            return;
        }
        var inv = Quaternion.Conjugate(parent.Rotation);
        t.SetLocalPositionAndRotation(Vector3.Transform(position - parent.Position, inv), inv * rotation);
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;
}
