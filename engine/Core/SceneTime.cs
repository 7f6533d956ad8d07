namespace Digsite.Engine;

/// <summary>
/// The scene's clocks. <see cref="DeltaTime"/> is the physics step inside physics-step work and the
/// frame time inside frame work, so components read the right one without knowing where they run.
/// </summary>
public sealed class SceneTime
{
    /// <summary>Fixed physics step in seconds.</summary>
    public float StepTime { get; set; } = 0.02f;

    /// <summary>Longest frame the loop accepts; a stalled frame runs at most this much game time.</summary>
    public float MaxFrameTime { get; set; } = 1f / 3f;

    /// <summary>Time of the frame being run, after clamping.</summary>
    public float FrameTime { get; internal set; }

    /// <summary>Game time at the current frame, seconds since the scene started.</summary>
    public double FrameClock { get; internal set; }

    /// <summary>Game time at the current physics step.</summary>
    public double StepClock { get; internal set; }

    public long FrameCount { get; internal set; }
    public long StepCount { get; internal set; }

    /// <summary>True while physics-step work runs.</summary>
    public bool InPhysicsStep { get; internal set; }

    public float DeltaTime => InPhysicsStep ? StepTime : FrameTime;

    /// <summary>Game time of the phase being run.</summary>
    public double Now => InPhysicsStep ? StepClock : FrameClock;
}
