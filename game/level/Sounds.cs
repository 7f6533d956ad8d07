using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Game.Level;

/// <summary>
/// The game's sounds as synthesis recipes, rendered once at start by the front end. Kept soft: peaks at
/// 0.3-0.5 of full scale, no attack under a few milliseconds, bright sounds built from sines and triangles
/// rather than square waves, and the often-repeated ones (digging, coins, hits) the quietest and varied
/// in pitch so they do not tire the ear.
/// </summary>
public static class Sounds
{
    private const float C5 = 523.25f, E5 = 659.26f, G5 = 783.99f, C6 = 1046.5f, B5 = 987.77f, E6 = 1318.51f;

    /// <summary>Gritty sand breaking: two noise bands crackling at a grain rate, over a soft low thump.</summary>
    public static readonly SoundDescription Dig = new("Dig", 0.14f, 0.3f,
        new SoundLayer(Waveform.Noise, 1900f, 900f) { Q = 0.9f, Attack = 0.004f, Decay = 0.035f, TremoloRate = 60f, TremoloDepth = 0.6f },
        new SoundLayer(Waveform.Noise, 420f) { Q = 0.8f, Level = 0.7f, Attack = 0.005f, Decay = 0.05f },
        new SoundLayer(Waveform.Sine, 150f, 90f) { Level = 0.4f, Attack = 0.004f, Decay = 0.04f })
    { PitchVariation = 0.12f, MinInterval = 0.13f };

    /// <summary>A soft plop: a falling low tone with a little earthy noise.</summary>
    public static readonly SoundDescription Clod = new("Clod", 0.16f, 0.35f,
        new SoundLayer(Waveform.Sine, 330f, 170f) { Attack = 0.004f, Decay = 0.05f },
        new SoundLayer(Waveform.Noise, 700f) { Q = 1.2f, Level = 0.3f, Attack = 0.003f, Decay = 0.02f })
    { PitchVariation = 0.08f, MinInterval = 0.05f };

    /// <summary>A bright upward glint with a sparkle on top.</summary>
    public static readonly SoundDescription Gold = new("Gold", 0.38f, 0.38f,
        new SoundLayer(Waveform.Sine, 660f, 990f) { Length = 0.3f, Attack = 0.004f, Decay = 0.09f },
        new SoundLayer(Waveform.Sine, 1980f) { Start = 0.04f, Level = 0.45f, Attack = 0.003f, Decay = 0.1f },
        new SoundLayer(Waveform.Sine, 2970f) { Start = 0.04f, Level = 0.15f, Attack = 0.003f, Decay = 0.05f })
    { PitchVariation = 0.04f, MinInterval = 0.04f };

    /// <summary>The classic two-note coin, on a triangle for a little metal: short, so a run of payments stays light.</summary>
    public static readonly SoundDescription Coin = new("Coin", 0.24f, 0.3f,
        new SoundLayer(Waveform.Triangle, B5) { Length = 0.06f, Attack = 0.003f },
        new SoundLayer(Waveform.Triangle, E6) { Start = 0.055f, Attack = 0.003f, Decay = 0.07f })
    { PitchVariation = 0.02f, MinInterval = 0.08f };

    /// <summary>A rising whoosh that opens into a warm major chord.</summary>
    public static readonly SoundDescription ConstructionOpened = new("Construction opened", 1.2f, 0.45f,
        new SoundLayer(Waveform.Noise, 300f, 2200f) { Q = 1.5f, Length = 0.55f, Level = 0.6f, Attack = 0.3f, Decay = 0.12f },
        new SoundLayer(Waveform.Triangle, C5) { Start = 0.28f, Attack = 0.01f, Decay = 0.45f },
        new SoundLayer(Waveform.Triangle, E5) { Start = 0.34f, Attack = 0.01f, Decay = 0.45f },
        new SoundLayer(Waveform.Triangle, G5) { Start = 0.40f, Attack = 0.01f, Decay = 0.45f },
        new SoundLayer(Waveform.Sine, C6) { Start = 0.40f, Level = 0.4f, Attack = 0.01f, Decay = 0.35f });

