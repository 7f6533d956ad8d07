namespace Digsite.Engine;

public enum WaitKind : byte { NextFrame, NextPhysicsStep, Seconds }

/// <summary>
/// What a routine waits for, yielded from an <c>IEnumerator&lt;Wait&gt;</c>. A small value, so yielding allocates nothing.
/// </summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Duration;

    private Wait(WaitKind kind, float duration) { Kind = kind; Duration = duration; }

    public static Wait NextFrame => new(WaitKind.NextFrame, 0);
    public static Wait NextPhysicsStep => new(WaitKind.NextPhysicsStep, 0);

    /// <summary>Resumes in the first frame whose game time is at least <paramref name="seconds"/> later.</summary>
    public static Wait Seconds(float seconds) =>
        float.IsNaN(seconds) || float.IsInfinity(seconds)
            ? throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A routine cannot wait a non-finite number of seconds.")
            : new(WaitKind.Seconds, seconds);
}
