namespace Digsite.Engine;

/// <summary>
/// Renders a <see cref="SoundDescription"/> into 16-bit mono samples. Pure and deterministic: the same
/// description gives the same samples on every machine, so tests check what the player hears.
/// Every layer starts from silence and fades to silence, and the mix is scaled so its loudest sample is
/// the description's volume; a looping sound has its tail blended into its head so the seam is smooth.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>Each layer fades out over its last few milliseconds: an abrupt stop is heard as a click.</summary>
    internal const float EndFade = 0.008f;

    /// <summary>A shorter rise than this clicks, whatever the description asks for.</summary>
    internal const float MinAttack = 0.002f;

    /// <summary>How much of a loop's end is blended into its start.</summary>
    internal const float LoopBlend = 0.5f;

    private const float SineRms = 0.70710678f;

    /// <summary>The number of samples <see cref="Render"/> returns for <paramref name="sound"/>.</summary>
    public static int SampleCount(SoundDescription sound, int sampleRate = SampleRate) =>
        Math.Max(1, (int)MathF.Round(sound.Duration * sampleRate));

    public static short[] Render(SoundDescription sound, int sampleRate = SampleRate)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be at least 8000 Hz.");
        int n = SampleCount(sound, sampleRate);
        int blend = sound.Loop ? Math.Min((int)(LoopBlend * sampleRate), n / 4) : 0;
        var mix = new float[n + blend];
        var raw = new float[n + blend];
        for (int i = 0; i < sound.Layers.Count; i++) AddLayer(mix, raw, sound.Layers[i], unchecked(sound.Seed * 7919 + i), sampleRate);
        if (blend > 0) FoldLoop(mix, n, blend);
        return ToPcm(mix, n, sound.Volume);
    }

    private static void AddLayer(float[] mix, float[] raw, SoundLayer layer, int seed, int sampleRate)
    {
        int start = (int)MathF.Round(layer.Start * sampleRate);
        int len = layer.Length > 0f ? (int)MathF.Round(layer.Length * sampleRate) : mix.Length - start;
        len = Math.Min(len, mix.Length - start);
        if (len <= 2) return;
        Oscillate(layer, raw, len, sampleRate, seed);
        float rms = Rms(raw, len);
        if (rms < 1e-9f) return;
        float gain = layer.Level * SineRms / rms;
        Envelope envelope = new(layer, len, sampleRate);
        for (int i = 0; i < len; i++) mix[start + i] += raw[i] * gain * envelope.Next(i);
    }

    private static void Oscillate(SoundLayer layer, float[] into, int len, int sampleRate, int seed)
    {
        float f0 = layer.Frequency;
        float f1 = layer.EndFrequency > 0f ? layer.EndFrequency : f0;
        // An exponential glide sounds even to the ear: the same musical interval every moment.
        double glide = f0 > 0f && f1 > 0f ? Math.Pow(f1 / f0, 1.0 / len) : 1.0;
        double freq = f0, phase = 0;
        double vibratoStep = 2 * Math.PI * layer.VibratoRate / sampleRate;
        var noise = new NoiseSource(seed, sampleRate, layer.Q);
        for (int i = 0; i < len; i++)
        {
            double f = layer.VibratoDepth > 0f ? freq * (1 + layer.VibratoDepth * Math.Sin(vibratoStep * i)) : freq;
            double dt = f / sampleRate;
            into[i] = layer.Wave switch
            {
                Waveform.Sine => (float)Math.Sin(2 * Math.PI * phase),
                // Shifted a quarter turn so the triangle starts at zero like the sine.
                Waveform.Triangle => (float)(1 - 4 * Math.Abs(Wrap(phase + 0.25) - 0.5)),
                Waveform.Square => (float)((phase < 0.5 ? 1 : -1) + PolyBlep(phase, dt) - PolyBlep(Wrap(phase + 0.5), dt)),
                Waveform.Saw => (float)(2 * phase - 1 - PolyBlep(phase, dt)),
                _ => noise.Next((float)f),
            };
            phase = Wrap(phase + dt);
            freq *= glide;
        }
    }

    private static double Wrap(double p) => p - Math.Floor(p);

    /// <summary>Rounds off the jumps of square and saw waves, which would otherwise fold back as harsh aliases.</summary>
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { double x = t / dt; return x + x - x * x - 1; }
        if (t > 1 - dt) { double x = (t - 1) / dt; return x * x + x + x + 1; }
        return 0;
    }

    private static float Rms(float[] samples, int len)
    {
        double sum = 0;
        for (int i = 0; i < len; i++) sum += samples[i] * (double)samples[i];
        return (float)Math.Sqrt(sum / len);
    }

    /// <summary>
    /// Blends the <paramref name="blend"/> samples rendered past the loop's end into its start with equal
    /// power, so the last sample runs on into the first as if the sound had never stopped.
    /// </summary>
    private static void FoldLoop(float[] mix, int n, int blend)
    {
        for (int i = 0; i < blend; i++)
        {
            double w = 0.5 * Math.PI * i / blend;
            mix[i] = (float)(mix[i] * Math.Sin(w) + mix[n + i] * Math.Cos(w));
        }
    }

    private static short[] ToPcm(float[] mix, int n, float volume)
    {
        float peak = 0f;
        for (int i = 0; i < n; i++) peak = MathF.Max(peak, MathF.Abs(mix[i]));
        float scale = peak > 0f ? volume * short.MaxValue / peak : 0f;
        var pcm = new short[n];
        for (int i = 0; i < n; i++) pcm[i] = (short)Math.Clamp(MathF.Round(mix[i] * scale), -short.MaxValue, short.MaxValue);
        return pcm;
    }

    /// <summary>A layer's loudness over its samples: smooth rise, exponential fall, swell, fade at the end.</summary>
    private struct Envelope(SoundLayer layer, int len, int sampleRate)
    {
        private readonly int attack = Math.Max(1, (int)(Math.Max(layer.Attack, MinAttack) * sampleRate));
        private readonly int fade = Math.Max(1, Math.Min((int)(EndFade * sampleRate), len / 4));
        private readonly double fall = layer.Decay > 0f ? Math.Exp(-1.0 / (layer.Decay * sampleRate)) : 1.0;
        private readonly double tremoloStep = 2 * Math.PI * layer.TremoloRate / sampleRate;
        private readonly float tremoloDepth = layer.TremoloDepth;
        private double decayed = 1.0;

        public float Next(int i)
        {
            double env;
            if (i < attack) env = Smooth((double)i / attack);
            else
            {
                env = decayed;
                decayed *= fall;
            }
            if (tremoloDepth > 0f) env *= 1 - tremoloDepth * (0.5 - 0.5 * Math.Cos(tremoloStep * i));
            int left = len - 1 - i;
            if (left < fade) env *= Smooth((double)left / fade);
            return (float)env;
        }

        private static double Smooth(double x) => 0.5 - 0.5 * Math.Cos(Math.PI * x);
    }

    /// <summary>
    /// White noise from a fixed-seed generator, through a band-pass when a centre is given: two trapezoidal
    /// state-variable stages, stable at any centre and sharpness also while the centre sweeps, and steep
    /// enough that little hiss leaks above the band (one stage sounds harsh on wind).
    /// </summary>
    private struct NoiseSource(int seed, int sampleRate, float q)
    {
        private uint state = (uint)seed * 2654435761u | 1u;
        private readonly float damping = 1f / q;
        private readonly float maxCentre = sampleRate * 0.45f;
        private float centre = -1f, a1, a2, a3;
        private Stage first, second;

        public float Next(float centreHz)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = state / (float)uint.MaxValue * 2f - 1f;
            if (centreHz <= 0f) return white;
            if (centreHz != centre)
            {
                centre = centreHz;
                float g = MathF.Tan(MathF.PI * Math.Clamp(centreHz, 20f, maxCentre) / sampleRate);
                a1 = 1f / (1f + g * (g + damping));
                a2 = g * a1;
                a3 = g * a2;
            }
            return second.BandPass(first.BandPass(white, a1, a2, a3), a1, a2, a3);
        }

        private struct Stage
        {
            private float ic1, ic2;

            public float BandPass(float x, float a1, float a2, float a3)
            {
                float v3 = x - ic2;
                float v1 = a1 * ic1 + a2 * v3;
                float v2 = ic2 + a2 * ic1 + a3 * v3;
                ic1 = 2f * v1 - ic1;
                ic2 = 2f * v2 - ic2;
                return v1;
            }
        }
    }
}
