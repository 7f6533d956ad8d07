using System.Numerics;

namespace Digsite.Engine;

/// <summary>
/// A named call that a clip makes at a moment of its timeline: the animator calls the method
/// <see cref="Function"/> on the components of its own object. A method with one parameter receives
/// <see cref="StringParameter"/>, <see cref="FloatParameter"/>, <see cref="IntParameter"/> or
/// <see cref="ObjectParameter"/>, whichever its parameter type takes.
/// </summary>
public sealed record AnimationEvent(float Time, string Function)
{
    public string? StringParameter { get; init; }
    public float FloatParameter { get; init; }
    public int IntParameter { get; init; }
    public object? ObjectParameter { get; init; }
}

/// <summary>
/// Keyframed local poses of named bones. Each bone may carry a rotation, a position and a scale
/// channel; a channel the clip leaves out is not touched by it, so a lower layer or the rest pose shows
/// through there. Keys are absolute local values, sampled with linear interpolation (rotations by
/// normalised lerp along the shorter arc); after its last key a channel holds that value, so a looping clip
/// should end on the pose it starts with. A clip is immutable once an animator has bound it; share one clip
/// between any number of rigs.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<BoneTrack> tracks = new();
    private readonly List<AnimationEvent> events = new();
    private AnimationEvent[]? sortedEvents;
    private bool frozen;

    public AnimationClip(string name, float length, bool loop)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(length) || length < 1e-3f)
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a length of at least 1 ms.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds from the first to the last frame; a looping clip's last frame meets its first.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<BoneTrack> Tracks => tracks;

    // The animator's sampling loop indexes the list itself: through the interface every track is a dispatch.
    internal List<BoneTrack> TrackList => tracks;

    /// <summary>Events ordered by time (stable for equal times).</summary>
    public IReadOnlyList<AnimationEvent> Events => SortedEvents;

    internal AnimationEvent[] SortedEvents => sortedEvents ??= SortEvents();

    /// <summary>Keys of the local rotation of <paramref name="bone"/>, as Euler degrees (z, then x, then y).</summary>
    public AnimationClip Rotate(string bone, params (float time, Vector3 euler)[] keys)
    {
        var converted = new (float, Quaternion)[keys.Length];
        for (int i = 0; i < keys.Length; i++) converted[i] = (keys[i].time, MathUtil.FromEuler(keys[i].euler));
        return Rotate(bone, converted);
    }

    public AnimationClip Rotate(string bone, params (float time, Quaternion rotation)[] keys)
    {
        var track = Track(bone);
        if (track.RotationTimes.Length > 0) throw Duplicate(bone, "rotation");
        (track.RotationTimes, track.Rotations) = Check(bone, "rotation", keys);
        // Neighbouring keys on the same hemisphere, so sampling never turns the long way round.
        for (int i = 1; i < track.Rotations.Length; i++)
            if (Quaternion.Dot(track.Rotations[i - 1], track.Rotations[i]) < 0) track.Rotations[i] = -track.Rotations[i];
        for (int i = 0; i < track.Rotations.Length; i++) track.Rotations[i] = Quaternion.Normalize(track.Rotations[i]);
        return this;
    }

    /// <summary>Keys of the local position of <paramref name="bone"/>.</summary>
    public AnimationClip Move(string bone, params (float time, Vector3 position)[] keys)
    {
        var track = Track(bone);
        if (track.PositionTimes.Length > 0) throw Duplicate(bone, "position");
        (track.PositionTimes, track.Positions) = Check(bone, "position", keys);
        return this;
    }

    /// <summary>Keys of the local scale of <paramref name="bone"/>.</summary>
    public AnimationClip Scale(string bone, params (float time, Vector3 scale)[] keys)
    {
        var track = Track(bone);
        if (track.ScaleTimes.Length > 0) throw Duplicate(bone, "scale");
        (track.ScaleTimes, track.Scales) = Check(bone, "scale", keys);
        return this;
    }

    /// <summary>Adds a call of <paramref name="function"/> at <paramref name="time"/> seconds into the clip.</summary>
    public AnimationClip Event(float time, string function, string? stringParameter = null) =>
        Event(new AnimationEvent(time, function) { StringParameter = stringParameter });

    public AnimationClip Event(AnimationEvent e)
    {
        EnsureEditable();
        ArgumentException.ThrowIfNullOrEmpty(e.Function);
        if (!float.IsFinite(e.Time) || e.Time < 0 || e.Time > Length)
            throw new ArgumentOutOfRangeException(nameof(e), e.Time, $"Event '{e.Function}' of clip '{Name}' lies outside 0..{Length} s.");
        events.Add(e);
        sortedEvents = null;
        return this;
    }

    /// <summary>Called by the animator that first binds the clip: later edits would desynchronise bound rigs.</summary>
    internal void Freeze()
    {
        frozen = true;
        sortedEvents ??= SortEvents();
    }

    private BoneTrack Track(string bone)
    {
        EnsureEditable();
        ArgumentException.ThrowIfNullOrEmpty(bone);
        foreach (var t in tracks) if (t.Bone == bone) return t;
        var track = new BoneTrack(bone);
        tracks.Add(track);
        return track;
    }

    private void EnsureEditable()
    {
        if (frozen) throw new InvalidOperationException($"Clip '{Name}' is already in use by an animator and can no longer change.");
    }

    private InvalidOperationException Duplicate(string bone, string channel) =>
        new($"Clip '{Name}' already has {channel} keys for bone '{bone}'.");

    private (float[] times, T[] values) Check<T>(string bone, string channel, (float time, T value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException($"Clip '{Name}': {channel} of '{bone}' needs at least one key.", nameof(keys));
        var times = new float[keys.Length];
        var values = new T[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            float t = keys[i].time;
            if (!float.IsFinite(t) || t < 0 || t > Length + 1e-5f)
                throw new ArgumentOutOfRangeException(nameof(keys), t, $"Clip '{Name}': {channel} key of '{bone}' at {t} s lies outside 0..{Length} s.");
            if (i > 0 && t <= times[i - 1])
                throw new ArgumentException($"Clip '{Name}': {channel} keys of '{bone}' must have rising times ({times[i - 1]} then {t}).", nameof(keys));
            if (!Finite(keys[i].value))
                throw new ArgumentException($"Clip '{Name}': {channel} key of '{bone}' at {t} s is not finite.", nameof(keys));
            times[i] = t;
            values[i] = keys[i].value;
        }
        return (times, values);
    }

    private static bool Finite<T>(T value) => value switch
    {
        Vector3 v => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z),
        Quaternion q => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f,
        _ => true,
    };

    private AnimationEvent[] SortEvents()
    {
        var arr = events.ToArray();
        // Insertion sort keeps events of equal time in the order they were added.
        for (int i = 1; i < arr.Length; i++)
        {
            var e = arr[i];
            int j = i - 1;
            while (j >= 0 && arr[j].Time > e.Time) { arr[j + 1] = arr[j]; j--; }
            arr[j + 1] = e;
        }
        return arr;
    }

    public override string ToString() => $"Clip {Name} ({Length} s{(Loop ? ", loop" : "")})";
}

