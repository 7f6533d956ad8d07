namespace Digsite.Engine;

/// <summary>
/// The scene's clocks. <see cref="DeltaTime"/> is the physics step inside physics-step work and the
/// frame time inside frame work, so components read the right one without knowing where they run.
/// </summary>
public sealed class SceneTime
{
    /// <summary>
    /// Slack for comparing clock readings with due times. Clocks add float frame times, so a wait of
    /// exactly 25 frames of 0.02 s would otherwise come due a frame late.
    /// </summary>
    internal const double Tolerance = 1e-6;

    private float stepTime = 0.02f;
    private float maxFrameTime = 1f / 3f;

    /// <summary>Fixed physics step in seconds; must be positive, or the loop would never catch up.</summary>
    public float StepTime
    {
        get => stepTime;
        set => stepTime = Positive(value, nameof(StepTime));
    }

    /// <summary>Longest frame the loop accepts; a stalled frame runs at most this much game time.</summary>
    public float MaxFrameTime
    {
        get => maxFrameTime;
        set => maxFrameTime = Positive(value, nameof(MaxFrameTime));
    }

    /// <summary>Time of the frame being run, after clamping.</summary>
    public float FrameTime { get; internal set; }

    /// <summary>Game time at the current frame, seconds since the scene started.</summary>
    public double FrameClock { get; internal set; }

    /// <summary>Game time at the current physics step.</summary>
    public double StepClock { get; internal set; }

    public long FrameCount { get; internal set; }
    public long StepCount { get; internal set; }

    /// <summary>
    /// How far frame work has got into the next physics step, in [0, 1): the step time left over in the
    /// accumulator after this frame's steps, as a share of a step. Drawing blends the last two step poses by
    /// it (<see cref="RenderInterpolation"/>), so motion made in 50 Hz steps looks even on a faster display.
    /// </summary>
    public float StepAlpha { get; internal set; }

    /// <summary>True while physics-step work runs.</summary>
    public bool InPhysicsStep { get; internal set; }

    public float DeltaTime => InPhysicsStep ? StepTime : FrameTime;

    /// <summary>Game time of the phase being run.</summary>
    public double Now => InPhysicsStep ? StepClock : FrameClock;

    /// <summary>True once frame work has reached game time <paramref name="due"/>.</summary>
    internal bool FrameReached(double due) => FrameClock + Tolerance >= due;

    /// <summary>
    /// The due time <paramref name="delay"/> seconds from now; a negative delay means now. The error names
    /// <paramref name="what"/> and <paramref name="subject"/>, put together only when it is thrown.
    /// </summary>
    internal double DueIn(float delay, string what, object? subject = null)
    {
        if (float.IsNaN(delay) || float.IsInfinity(delay))
            throw new ArgumentOutOfRangeException(nameof(delay), delay,
                $"{what}{(subject is null ? "" : $" '{subject}'")}: the delay must be a finite number of seconds.");
        return Now + Math.Max(0f, delay);
    }

    /// <summary><paramref name="left"/> as a share of <paramref name="step"/>, kept inside [0, 1).</summary>
    internal static float Fraction(double left, float step)
    {
        float a = (float)(left / step);
        if (!(a > 0f)) return 0f;
        return a < 1f ? a : MathF.BitDecrement(1f);
    }

    private static float Positive(float value, string name)
    {
        if (!(value > 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive number of seconds.");
        return value;
    }
}
