using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Digsite.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Digsite.Desktop.Audio;

/// <summary>
/// Makes a scene's sound requests heard through the sound card. Each description is rendered to samples
/// once (in the background for the ones the scene preloads), uploaded as a sound with a few aliases so
/// quick repeats overlap instead of cutting each other off, and played with the request's volume and
/// pitch. The ambient bed streams from its rendered loop on the audio thread. Without an audio device
/// the game runs silently: one line in the log, the scene never gets an output, and nothing else happens.
/// The player's volume and mute live here, so they survive a restart.
/// </summary>
public sealed unsafe partial class DesktopAudio : IDisposable
{
    public const string NoDeviceMessage = "no audio device found: the game runs without sound";

    /// <summary>Copies of each sound that may sound at once; a fifth play restarts the oldest.</summary>
    private const int VoicesPerSound = 4;

    private readonly Dictionary<SoundDescription, Sound[]> voices = new();
    private readonly Dictionary<SoundDescription, int> nextVoice = new();
    private readonly ConcurrentDictionary<SoundDescription, Lazy<short[]>> rendered = new();
    private Scene? attached;
    private float volume = 0.8f;
    private bool disposed;

    private AudioStream ambientStream;
    private bool ambientStreamLoaded;
    private SoundDescription? ambientWanted;
    private Task<short[]>? ambientRender;

    private DesktopAudio(bool ready) => Ready = ready;

    /// <summary>True when a device opened; otherwise every call here only keeps the settings.</summary>
    public bool Ready { get; }

    /// <summary>The player's volume in [0, 1].</summary>
    public float Volume
    {
        get => volume;
        set { if (!float.IsNaN(value)) volume = Math.Clamp(value, 0f, 1f); }
    }

    public bool Muted { get; set; }

    /// <summary>Opens the default audio device, or notes once that there is none.</summary>
    public static DesktopAudio Start()
    {
        // A machine without a sound card makes the system's audio library print a page of complaints;
        // our own line below says all the player needs to know.
        WithoutNativeErrorOutput(InitAudioDevice);
        bool ready = IsAudioDeviceReady();
        if (!ready) Log.Warning(NoDeviceMessage);
        return new DesktopAudio(ready);
    }

    /// <summary>Once per frame, paused or not: hands the settings to the scene and sounds what it asked for.</summary>
    public void Update(Scene scene)
    {
        var audio = scene.Audio;
        audio.MasterVolume = volume;
        audio.Muted = Muted;
        if (!Ready || disposed) return;
        if (!ReferenceEquals(scene, attached)) Attach(scene);
        while (audio.TryTake(out var request)) Play(request);
        UpdateAmbient(audio);
    }

    private void Attach(Scene scene)
    {
        attached?.Audio.Clear();
        if (attached is not null) attached.Audio.HasOutput = false;
        attached = scene;
        scene.Audio.HasOutput = true;
        var ahead = scene.Audio.Preloads.ToArray();
        if (ahead.Length > 0) Task.Run(() => { foreach (var sound in ahead) Samples(sound); });
    }

    private short[] Samples(SoundDescription sound) =>
        rendered.GetOrAdd(sound, static s => new Lazy<short[]>(() => SoundSynth.Render(s))).Value;

    private void Play(in SoundRequest request)
    {
        if (!voices.TryGetValue(request.Sound, out var copies))
        {
            copies = Upload(Samples(request.Sound));
            voices[request.Sound] = copies;
        }
        nextVoice.TryGetValue(request.Sound, out int next);
        // A free copy if there is one, else the one whose turn it is.
        int pick = next;
        for (int i = 0; i < copies.Length; i++)
        {
            int k = (next + i) % copies.Length;
            if (!IsSoundPlaying(copies[k])) { pick = k; break; }
        }
        nextVoice[request.Sound] = (pick + 1) % copies.Length;
        var voice = copies[pick];
        SetSoundVolume(voice, request.Volume);
        SetSoundPitch(voice, request.Pitch);
        PlaySound(voice);
    }

    private static Sound[] Upload(short[] samples)
    {
        Sound source;
        fixed (short* data = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            source = LoadSoundFromWave(wave);
        }
        var copies = new Sound[VoicesPerSound];
        copies[0] = source;
        for (int i = 1; i < copies.Length; i++) copies[i] = LoadSoundAlias(source);
        return copies;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (attached is not null) attached.Audio.HasOutput = false;
        if (!Ready) return;
        StopAmbient();
        if (ambientStreamLoaded) UnloadAudioStream(ambientStream);
        foreach (var copies in voices.Values)
        {
            for (int i = 1; i < copies.Length; i++) UnloadSoundAlias(copies[i]);
            UnloadSound(copies[0]);
        }
        voices.Clear();
        CloseAudioDevice();
    }
}
