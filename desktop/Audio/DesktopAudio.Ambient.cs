using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Digsite.Engine;
using static Raylib_cs.Raylib;

namespace Digsite.Desktop.Audio;

// The ambient bed: rendered in the background (it is many seconds long), then streamed on the audio
// thread straight from its samples, round and round, so it never gaps when a frame is slow.
public sealed unsafe partial class DesktopAudio
{
    // The audio thread's callback takes no user data, so the loop it plays is held here; there is one
    // audio device and one ambient stream per process.
    private static short[]? loopSamples;
    private static int loopPosition;

    private void UpdateAmbient(AudioSystem audio)
    {
        var wanted = audio.Ambient;
        if (!ReferenceEquals(wanted, ambientWanted))
        {
            StopAmbient();
            ambientWanted = wanted;
            if (wanted is not null) ambientRender = Task.Run(() => Samples(wanted));
        }
        if (ambientRender is { IsCompleted: true } done)
        {
            ambientRender = null;
            if (done.IsCompletedSuccessfully) StartLoop(done.Result);
            else Log.Warning($"the ambient sound could not be made: {done.Exception?.GetBaseException().Message}");
        }
        if (ambientStreamLoaded) SetAudioStreamVolume(ambientStream, Muted ? 0f : volume);
    }

    private void StartLoop(short[] samples)
    {
        if (!ambientStreamLoaded)
        {
            ambientStream = LoadAudioStream(SoundSynth.SampleRate, 16, 1);
            SetAudioStreamCallback(ambientStream, &FillLoop);
            ambientStreamLoaded = true;
        }
        loopPosition = 0;
        Volatile.Write(ref loopSamples, samples);
        SetAudioStreamVolume(ambientStream, Muted ? 0f : volume);
        PlayAudioStream(ambientStream);
    }

    private void StopAmbient()
    {
        ambientRender = null;
        ambientWanted = null;
        if (ambientStreamLoaded) StopAudioStream(ambientStream);
        Volatile.Write(ref loopSamples, null);
    }

    /// <summary>Runs on the audio thread: fills the device's request with the next samples of the loop.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillLoop(void* buffer, uint frames)
    {
        var into = new Span<short>(buffer, (int)frames);
        var samples = Volatile.Read(ref loopSamples);
        if (samples is null || samples.Length == 0)
        {
            into.Clear();
            return;
        }
        int position = loopPosition < samples.Length ? loopPosition : 0;
        for (int i = 0; i < into.Length; i++)
        {
            into[i] = samples[position];
            if (++position == samples.Length) position = 0;
        }
        loopPosition = position;
    }
}
