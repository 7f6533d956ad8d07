using Digsite.Engine;

namespace Digsite.Tests.Engine;

/// <summary>Rendering descriptions into samples: length, peak, silent ends, layer timing, seamless loops.</summary>
public class SoundSynthTests
{
    /// <summary>Checks every property of rendered samples a listener would notice: length, loudness and clicks.</summary>
    internal static void AssertClean(SoundDescription sound)
    {
        var pcm = SoundSynth.Render(sound);
        Assert.Equal((int)MathF.Round(sound.Duration * SoundSynth.SampleRate), pcm.Length);
        int peak = pcm.Max(s => Math.Abs((int)s));
        float limit = sound.Volume * short.MaxValue;
        Assert.True(peak <= limit + 1, $"{sound}: peak {peak} above its volume {limit}");
        Assert.True(peak >= limit * 0.99f, $"{sound}: peak {peak} well below its volume {limit}");
        Assert.Equal(pcm, SoundSynth.Render(sound));
        if (sound.Loop)
        {
            // The last sample must run on into the first as smoothly as the sound moves anywhere else.
            double meanStep = 0;
            for (int i = 1; i < pcm.Length; i++) meanStep += Math.Abs(pcm[i] - pcm[i - 1]);
            meanStep /= pcm.Length - 1;
            int seam = Math.Abs(pcm[^1] - pcm[0]);
            Assert.True(seam <= 4 * meanStep, $"{sound}: the loop's seam jumps {seam}, the sound's mean step is {meanStep:0.0}");
            return;
        }
        // Silent ends, and a fade rather than a jump: within half a millisecond of either end the sound is
        // still (or already) far below its peak.
        int edge = SoundSynth.SampleRate / 2000;
        Assert.True(Math.Abs((int)pcm[0]) <= peak / 100 && Math.Abs((int)pcm[^1]) <= peak / 100, $"{sound}: starts at {pcm[0]}, ends at {pcm[^1]}");
        int head = pcm[..edge].Max(s => Math.Abs((int)s)), tail = pcm[^edge..].Max(s => Math.Abs((int)s));
        Assert.True(head <= peak / 4 && tail <= peak / 4, $"{sound}: {head} in its first half millisecond, {tail} in its last, peak {peak}");
    }

    public static TheoryData<SoundDescription> Harsh => new()
    {
        // Asked for no attack and square, saw and white noise at full scale: still no click, never past the volume.
        new SoundDescription("Square", 0.05f, 1f, new SoundLayer(Waveform.Square, 3000f) { Attack = 0f }),
        new SoundDescription("Saw glide", 0.3f, 0.9f, new SoundLayer(Waveform.Saw, 80f, 6000f) { Attack = 0f, Decay = 0.05f }),
        new SoundDescription("Noise", 0.02f, 1f, new SoundLayer(Waveform.Noise, 0f) { Attack = 0f }),
        new SoundDescription("Everything", 0.6f, 0.4f,
            new SoundLayer(Waveform.Triangle, 220f) { VibratoRate = 5f, VibratoDepth = 0.05f, TremoloRate = 8f, TremoloDepth = 1f },
            new SoundLayer(Waveform.Noise, 100f, 18000f) { Q = 8f, Start = 0.3f },
            new SoundLayer(Waveform.Sine, 0f)),
        new SoundDescription("Short loop", 0.4f, 0.5f, new SoundLayer(Waveform.Noise, 500f), new SoundLayer(Waveform.Sine, 300f) { Start = 0.1f }) { Loop = true },
    };

    [Theory]
    [MemberData(nameof(Harsh))]
    public void Rendered_sounds_have_their_length_and_peak_and_no_clicks(SoundDescription sound) => AssertClean(sound);

    [Fact]
    public void A_layer_sounds_only_from_its_start_for_its_length()
    {
        var sound = new SoundDescription("Late", 1f, 0.5f,
            new SoundLayer(Waveform.Sine, 440f) { Start = 0.25f, Length = 0.5f });
        var pcm = SoundSynth.Render(sound);
        int quarter = SoundSynth.SampleRate / 4;
        Assert.All(pcm[..quarter], s => Assert.Equal(0, s));
        Assert.All(pcm[(3 * quarter + 1)..], s => Assert.Equal(0, s));
        Assert.Contains(pcm[quarter..(3 * quarter)], s => Math.Abs((int)s) > 16000);
        Assert.Equal(22050, SoundSynth.Render(sound, 22050).Length);
    }

    [Fact]
    public void A_glide_ends_at_its_target_pitch()
    {
        // Zero crossings over the last 50 ms of a 200 -> 800 Hz glide: about 765 Hz there, far from 200.
        var sound = new SoundDescription("Glide", 1f, 0.5f, new SoundLayer(Waveform.Sine, 200f, 800f));
        var pcm = SoundSynth.Render(sound);
        int from = pcm.Length - SoundSynth.SampleRate / 20 - SoundSynth.SampleRate / 100, to = pcm.Length - SoundSynth.SampleRate / 100;
        int crossings = 0;
        for (int i = from + 1; i < to; i++) if ((pcm[i - 1] < 0) != (pcm[i] < 0)) crossings++;
        float hz = crossings / 2f / ((to - from) / (float)SoundSynth.SampleRate);
        Assert.InRange(hz, 700f, 820f);
    }

    [Theory]
    [InlineData("duration 0")]
    [InlineData("volume above full scale")]
    [InlineData("no layers")]
    [InlineData("layer after the end")]
    [InlineData("negative pitch")]
    [InlineData("pitch variation 0.6")]
    public void Impossible_descriptions_are_refused_when_made(string fault)
    {
        var tone = new SoundLayer(Waveform.Sine, 440f);
        Action make = fault switch
        {
            "duration 0" => () => _ = new SoundDescription("x", 0f, 0.5f, tone),
            "volume above full scale" => () => _ = new SoundDescription("x", 1f, 1.5f, tone),
            "no layers" => () => _ = new SoundDescription("x", 1f, 0.5f),
            "layer after the end" => () => _ = new SoundDescription("x", 1f, 0.5f, tone with { Start = 1f }),
            "negative pitch" => () => _ = new SoundLayer(Waveform.Sine, -5f),
            _ => () => _ = new SoundDescription("x", 1f, 0.5f, tone) { PitchVariation = 0.6f },
        };
        Assert.ThrowsAny<ArgumentException>(make);
    }
}