/// <summary>The keys of one bone in one clip; empty arrays for channels the clip leaves alone.</summary>
public sealed class BoneTrack
{
    internal BoneTrack(string bone) => Bone = bone;

    public string Bone { get; }
    public float[] RotationTimes { get; internal set; } = [];
    public Quaternion[] Rotations { get; internal set; } = [];
    public float[] PositionTimes { get; internal set; } = [];
    public Vector3[] Positions { get; internal set; } = [];
    public float[] ScaleTimes { get; internal set; } = [];
    public Vector3[] Scales { get; internal set; } = [];

    public bool HasRotation => RotationTimes.Length > 0;
    public bool HasPosition => PositionTimes.Length > 0;
    public bool HasScale => ScaleTimes.Length > 0;

    /// <summary>Index of the last key at or before <paramref name="t"/> and the fraction toward the next one.</summary>
    internal static int Locate(float[] times, float t, out float fraction)
    {
        int n = times.Length;
        if (n == 1 || t <= times[0]) { fraction = 0; return 0; }
        if (t >= times[n - 1]) { fraction = 0; return n - 1; }
        int lo = 0, hi = n - 1; // times[lo] <= t < times[hi]
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        fraction = (t - times[lo]) / (times[hi] - times[lo]);
        return lo;
    }

    internal Quaternion SampleRotation(float t)
    {
        int i = Locate(RotationTimes, t, out float f);
        if (f <= 0) return Rotations[i];
        return Quaternion.Normalize(Quaternion.Lerp(Rotations[i], Rotations[i + 1], f));
    }

    internal Vector3 SamplePosition(float t)
    {
        int i = Locate(PositionTimes, t, out float f);
        return f <= 0 ? Positions[i] : Vector3.Lerp(Positions[i], Positions[i + 1], f);
    }

    internal Vector3 SampleScale(float t)
    {
        int i = Locate(ScaleTimes, t, out float f);
        return f <= 0 ? Scales[i] : Vector3.Lerp(Scales[i], Scales[i + 1], f);
    }
}
