using Digsite.Engine;
using static Digsite.Engine.TextureLayer;

namespace Digsite.Game.Level;

/// <summary>The game's procedural textures; materials in the level data name them.</summary>
public static class Textures
{
    /// <summary>Fine grain with soft wind ripples across it.</summary>
    public static readonly TextureDescription Sand = new("Sand", 0.82f, new Color(1f, 0.98f, 0.94f),
        Noise(0.1f, new NoiseOctave(32, 1, 0.5f), new NoiseOctave(64, 2, 0.5f)),
        Waves(0.06f, 6f, new NoiseOctave(4, 3), 1.5f));

    /// <summary>Layers of packed sand with a little noise between them.</summary>
    public static readonly TextureDescription SandWall = new("SandWall", 0.7f, new Color(1f, 0.95f, 0.88f),
        Waves(0.14f, 5f, new NoiseOctave(8, 4), 0.4f),
        Noise(0.1f, new NoiseOctave(32, 5)));

    /// <summary>Fine detail only: the ground repeats this tile many times, and broad patches would show the grid.</summary>
    public static readonly TextureDescription Grass = new("Grass", 0.76f, new Color(0.95f, 1f, 0.9f),
        Noise(0.2f, new NoiseOctave(64, 6, 0.6f), new NoiseOctave(128, 7, 0.4f)));

    public static readonly TextureDescription Rock = new("Rock", 0.6f, new Color(1f, 1f, 0.97f),
        Noise(0.4f, new NoiseOctave(8, 8, 0.5f), new NoiseOctave(16, 9, 0.3f), new NoiseOctave(48, 10, 0.2f)),
        Cracks(new NoiseOctave(6, 11), 0.025f, 0.75f));

    /// <summary>Four planks with grain along u and dark seams between them.</summary>
    public static readonly TextureDescription Wood = new("Wood", 0.72f, new Color(1f, 0.92f, 0.84f),
        Waves(0.16f, 3f, new NoiseOctave(8, 12), 2f, along: TextureAxes.U) with { Bands = 4, BandShift = 0.37f, Cycles = 3f },
        Noise(0.08f, new NoiseOctave(64, 20)),
        Lines(4, 0.05f, 0.55f, TextureAxes.V));

    /// <summary>Brushed plates, two by two, with dark edges and a rivet near each corner.</summary>
    public static readonly TextureDescription Metal = new("Metal", 0.78f, new Color(1f, 1f, 1.02f),
        Noise(0.12f, new NoiseOctave(128, 13)) with { Stretch = 0.05f },
        Lines(2, 2f / 64f, 0.7f, TextureAxes.Both),
        Studs(2, 26f / 64f, 3f / 64f, 1.12f));

    public static readonly TextureDescription Gold = new("Gold", 0.85f, new Color(1f, 0.97f, 0.85f),
        Noise(0.15f, new NoiseOctave(16, 14)),
        Speckle(new NoiseOctave(64, 15), 0.93f, 1.15f));

    /// <summary>Eight by eight squares, for checking texture coordinates on a new mesh.</summary>
    public static readonly TextureDescription Checker = new("Checker", 1f, Color.White,
        TextureLayer.Checker(8, 0.6f));
}
