using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Digsite.Engine;

/// <summary>
/// A simulated body carrying the colliders on its object and on descendants without a body of their own.
/// Kinematic bodies follow their transform (the world gives them the velocity that gets them there, so they
/// push dynamic bodies properly); dynamic ones write their transform after each physics step, child bodies
/// too (a ragdoll bone moves its own object). Moving a dynamic body's transform from code teleports it.
/// Bodies of one object hierarchy (under the same top-most body) never touch each other.
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private Vector3 velocity, angularVelocity;
    private bool isKinematic, useGravity = true;
    private float linearDamping, angularDamping = 0.05f;
    private bool freezeX, freezeY, freezeZ;

    // Physics world bookkeeping.
    internal JBody? jb;
    internal bool queued;
    internal readonly List<Collider> colliders = new(1);   // a bone's body has one
    internal int lastVersion = int.MinValue;
    internal int depth;
    internal RigidBody group = null!;
    internal int groupPass;
    internal Vector3 targetPosition;
    internal Quaternion targetRotation = Quaternion.Identity;
    internal Vector3 pendingForce, pendingImpulse;
    internal bool poseError;
    /// <summary>Switched to dynamic since the last step: a move its transform got meanwhile is driven, not teleported.</summary>
    internal bool released;
    /// <summary>Its colliders that take part (not parked). A kinematic body without any pushes nothing.</summary>
    internal int liveColliders;
    /// <summary>
    /// Kinematic without a live collider (a living rig's bone): left asleep in Jitter2 and not driven, since
    /// nothing can touch it. It is put where its transform is when it gets a collider or is let go.
    /// </summary>
    internal bool dormant;

    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Mass of the body on '{SceneObject?.Name ?? "(unattached)"}' must be positive.");
            mass = value;
            if (jb is not null) ApplyMass();
        }
    }

    /// <summary>World velocity. A dynamic body reads back what the simulation left; a kinematic one what was set.</summary>
    public Vector3 Velocity
    {
        get => jb is not null && !isKinematic ? Conv.V(jb.Velocity) : velocity;
        set
        {
            velocity = value;
            if (jb is not null && !isKinematic)
            {
                jb.Velocity = Conv.J(value);
                if (value != Vector3.Zero) jb.SetActivationState(true);
            }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => jb is not null && !isKinematic ? Conv.V(jb.AngularVelocity) : angularVelocity;
        set
        {
            angularVelocity = value;
            if (jb is not null && !isKinematic)
            {
                jb.AngularVelocity = Conv.J(value);
                if (value != Vector3.Zero) jb.SetActivationState(true);
            }
        }
    }

    /// <summary>Switching to dynamic keeps the velocity the body had while it followed its transform; forces added before the switch are dropped.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            if (jb is not null && value) velocity = Conv.V(jb.Velocity);
            if (jb is not null && !value) Scene.Physics.Wake(this);
            isKinematic = value;
            if (jb is null) return;
            Scene.Physics.JointsChanged();
            jb.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            ApplyAxes();
            if (!value)
            {
                jb.SetActivationState(true);
                released = true;
                Scene.Physics.PairAgain(this);
            }
            else
            {
                // From now on the transform leads: aim at where the body is.
                targetPosition = Transform.Position;
                targetRotation = Transform.Rotation;
                lastVersion = Transform.Version;
            }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (jb is not null) jb.AffectedByGravity = value; }
    }

    /// <summary>Velocity lost per second, as a rate: v shrinks by 1 / (1 + damping × step time) each step.</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set { linearDamping = Math.Max(0f, value); if (jb is not null) ApplyDamping(); }
    }

    public float AngularDamping
    {
        get => angularDamping;
        set { angularDamping = Math.Max(0f, value); if (jb is not null) ApplyDamping(); }
    }

    public bool FreezeRotationX { get => freezeX; set { freezeX = value; ApplyAxes(); } }
    public bool FreezeRotationY { get => freezeY; set { freezeY = value; ApplyAxes(); } }
    public bool FreezeRotationZ { get => freezeZ; set { freezeZ = value; ApplyAxes(); } }

    /// <summary>All three rotation axes; a character body stays upright with X and Z frozen.</summary>
    public bool FreezeRotation
    {
        get => FreezeRotationX && FreezeRotationY && FreezeRotationZ;
        set { freezeX = freezeY = freezeZ = value; ApplyAxes(); }
    }

    /// <summary>True while the simulation has put the body to sleep (at rest for about a second).</summary>
    public bool IsSleeping => jb is not null && !jb.IsActive;

    /// <summary>
    /// <see cref="ForceMode.Force"/> acts over the coming physics step; <see cref="ForceMode.Impulse"/> and
    /// <see cref="ForceMode.VelocityChange"/> change the velocity at once. Kinematic bodies ignore all three.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !Collider.Finite(force)) return;
        // Forces gather until the next physics step turns them into one push over that step
        // (Jitter2's own forces would wait a step longer).
        if (mode == ForceMode.Force) { pendingForce += force; return; }
        if (jb is null)
        {
            // Not in the world yet (added this frame): apply when it arrives.
            pendingImpulse += mode == ForceMode.Impulse ? force : force * mass;
            return;
        }
        if (mode == ForceMode.Impulse) jb.ApplyImpulse(Conv.J(force), true);
        else Velocity = Velocity + force;
    }

    protected internal override void OnEnable() => Scene.Physics.Add(this);
    protected internal override void OnDisable() => Scene.Physics.Remove(this);

    /// <summary>Turns the forces gathered since the last step into this step's velocity change.</summary>
    internal void ApplyForces(float dt)
    {
        if (pendingForce == Vector3.Zero) return;
        if (!isKinematic && jb is not null) jb.ApplyImpulse(Conv.J(pendingForce * dt), true);
        pendingForce = Vector3.Zero;
    }

    /// <summary>Kept up to date on kinematic bodies too, so the switch to dynamic at a death has nothing to compute.</summary>
    internal void ApplyMass()
    {
        if (jb is null) return;
        jb.SetMassInertia(mass);
    }

    internal void ApplyDamping()
    {
        if (jb is null) return;
        float dt = Scene.Time.StepTime;
        jb.Damping = (Factor(linearDamping, dt), Factor(angularDamping, dt));
    }

    private static float Factor(float rate, float dt) => Math.Clamp(rate * dt / (1f + rate * dt), 0f, 1f);

    private MotionAxes appliedAxes = MotionAxes.All;

    private void ApplyAxes()
    {
        if (jb is null) return;
        var want = Axes();
        if (want == appliedAxes) return;
        appliedAxes = want;
        jb.AllowedMotion = want;
    }

    private MotionAxes Axes()
    {
        var axes = MotionAxes.All;
        // A kinematic body goes wherever its transform goes, frozen axes or not.
        if (isKinematic) return axes;
        if (freezeX) axes &= ~MotionAxes.AngularX;
        if (freezeY) axes &= ~MotionAxes.AngularY;
        if (freezeZ) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    internal void ApplyAll()
    {
        if (jb is null) return;
        appliedAxes = MotionAxes.All;   // a fresh Jitter2 body
        jb.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = useGravity;
        ApplyDamping();
        ApplyAxes();
        ApplyMass();
        if (!isKinematic)
        {
            jb.Velocity = Conv.J(velocity);
            jb.AngularVelocity = Conv.J(angularVelocity);
            if (pendingImpulse != Vector3.Zero) jb.ApplyImpulse(Conv.J(pendingImpulse), true);
        }
        pendingImpulse = Vector3.Zero;
    }
}
