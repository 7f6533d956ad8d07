using System.Numerics;

namespace Digsite.Engine;

/// <summary>
/// A camera rig: keeps the driven <see cref="Camera"/> at <see cref="Follow"/> plus <see cref="Offset"/>
/// and aims it at <see cref="LookAt"/>. Both the eye and the aim point move as critically damped springs,
/// so a change of targets (even both at once, to a far-away object) starts and ends without a jolt.
/// Runs in late update, after the frame's movement, so the view never lags a frame behind the targets.
/// A target with a <see cref="RenderInterpolation"/> (its own or an ancestor's) is followed at its render
/// position, so the view moves as evenly as the target is drawn.
/// </summary>
public sealed class VirtualCamera : Component
{
    private Vector3 eye, aim, eyeVelocity, aimVelocity;
    private bool placed;
    private float shakeAmplitude, shakeDuration, shakeLeft, shakeClock;
    private Vector3 shakeApplied;

    /// <summary>The object the eye follows; without one the eye stays where it is.</summary>
    public Transform? Follow { get; set; }

    /// <summary>The object the camera aims at; without one it aims at <see cref="Follow"/>.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Eye position relative to the follow target, in world axes (not turned with the target).</summary>
    public Vector3 Offset { get; set; } = new(0f, 9f, -8f);

    /// <summary>Shift of the aim point from the look-at target, in world axes (aim at the chest, not the feet).</summary>
    public Vector3 LookOffset { get; set; } = new(0f, 1f, 0f);

    /// <summary>
    /// World units either side of the aim point that stay in view across the camera's width, however narrow
    /// its <see cref="Camera.Aspect"/>: a narrower view pulls the eye back along the line from the aim point
    /// through <see cref="Offset"/>, keeping the angle of view; a wide one stays at the offset. 0 turns it off.
    /// </summary>
    public float MinHalfWidth { get; set; }

    /// <summary>Approximate seconds the eye needs to catch up with a moved target; 0 snaps.</summary>
    public float Damping { get; set; } = 0.25f;

    /// <summary>Approximate seconds the aim needs to catch up; 0 snaps.</summary>
    public float LookDamping { get; set; } = 0.2f;

    /// <summary>The camera moved by this rig; when unset, the camera on this object, else the scene's main one.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Sets both targets at once, as a cut-scene event does; the view glides to the new target.</summary>
    public void SetTargets(Transform? target)
    {
        Follow = target;
        LookAt = target;
    }

    /// <summary>Puts the camera on its targets at once (after a level restart, say), without damping.</summary>
    public void Snap()
    {
        placed = false;
        LateUpdateNow(0f);
    }

    /// <summary>
    /// Rumbles the eye by up to <paramref name="amplitude"/> units, fading out over <paramref name="duration"/>
    /// seconds; the aim stays, so the view trembles around its target. A stronger shake replaces a weaker one.
    /// </summary>
    public void Shake(float amplitude, float duration)
    {
        if (!(amplitude > 0f) || !(duration > 0f)) return;
        if (shakeLeft > 0f && shakeAmplitude * (shakeLeft / shakeDuration) > amplitude) return;
        shakeAmplitude = amplitude;
        shakeDuration = duration;
        shakeLeft = duration;
    }

    /// <summary>True while a shake is running.</summary>
    public bool Shaking => shakeLeft > 0f;

    protected internal override void OnLateUpdate() => LateUpdateNow(Time.DeltaTime);

    private void LateUpdateNow(float dt)
    {
        var cam = Camera ?? GetComponent<Camera>() ?? Camera.Main(Scene);
        if (cam is null) return;
        var camTransform = cam.Transform;
        var lookTarget = LookAt ?? Follow;
        if (lookTarget is not null && lookTarget.SceneObject.IsDestroyed) lookTarget = null;
        var follow = Follow is not null && !Follow.SceneObject.IsDestroyed ? Follow : null;

        // Last frame's rumble is not where the camera stands.
        var standing = camTransform.Position - shakeApplied;
        // Targets moved in physics steps are followed where they are drawn, or the view would shake with the steps.
        var wantEye = follow is not null ? RenderInterpolation.RenderPositionOf(follow) + EyeOffset(cam) : standing;
        var wantAim = lookTarget is not null ? RenderInterpolation.RenderPositionOf(lookTarget) + LookOffset : standing + camTransform.Forward;

        if (!placed)
        {
            eye = wantEye;
            aim = wantAim;
            eyeVelocity = aimVelocity = Vector3.Zero;
            placed = true;
        }
        else
        {
            eye = SmoothDamp(eye, wantEye, ref eyeVelocity, Damping, dt);
            aim = SmoothDamp(aim, wantAim, ref aimVelocity, LookDamping, dt);
        }

        shakeApplied = NextShake(dt);
        camTransform.Position = eye + shakeApplied;
        if (lookTarget is not null) camTransform.LookAt(aim);
    }

    // Three sines of unrelated frequencies per axis: irregular enough to read as a rumble, and the same every run.
    private Vector3 NextShake(float dt)
    {
        if (shakeLeft <= 0f) return Vector3.Zero;
        shakeLeft = MathF.Max(0f, shakeLeft - dt);
        shakeClock += dt;
        float fade = shakeLeft / shakeDuration;
        float t = shakeClock;
        var wobble = new Vector3(
            MathF.Sin(t * 71f) * 0.6f + MathF.Sin(t * 113f + 1.3f) * 0.4f,
            MathF.Sin(t * 89f + 0.7f) * 0.6f + MathF.Sin(t * 131f + 2.1f) * 0.4f,
            MathF.Sin(t * 97f + 2.9f) * 0.6f + MathF.Sin(t * 149f + 0.4f) * 0.4f);
        return wobble * (shakeAmplitude * fade);
    }

    /// <summary>The eye's place relative to the follow target for this camera's view: <see cref="Offset"/>, pulled back for a narrow view.</summary>
    public Vector3 EyeOffset(Camera cam)
    {
        var reach = Offset - LookOffset;
        float distance = reach.Length();
        if (MinHalfWidth <= 0f || distance <= 0f) return Offset;
        float halfWidthPerUnit = cam.Aspect * MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float needed = MinHalfWidth / halfWidthPerUnit;
        return needed <= distance ? Offset : LookOffset + reach * (needed / distance);
    }

    /// <summary>
    /// Critically damped spring toward <paramref name="target"/>; <paramref name="smoothTime"/> is roughly the
    /// time to close most of the gap. Stable for any frame time, and it never overshoots a still target.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        if (smoothTime <= 0f)
        {
            velocity = Vector3.Zero;
            return target;
        }
        if (dt <= 0f) return current;
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Do not pass a still target: past it, stop on it.
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }
}
