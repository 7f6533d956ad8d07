/*
 * Computes RGBA bytes from its arguments alone and keeps no state between calls. Generate visits
 * each texel, folds the description's layers in list order into one lightness, multiplies that by
 * the tint and rounds to bytes. Noise underlies several patterns and wraps its lattice at the
 * tile's edge, so opposite edges meet. SoftDot stands apart: its pixels are white and only alpha
 * carries the shape.
 */
using Digsite.Engine;

namespace Digsite.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="TextureDescription"/> into pixels: a light tile that repeats seamlessly, which the
/// material colour then tints.
/// </summary>
public static class TextureGenerator
{
    public const int Size = 128;

    /// <summary>RGBA bytes, <see cref="Size"/> x <see cref="Size"/>, rows top to bottom.</summary>
    public static byte[] Generate(TextureDescription description)
    {
        var px = new byte[Size * Size * 4];
        var tint = description.Tint;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // The last column lies at 127/128, not 1, so the next repeat's first column
                // follows without a doubled texel.
                float u = x / (float)Size, v = y / (float)Size;
                float l = Lightness(description, u, v);
                int i = (y * Size + x) * 4;
                px[i] = ToByte(l * tint.R); px[i + 1] = ToByte(l * tint.G); px[i + 2] = ToByte(l * tint.B); px[i + 3] = 255;
            }
        return px;
    }

    private static float Lightness(TextureDescription d, float u, float v)
    {
        // Order matters: noise and waves add, while a mark multiplies only what stands so far.
        // Nothing is clamped here: 0.8 plus 0.4, then a shade of 0.5, gives 0.6.
        float l = d.Lightness;
        var layers = d.Layers;
        for (int i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            switch (layer.Pattern)
            {
                // Noise repeats per whole unit, so the seam closes when Stretch is a whole number.
                case TexturePattern.Noise: l += layer.Amount * Octaves(layer, u * layer.Stretch, v); break;
                case TexturePattern.Waves: l += layer.Amount * Wave(layer, u, v); break;
                default: l *= Mark(layer, u, v) ? layer.Shade : 1f; break;
            }
        }
        return l;
    }

    private static float Octaves(TextureLayer layer, float u, float v)
    {
        float sum = 0f;
        foreach (var o in layer.Octaves) sum += Noise(u, v, o.Cells, o.Seed) * o.Weight;
        return sum;
    }

    /// <summary>Soft bands in [0, 1] along one axis, bent by noise; with bands across the other axis, each bent and shifted on its own.</summary>
    private static float Wave(TextureLayer w, float u, float v)
    {
        bool alongU = w.Axes == TextureAxes.U;
        float along = alongU ? u : v, across = alongU ? v : u;
        int band = w.Bands > 0 ? (int)(across * w.Bands) : 0;
        float bend = w.Warp != 0f ? Noise(u, v, w.WarpNoise.Cells, w.WarpNoise.Seed + band) * w.Warp : 0f;
        // The wave joins across the seam when Frequency times Cycles is whole.
        return 0.5f + 0.5f * MathF.Sin((along * w.Frequency + bend + band * w.BandShift) * MathF.Tau * w.Cycles);
    }

    private static bool Mark(TextureLayer m, float u, float v)
    {
        switch (m.Pattern)
        {
            case TexturePattern.Lines:
                // Width is a share of one period: Count 4 and Width 0.1 mark the first 4 of every
                // 32 texels.
                return ((m.Axes & TextureAxes.U) != 0 && Fraction(u * m.Count) < m.Width)
                    || ((m.Axes & TextureAxes.V) != 0 && Fraction(v * m.Count) < m.Width);
            case TexturePattern.Studs:
            {
                float du = Fraction(u * m.Count) - 0.5f, dv = Fraction(v * m.Count) - 0.5f;
                // Folding each half of the cell onto the other gives four studs per cell, or a
                // single central one when Offset is 0.
                return MathF.Abs(MathF.Abs(du) - m.Offset) < m.Width && MathF.Abs(MathF.Abs(dv) - m.Offset) < m.Width;
            }
            case TexturePattern.Speckle:
                return Octaves(m, u, v) > m.Threshold;
            case TexturePattern.Cracks:
                // Marks the thin contour where the summed noise crosses 0.5.
                return MathF.Abs(Octaves(m, u, v) - 0.5f) < m.Width;
            case TexturePattern.Checker:
                // An even Count keeps the squares alternating across the seam; with 3, columns 2
                // and 0 would match.
                return ((int)(u * m.Count) + (int)(v * m.Count)) % 2 != 0;
            default:
                return false;
        }
    }

    /// <summary>
    /// The cast truncates toward zero, so this holds for x of zero or more.
    /// </summary>
    private static float Fraction(float x) => x - (int)x;

    /// <summary>Smooth value noise in [0, 1] that repeats every unit in u and v (<paramref name="cells"/> per unit).</summary>
    public static float Noise(float u, float v, int cells, int seed)
    {
        float fx = u * cells, fy = v * cells;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        // Smoothstep flattens the slope at lattice points, hiding cell edges: 0.25 becomes about
        // 0.156.
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float a = Hash(x0, y0, cells, seed), b = Hash(x0 + 1, y0, cells, seed);
        float c = Hash(x0, y0 + 1, cells, seed), d = Hash(x0 + 1, y0 + 1, cells, seed);
        return MathUtil.Lerp(MathUtil.Lerp(a, b, tx), MathUtil.Lerp(c, d, tx), ty);
    }

    private static float Hash(int x, int y, int period, int seed)
    {
        // Wraps negatives too: with period 8, -1 becomes 7 and 8 becomes 0. The period must not be
        // zero.
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>A round soft spot (alpha falls off from the centre) for soft particles, or a four-pointed one for sparks.</summary>
    public static byte[] SoftDot(int size, bool spark)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Sampling texel centres keeps the spot symmetric: size 4 gives -0.75, -0.25,
                // 0.25, 0.75.
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = spark ? MathF.Pow(MathUtil.Clamp01(1 - d), 2.2f) : MathUtil.Clamp01(1 - d * d);
                // Arms along both axes fade out 1/12 away from the axis and toward the rim; the
                // maximum keeps the brighter core.
                if (spark) a = MathF.Max(a, MathUtil.Clamp01(1 - MathF.Min(MathF.Abs(dx), MathF.Abs(dy)) * 12) * MathUtil.Clamp01(1 - d) * 0.8f);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = ToByte(a);
            }
        return px;
    }

    /// <summary>
    /// Adding 0.5 rounds to nearest, and clamping before the byte cast stops overbright values
    /// wrapping round: 1.3 gives 255.
    /// </summary>
    private static byte ToByte(float c) => (byte)Math.Clamp((int)(c * 255f + 0.5f), 0, 255);
}