    /// <summary>Two cheerful pops, the second higher: someone new has joined.</summary>
    public static readonly SoundDescription WorkerBought = new("Worker bought", 0.32f, 0.4f,
        new SoundLayer(Waveform.Sine, 560f, 640f) { Length = 0.09f, Attack = 0.004f, Decay = 0.04f },
        new SoundLayer(Waveform.Sine, 840f, 960f) { Start = 0.1f, Attack = 0.004f, Decay = 0.06f },
        new SoundLayer(Waveform.Noise, 1500f) { Start = 0.1f, Length = 0.04f, Q = 1.5f, Level = 0.15f, Attack = 0.002f, Decay = 0.01f });

    /// <summary>An anvil ring: inharmonic partials that die away at different speeds after a short strike.</summary>
    public static readonly SoundDescription WarriorForged = new("Warrior forged", 0.8f, 0.4f,
        new SoundLayer(Waveform.Sine, 520f) { Attack = 0.003f, Decay = 0.28f },
        new SoundLayer(Waveform.Sine, 1378f) { Level = 0.5f, Attack = 0.003f, Decay = 0.14f },
        new SoundLayer(Waveform.Sine, 2184f) { Level = 0.25f, Attack = 0.003f, Decay = 0.07f },
        new SoundLayer(Waveform.Noise, 3000f) { Length = 0.05f, Q = 1.0f, Level = 0.35f, Attack = 0.002f, Decay = 0.012f })
    { PitchVariation = 0.03f, MinInterval = 0.1f };

    /// <summary>Air cut by the blade: a band of noise sweeping up, swelling in and out.</summary>
    public static readonly SoundDescription SwordSwing = new("Sword swing", 0.22f, 0.3f,
        new SoundLayer(Waveform.Noise, 500f, 1800f) { Q = 1.8f, Attack = 0.07f, Decay = 0.05f })
    { PitchVariation = 0.1f, MinInterval = 0.1f };

    /// <summary>A dull thud with a short bright tick on top, as a blade meets a body.</summary>
    public static readonly SoundDescription SwordHit = new("Sword hit", 0.2f, 0.42f,
        new SoundLayer(Waveform.Sine, 190f, 110f) { Attack = 0.003f, Decay = 0.05f },
        new SoundLayer(Waveform.Noise, 1200f) { Q = 1.0f, Level = 0.6f, Attack = 0.002f, Decay = 0.025f },
        new SoundLayer(Waveform.Sine, 1900f) { Level = 0.15f, Attack = 0.002f, Decay = 0.03f })
    { PitchVariation = 0.08f, MinInterval = 0.05f };

    /// <summary>A sliding fall and the body meeting the ground.</summary>
    public static readonly SoundDescription Fall = new("Fall", 0.65f, 0.42f,
        new SoundLayer(Waveform.Triangle, 420f, 130f) { Length = 0.36f, Level = 0.5f, Attack = 0.01f, Decay = 0.25f },
        new SoundLayer(Waveform.Sine, 110f, 60f) { Start = 0.34f, Attack = 0.004f, Decay = 0.09f },
        new SoundLayer(Waveform.Noise, 320f) { Start = 0.34f, Q = 0.9f, Level = 0.5f, Attack = 0.003f, Decay = 0.06f })
    { PitchVariation = 0.06f, MinInterval = 0.1f };

    /// <summary>A bright rising arpeggio that rings out on its top note.</summary>
    public static readonly SoundDescription LevelUp = new("Level up", 1.0f, 0.45f,
        new SoundLayer(Waveform.Triangle, C5) { Length = 0.3f, Attack = 0.006f, Decay = 0.15f },
        new SoundLayer(Waveform.Triangle, E5) { Start = 0.09f, Length = 0.3f, Attack = 0.006f, Decay = 0.15f },
        new SoundLayer(Waveform.Triangle, G5) { Start = 0.18f, Length = 0.3f, Attack = 0.006f, Decay = 0.15f },
        new SoundLayer(Waveform.Triangle, C6) { Start = 0.27f, Attack = 0.006f, Decay = 0.3f, VibratoRate = 6f, VibratoDepth = 0.008f },
        new SoundLayer(Waveform.Sine, C6 * 2f) { Start = 0.27f, Level = 0.25f, Attack = 0.006f, Decay = 0.2f });

