namespace Digsite.Engine;

/// <summary>One queued play: the sound, its volume after the master volume, and its pitch factor.</summary>
public readonly record struct SoundRequest(SoundDescription Sound, float Volume, float Pitch);

/// <summary>
/// The scene's sound: game code asks for plays, a front end takes them out each frame and makes them heard.
/// The engine itself makes no sound: without a front end (<see cref="HasOutput"/> false, as in tests and
/// headless runs) a play returns at once and costs nothing. A sound with a minimum interval is rate-limited
/// in game time, so a per-step event (digging) gives a steady rhythm instead of a buzz. Plays wait in a
/// small ring; when a frame asks for more than it holds, the extra plays are dropped, never allocated.
/// </summary>
public sealed class AudioSystem
{
    public const int QueueCapacity = 32;

    private readonly SceneTime time;
    private readonly SoundRequest[] queue = new SoundRequest[QueueCapacity];
    private readonly Dictionary<SoundDescription, double> lastPlayed = new();
    private readonly List<SoundDescription> preloads = new();
    private int head, count;
    private uint pitchState = 0x9E3779B9u;
    private float masterVolume = 1f;

    internal AudioSystem(SceneTime time) => this.time = time;

    /// <summary>Set by a front end that takes the plays; until then plays are ignored.</summary>
    public bool HasOutput { get; set; }

    /// <summary>Scales every play, in [0, 1]; the front end also applies it to the ambient loop.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(MasterVolume), value, "The master volume is not a number.");
            masterVolume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>While set, plays are ignored and the front end silences the ambient loop.</summary>
    public bool Muted { get; set; }

    /// <summary>A looping bed of sound the front end keeps playing under everything else; null for none.</summary>
    public SoundDescription? Ambient { get; set; }

    /// <summary>Played when a <see cref="Button"/> is clicked, and by front-end menus for their own buttons.</summary>
    public SoundDescription? ButtonSound { get; set; }

    /// <summary>Sounds the front end should render ahead, so their first play does not wait for synthesis.</summary>
    public IReadOnlyList<SoundDescription> Preloads => preloads;

    public void Preload(SoundDescription sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (!preloads.Contains(sound)) preloads.Add(sound);
    }

    /// <summary>Plays waiting for the front end.</summary>
    public int Pending => count;

    /// <summary>Plays dropped because the queue was full (a frame asked for more than it can sound).</summary>
    public int Dropped { get; private set; }

    /// <summary>
    /// Asks for <paramref name="sound"/> at <paramref name="volume"/> (times the master volume). Returns
    /// whether the play was queued: false without a front end, when muted or silent, inside the sound's
    /// minimum interval since its last play, or with the queue full.
    /// </summary>
    public bool Play(SoundDescription sound, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (!HasOutput || Muted) return false;
        float v = (float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f)) * masterVolume;
        if (v <= 0f) return false;
        double now = time.Now;
        bool limited = sound.MinInterval > 0f;
        if (limited && lastPlayed.TryGetValue(sound, out double last) && now - last < sound.MinInterval - SceneTime.Tolerance) return false;
        if (count == queue.Length)
        {
            Dropped++;
            return false;
        }
        if (limited) lastPlayed[sound] = now;
        queue[(head + count) % queue.Length] = new SoundRequest(sound, v, PitchFor(sound));
        count++;
        return true;
    }

    /// <summary>Takes the oldest waiting play; the front end calls this until it answers false.</summary>
    public bool TryTake(out SoundRequest request)
    {
        if (count == 0)
        {
            request = default;
            return false;
        }
        request = queue[head];
        queue[head] = default;
        head = (head + 1) % queue.Length;
        count--;
        return true;
    }

    /// <summary>Forgets the waiting plays (a front end that cannot sound them, or a scene being left).</summary>
    public void Clear()
    {
        while (TryTake(out _)) { }
    }

    // Its own generator: pitch variation must not shift the game's random numbers, or a game with sound
    // would play out differently from the same seed without it.
    private float PitchFor(SoundDescription sound)
    {
        if (sound.PitchVariation <= 0f) return 1f;
        pitchState ^= pitchState << 13;
        pitchState ^= pitchState >> 17;
        pitchState ^= pitchState << 5;
        float u = pitchState / (float)uint.MaxValue * 2f - 1f;
        return 1f + sound.PitchVariation * u;
    }
}
