using System.Numerics;

namespace Digsite.Engine;

/// <summary>
/// A value animated over time, advanced by the frame loop. Start values are taken when the tween is
/// created. A tween whose target has been destroyed stops silently and never calls its completion.
/// </summary>
public abstract class Tween
{
    private Action? onComplete;

    private const float EndSlack = 1e-5f;

    protected Tween(float duration)
    {
        if (float.IsNaN(duration) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"{GetType().Name}: a tween needs a finite duration.");
        Duration = Math.Max(0f, duration);
    }

    public float Duration { get; }
    public float Elapsed { get; private set; }
    public Ease Ease { get; private set; } = Easing.Default;
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public Tween OnComplete(Action callback) { onComplete += callback; return this; }

    /// <summary>Stops the tween where it is; its completion is not called.</summary>
    public void Kill() => IsActive = false;

    protected abstract bool TargetGone { get; }

    /// <summary>What the tween works on, for error messages.</summary>
    internal abstract string TargetName { get; }

    /// <summary>Applies progress <paramref name="t"/> in [0, 1]; <paramref name="eased"/> is the eased value.</summary>
    protected abstract void Apply(float t, float eased);

    /// <summary>Returns false once the tween is over.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (TargetGone) { IsActive = false; return false; }
        Elapsed += dt;
        float t = Duration <= 0f ? 1f : MathUtil.Clamp01(Elapsed / Duration);
        // Summed float frame times fall a hair short of the duration (25 x 0.02f < 0.5); that is the end.
        if (t > 1f - EndSlack) t = 1f;
        Apply(t, t >= 1f ? 1f : Easing.Apply(Ease, t));
        if (t < 1f) return true;
        IsActive = false;
        IsComplete = true;
        onComplete?.Invoke();
        return false;
    }
}

public enum RotateMode
{
    /// <summary>The shortest way to the target rotation.</summary>
    Fast,
    /// <summary>Each Euler angle runs from its current value to the target value, turning past 360 if asked.</summary>
    FullEuler,
}

internal abstract class TransformTween : Tween
{
    protected readonly Transform target;
    protected TransformTween(Transform target, float duration) : base(duration) => this.target = target;
    protected override bool TargetGone => target.SceneObject.IsDestroyed;
    internal override string TargetName => $"'{target.SceneObject.Name}'";
    internal bool Targets(Transform t) => target == t;
}

internal sealed class MoveTween(Transform target, Vector3 to, float duration, bool local) : TransformTween(target, duration)
{
    private readonly Vector3 from = local ? target.LocalPosition : target.Position;

    protected override void Apply(float t, float e)
    {
        var p = t >= 1f ? to : Vector3.Lerp(from, to, e);
        if (local) target.LocalPosition = p; else target.Position = p;
    }
}

internal sealed class LocalJumpTween(Transform target, Vector3 to, float power, int jumps, float duration) : TransformTween(target, duration)
{
    private readonly Vector3 from = target.LocalPosition;
    private readonly int jumps = Math.Max(1, jumps);

    protected override void Apply(float t, float e)
    {
        if (t >= 1f) { target.LocalPosition = to; return; }
        // Progress follows the easing; each hop is a parabola over its share of the raw time.
        var p = Vector3.Lerp(from, to, e);
        float hop = t * jumps % 1f;
        p.Y += power * 4f * hop * (1f - hop);
        target.LocalPosition = p;
    }
}

internal sealed class LocalRotateTween : TransformTween
{
    private readonly Quaternion fromQ, toQ;
    private readonly Vector3 fromEuler, toEuler;
    private readonly RotateMode mode;

    public LocalRotateTween(Transform target, Vector3 euler, float duration, RotateMode mode) : base(target, duration)
    {
        this.mode = mode;
        fromQ = target.LocalRotation;
        toQ = MathUtil.FromEuler(euler);
        fromEuler = target.LocalEulerAngles;
        toEuler = euler;
    }

    protected override void Apply(float t, float e)
    {
        if (t >= 1f) { target.LocalRotation = toQ; return; }
        target.LocalRotation = mode == RotateMode.Fast
            ? Quaternion.Slerp(fromQ, toQ, e)
            : MathUtil.FromEuler(Vector3.Lerp(fromEuler, toEuler, e));
    }
}

internal sealed class ScaleTween(Transform target, Vector3 to, float duration) : TransformTween(target, duration)
{
    private readonly Vector3 from = target.LocalScale;

    protected override void Apply(float t, float e) => target.LocalScale = t >= 1f ? to : Vector3.Lerp(from, to, e);
}

/// <summary>
/// Pushes the scale out by <c>punch</c> and lets it swing back to where it started.
/// Vibrato is the number of extra swings; elasticity in [0, 1] is how far each swing passes the start (0: never).
/// </summary>
internal sealed class PunchScaleTween(Transform target, Vector3 punch, float duration, int vibrato, float elasticity) : TransformTween(target, duration)
{
    private readonly Vector3 from = target.LocalScale;
    private readonly int swings = Math.Max(0, vibrato) + 1;
    private readonly float elasticity = MathUtil.Clamp01(elasticity);

    protected override void Apply(float t, float e)
    {
        if (t >= 1f) { target.LocalScale = from; return; }
        // Raw time: a punch reads as a spring, not as an eased move.
        float wave = MathF.Sin(MathF.PI * swings * t);
        if (wave < 0) wave *= elasticity;
        target.LocalScale = from + punch * wave * (1f - t * (swings > 1 ? 1f : 0f));
    }
}

internal sealed class FadeTween(Graphic target, float to, float duration) : Tween(duration)
{
    private readonly float from = target.Color.A;
    protected override bool TargetGone => target.IsDestroyed;
    internal override string TargetName => target.ToString();

    protected override void Apply(float t, float e) => target.Color = target.Color.WithAlpha(t >= 1f ? to : MathUtil.Lerp(from, to, e));
}

internal sealed class CallbackTween(Component owner, float duration, Action<float> step) : Tween(duration)
{
    protected override bool TargetGone => owner.IsDestroyed;
    internal override string TargetName => owner.ToString();
    protected override void Apply(float t, float e) => step(e);
}
