namespace Digsite.Engine;

/// <summary>The shape of a layer's oscillator. <see cref="Noise"/> is white noise through a band-pass filter.</summary>
public enum Waveform { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// One voice of a sound: an oscillator (or filtered noise) with its own pitch glide, timing and envelope.
/// The envelope rises over <see cref="Attack"/> with a smooth curve, then falls exponentially with the time
/// constant <see cref="Decay"/> (0 holds the level), and always fades out over the layer's last few
/// milliseconds, so no layer ends in a click.
/// </summary>
public sealed record SoundLayer
{
    private readonly float frequency = 440f, endFrequency, level = 1f, start, length, attack = 0.005f, decay;
    private readonly float q = 1f, vibratoRate, vibratoDepth, tremoloRate, tremoloDepth;

    public SoundLayer(Waveform wave, float frequency, float endFrequency = 0f)
    {
        Wave = wave;
        Frequency = frequency;
        EndFrequency = endFrequency;
    }

    public Waveform Wave { get; init; }

    /// <summary>Pitch in Hz at the layer's start; for noise the centre of its band, 0 for unfiltered noise.</summary>
    public float Frequency { get => frequency; init => frequency = NonNegative(value, nameof(Frequency)); }

    /// <summary>Pitch the layer glides to (exponentially) by its end; 0 keeps <see cref="Frequency"/>.</summary>
    public float EndFrequency { get => endFrequency; init => endFrequency = NonNegative(value, nameof(EndFrequency)); }

    /// <summary>Loudness relative to the other layers; every layer's raw signal is brought to the same strength first.</summary>
    public float Level { get => level; init => level = NonNegative(value, nameof(Level)); }

    /// <summary>Seconds after the sound's start that the layer begins.</summary>
    public float Start { get => start; init => start = NonNegative(value, nameof(Start)); }

    /// <summary>Seconds the layer lasts; 0 lasts to the end of the sound.</summary>
    public float Length { get => length; init => length = NonNegative(value, nameof(Length)); }

    public float Attack { get => attack; init => attack = NonNegative(value, nameof(Attack)); }

    /// <summary>Seconds for the level to fall to 1/e after the attack; 0 holds it.</summary>
    public float Decay { get => decay; init => decay = NonNegative(value, nameof(Decay)); }

    /// <summary>Sharpness of a noise layer's band: about 0.7 is broad, 5 and more nearly a whistle.</summary>
    public float Q { get => q; init => q = Positive(value, nameof(Q)); }

    /// <summary>Pitch wobble: cycles per second and depth as a fraction of the pitch.</summary>
    public float VibratoRate { get => vibratoRate; init => vibratoRate = NonNegative(value, nameof(VibratoRate)); }
    public float VibratoDepth { get => vibratoDepth; init => vibratoDepth = Fraction(value, nameof(VibratoDepth)); }

    /// <summary>Loudness swell: cycles per second and how far the level dips at the trough, in [0, 1].</summary>
    public float TremoloRate { get => tremoloRate; init => tremoloRate = NonNegative(value, nameof(TremoloRate)); }
    public float TremoloDepth { get => tremoloDepth; init => tremoloDepth = Fraction(value, nameof(TremoloDepth)); }

    internal static float NonNegative(float value, string name)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of zero or more.");
        return value;
    }

    private static float Positive(float value, string name)
    {
        if (!(value > 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive finite number.");
        return value;
    }

    internal static float Fraction(float value, string name)
    {
        if (!(value >= 0f && value <= 1f))
            throw new ArgumentOutOfRangeException(name, value, $"{name} must lie in [0, 1].");
        return value;
    }
}

/// <summary>
/// A sound as a synthesis recipe: layers of oscillators and noise mixed over <see cref="Duration"/> and
/// scaled so the loudest sample reaches <see cref="Volume"/> of full scale. A front end renders it once
/// (<see cref="SoundSynth"/>) and replays the result; identity is by reference, so one description is one
/// cached sound and one rate limit.
/// </summary>
public sealed class SoundDescription
{
    /// <summary>Longest sound a description may ask for; longer ones would cost start-up time and memory.</summary>
    public const float MaxDuration = 30f;

    private readonly float pitchVariation, minInterval;

    public SoundDescription(string name, float duration, float volume, params SoundLayer[] layers)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(layers);
        if (!(duration > 0f && duration <= MaxDuration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"Sound '{name}': the duration must lie in (0, {MaxDuration}] seconds.");
        if (!(volume > 0f && volume <= 1f))
            throw new ArgumentOutOfRangeException(nameof(volume), volume, $"Sound '{name}': the volume is a share of full scale in (0, 1].");
        if (layers.Length == 0) throw new ArgumentException($"Sound '{name}' has no layers.", nameof(layers));
        foreach (var layer in layers)
        {
            ArgumentNullException.ThrowIfNull(layer, nameof(layers));
            if (layer.Start >= duration)
                throw new ArgumentException($"Sound '{name}': a layer starts at {layer.Start} s, at or after the sound's end ({duration} s).", nameof(layers));
        }
        Name = name;
        Duration = duration;
        Volume = volume;
        Layers = layers.ToArray();
    }

    public string Name { get; }
    public float Duration { get; }

    /// <summary>Peak of the rendered sound as a share of full scale.</summary>
    public float Volume { get; }

    public IReadOnlyList<SoundLayer> Layers { get; }

    /// <summary>Each play shifts the pitch by a random factor in [1 - v, 1 + v], v at most 0.5, so repeats do not sound alike.</summary>
    public float PitchVariation
    {
        get => pitchVariation;
        init => pitchVariation = value is >= 0f and <= 0.5f ? value
            : throw new ArgumentOutOfRangeException(nameof(PitchVariation), value, "PitchVariation must lie in [0, 0.5].");
    }

    /// <summary>Seconds of game time that must pass between two plays; plays inside it are dropped.</summary>
    public float MinInterval { get => minInterval; init => minInterval = SoundLayer.NonNegative(value, nameof(MinInterval)); }

    /// <summary>
    /// Rendered to repeat without a seam: the end runs on into the start. Meant for an ambient bed
    /// (<see cref="AudioSystem.Ambient"/>); played as a one-shot it sounds once.
    /// </summary>
    public bool Loop { get; init; }

    /// <summary>Seed of the noise, so a description always renders the same samples.</summary>
    public int Seed { get; init; } = 1;

    public override string ToString() => $"sound '{Name}'";
}