    /// <summary>Two low horn calls, the second lower: something is coming. Warm triangles, slow attacks.</summary>
    public static readonly SoundDescription WaveWarning = new("Wave warning", 1.25f, 0.38f,
        new SoundLayer(Waveform.Triangle, 233.08f) { Length = 0.5f, Attack = 0.06f, Decay = 0.8f, TremoloRate = 7f, TremoloDepth = 0.15f },
        new SoundLayer(Waveform.Sine, 466.16f) { Length = 0.5f, Level = 0.35f, Attack = 0.06f, Decay = 0.6f },
        new SoundLayer(Waveform.Triangle, 196f) { Start = 0.6f, Length = 0.62f, Attack = 0.06f, Decay = 0.8f, TremoloRate = 7f, TremoloDepth = 0.15f },
        new SoundLayer(Waveform.Sine, 392f) { Start = 0.6f, Length = 0.62f, Level = 0.35f, Attack = 0.06f, Decay = 0.6f })
    { MinInterval = 2f };

    /// <summary>A short soft tick for buttons.</summary>
    public static readonly SoundDescription Click = new("Click", 0.06f, 0.3f,
        new SoundLayer(Waveform.Sine, 1500f, 1000f) { Attack = 0.002f, Decay = 0.012f },
        new SoundLayer(Waveform.Noise, 3500f) { Q = 1.2f, Level = 0.2f, Attack = 0.002f, Decay = 0.005f });

    /// <summary>
    /// A quiet outdoor bed, 12 s round: wind in two bands that swell on 6 s and 4 s cycles (both fit the loop,
    /// so the swells join up) and a few birds far off.
    /// </summary>
    public static readonly SoundDescription Ambient = new("Ambient", 12f, 0.2f,
    [
        new SoundLayer(Waveform.Noise, 380f) { Q = 0.8f, Attack = 0.5f, TremoloRate = 1f / 6f, TremoloDepth = 0.55f },
        new SoundLayer(Waveform.Noise, 950f) { Q = 1.4f, Level = 0.35f, Attack = 0.5f, TremoloRate = 0.25f, TremoloDepth = 0.7f },
        .. Chirps(2.1f, 3400f, 4300f, 3), .. Chirps(6.4f, 2800f, 3600f, 2), .. Chirps(9.3f, 4100f, 3300f, 2),
    ])
    { Loop = true, Seed = 7 };

    /// <summary>Every sound of the set, for the front end to render ahead and for tests.</summary>
    public static IReadOnlyList<SoundDescription> All { get; } =
        [Dig, Clod, Gold, Coin, ConstructionOpened, WorkerBought, WarriorForged, SwordSwing, SwordHit, Fall, LevelUp, WaveWarning, Click, Ambient];

    /// <summary>Makes the set the game's (<see cref="GameSounds"/>) and gives the scene its ambient bed and button click.</summary>
    public static void Install(Scene scene)
    {
        GameSounds.Dig = Dig;
        GameSounds.Clod = Clod;
        GameSounds.Gold = Gold;
        GameSounds.Coin = Coin;
        GameSounds.ConstructionOpened = ConstructionOpened;
        GameSounds.WorkerBought = WorkerBought;
        GameSounds.WarriorForged = WarriorForged;
        GameSounds.SwordSwing = SwordSwing;
        GameSounds.SwordHit = SwordHit;
        GameSounds.Fall = Fall;
        GameSounds.LevelUp = LevelUp;
        GameSounds.WaveWarning = WaveWarning;
        scene.Audio.Ambient = Ambient;
        scene.Audio.ButtonSound = Click;
        foreach (var sound in All) scene.Audio.Preload(sound);
    }

    /// <summary>A bird's short call: <paramref name="count"/> quick sweeps a little apart.</summary>
    private static SoundLayer[] Chirps(float start, float from, float to, int count)
    {
        var layers = new SoundLayer[count];
        for (int i = 0; i < count; i++)
            layers[i] = new SoundLayer(Waveform.Sine, from, to)
            {
                Start = start + i * 0.13f, Length = 0.09f, Level = 0.9f, Attack = 0.012f, Decay = 0.05f,
            };
        return layers;
    }
}
