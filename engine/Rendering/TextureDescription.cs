namespace Digsite.Engine;

/// <summary>
/// A texture the renderer generates instead of loading: a square tile that repeats seamlessly, made of a
/// lightness and layers of generic patterns, tinted per channel. Textures are kept light and mostly grey so
/// the material colour does the colouring and one description serves pale and dark surfaces alike.
/// The renderer generates each description once, the first time something drawn uses it; descriptions are
/// told apart by reference, so keep one instance per look.
/// </summary>
public sealed class TextureDescription
{
    public TextureDescription(string name, float lightness, Color tint, params TextureLayer[] layers)
    {
        Name = name;
        Lightness = lightness;
        Tint = tint;
        Layers = layers;
    }

    /// <summary>For logs and tests.</summary>
    public string Name { get; }

    /// <summary>Lightness the layers start from, in [0, 1].</summary>
    public float Lightness { get; }

    /// <summary>The lightness times these channels is a pixel's colour.</summary>
    public Color Tint { get; }

    /// <summary>Applied in order: additive patterns add to the lightness, marks multiply it.</summary>
    public IReadOnlyList<TextureLayer> Layers { get; }

    public override string ToString() => Name;
}

public enum TexturePattern
{
    /// <summary>Adds <see cref="TextureLayer.Amount"/> times the weighted sum of smooth value-noise octaves.</summary>
    Noise,
    /// <summary>Adds <see cref="TextureLayer.Amount"/> times soft bands in [0, 1] running along an axis, bent by noise.</summary>
    Waves,
    /// <summary>Multiplies by <see cref="TextureLayer.Shade"/> on thin lines, <see cref="TextureLayer.Count"/> per tile.</summary>
    Lines,
    /// <summary>Multiplies by <see cref="TextureLayer.Shade"/> on small squares near the corners of each cell.</summary>
    Studs,
    /// <summary>Multiplies by <see cref="TextureLayer.Shade"/> where noise rises above <see cref="TextureLayer.Threshold"/>.</summary>
    Speckle,
    /// <summary>Multiplies by <see cref="TextureLayer.Shade"/> along the thin lines where noise crosses its middle.</summary>
    Cracks,
    /// <summary>Multiplies every other square of a board, <see cref="TextureLayer.Count"/> squares a side, by <see cref="TextureLayer.Shade"/>.</summary>
    Checker,
}

/// <summary>Which texture coordinate a pattern steps along: lines at steps of v run across the tile.</summary>
[Flags]
public enum TextureAxes { U = 1, V = 2, Both = U | V }

/// <summary>One octave of value noise: <see cref="Cells"/> per tile, a seed of its own and its share of the sum.</summary>
public readonly record struct NoiseOctave(int Cells, int Seed, float Weight = 1f);

/// <summary>
/// One layer of a <see cref="TextureDescription"/>. Build layers with the factory methods; each pattern reads
/// only the values its factory sets. Coordinates u and v run over [0, 1) of the tile.
/// </summary>
public sealed record TextureLayer
{
    public TexturePattern Pattern { get; init; }

    /// <summary>Lightness an additive pattern adds at its full value.</summary>
    public float Amount { get; init; }

    /// <summary>Factor a mark multiplies the lightness by where it is.</summary>
    public float Shade { get; init; } = 1f;

    /// <summary>Repeats per tile: lines, stud cells, checker squares.</summary>
    public int Count { get; init; }

    public IReadOnlyList<NoiseOctave> Octaves { get; init; } = [];

    /// <summary>Noise: u is multiplied by this first, so values below 1 draw it out into streaks along u.</summary>
    public float Stretch { get; init; } = 1f;

    /// <summary>Waves: the axis they run along; lines: the axes they step along.</summary>
    public TextureAxes Axes { get; init; } = TextureAxes.V;

    /// <summary>Waves per unit of the coordinate, before the bend.</summary>
    public float Frequency { get; init; }

    /// <summary>Waves: the noise that bends them, and how far (in wave periods over the frequency).</summary>
    public NoiseOctave WarpNoise { get; init; }
    public float Warp { get; init; }

    /// <summary>Waves: the other coordinate splits into this many bands (0: none), each with its own bend and a phase shifted by <see cref="BandShift"/>.</summary>
    public int Bands { get; init; }
    public float BandShift { get; init; }

    /// <summary>Waves: whole cycles per unit of the bent coordinate.</summary>
    public float Cycles { get; init; } = 1f;

    /// <summary>Lines, cracks: width as a share of a repeat or of the noise range; studs: half their size as a share of a cell.</summary>
    public float Width { get; init; }

    /// <summary>Studs: distance of their centres from the cell's centre, as a share of a cell.</summary>
    public float Offset { get; init; }

    /// <summary>Speckle: the noise value above which a point lights up.</summary>
    public float Threshold { get; init; }

    public static TextureLayer Noise(float amount, params NoiseOctave[] octaves) =>
        new() { Pattern = TexturePattern.Noise, Amount = amount, Octaves = octaves };

    public static TextureLayer Waves(float amount, float frequency, NoiseOctave warpNoise, float warp, TextureAxes along = TextureAxes.V) =>
        new() { Pattern = TexturePattern.Waves, Amount = amount, Frequency = frequency, WarpNoise = warpNoise, Warp = warp, Axes = along };

    public static TextureLayer Lines(int count, float width, float shade, TextureAxes stepAlong) =>
        new() { Pattern = TexturePattern.Lines, Count = count, Width = width, Shade = shade, Axes = stepAlong };

    public static TextureLayer Studs(int count, float offset, float halfSize, float shade) =>
        new() { Pattern = TexturePattern.Studs, Count = count, Offset = offset, Width = halfSize, Shade = shade };

    public static TextureLayer Speckle(NoiseOctave noise, float threshold, float shade) =>
        new() { Pattern = TexturePattern.Speckle, Octaves = [noise], Threshold = threshold, Shade = shade };

    public static TextureLayer Cracks(NoiseOctave noise, float width, float shade) =>
        new() { Pattern = TexturePattern.Cracks, Octaves = [noise], Width = width, Shade = shade };

    public static TextureLayer Checker(int count, float shade) =>
        new() { Pattern = TexturePattern.Checker, Count = count, Shade = shade };
}
