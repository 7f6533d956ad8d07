using Digsite.Engine;

namespace Digsite.Desktop.Rendering;

/// <summary>
/// The game's textures, generated at start instead of loaded. Each is a light, mostly grey pattern that
/// tiles seamlessly; the material colour tints it, so one sand texture serves pale and dark sand alike.
/// </summary>
public static class TextureGenerator
{
    public const int Size = 128;

    /// <summary>RGBA bytes, <see cref="Size"/> x <see cref="Size"/>, rows top to bottom.</summary>
    public static byte[] Generate(TextureKind kind)
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size, v = y / (float)Size;
                var (r, g, b) = Shade(kind, u, v, x, y);
                int i = (y * Size + x) * 4;
                px[i] = ToByte(r); px[i + 1] = ToByte(g); px[i + 2] = ToByte(b); px[i + 3] = 255;
            }
        return px;
    }

    private static (float, float, float) Shade(TextureKind kind, float u, float v, int x, int y)
    {
        switch (kind)
        {
            case TextureKind.Sand:
            {
                float grain = Noise(u, v, 32, 1) * 0.5f + Noise(u, v, 64, 2) * 0.5f;
                float ripple = 0.5f + 0.5f * MathF.Sin((v * 6f + Noise(u, v, 4, 3) * 1.5f) * MathF.Tau);
                float l = 0.82f + 0.1f * grain + 0.06f * ripple;
                return (l, l * 0.98f, l * 0.94f);
            }
            case TextureKind.SandWall:
            {
                // Layers of packed sand with a little noise between them.
                float layer = 0.5f + 0.5f * MathF.Sin((v * 5f + Noise(u, v, 8, 4) * 0.4f) * MathF.Tau);
                float l = 0.7f + 0.14f * layer + 0.1f * Noise(u, v, 32, 5);
                return (l, l * 0.95f, l * 0.88f);
            }
            case TextureKind.Grass:
            {
                // Fine detail only: the ground repeats this tile many times, and broad patches would show the grid.
                float blades = Noise(u, v, 64, 6) * 0.6f + Noise(u, v, 128, 7) * 0.4f;
                float l = 0.76f + 0.2f * blades;
                return (l * 0.95f, l, l * 0.9f);
            }
            case TextureKind.Rock:
            {
                float n = Noise(u, v, 8, 8) * 0.5f + Noise(u, v, 16, 9) * 0.3f + Noise(u, v, 48, 10) * 0.2f;
                float crack = MathF.Abs(Noise(u, v, 6, 11) - 0.5f) < 0.025f ? 0.75f : 1f;
                float l = (0.6f + 0.4f * n) * crack;
                return (l, l, l * 0.97f);
            }
            case TextureKind.Wood:
            {
                // Four planks with grain along u and dark seams between them.
                int plank = (int)(v * 4);
                float seam = (v * 4 - plank) < 0.05f ? 0.55f : 1f;
                float grain = 0.5f + 0.5f * MathF.Sin((u * 3f + Noise(u, v, 8, 12 + plank) * 2f + plank * 0.37f) * MathF.Tau * 3f);
                float l = (0.72f + 0.16f * grain + 0.08f * Noise(u, v, 64, 20)) * seam;
                return (l, l * 0.92f, l * 0.84f);
            }
            case TextureKind.Metal:
            {
                float brushed = Noise(u * 0.05f, v, 128, 13);
                float edge = (x % 64 < 2 || y % 64 < 2) ? 0.7f : 1f;
                float dx = (x % 64) - 32, dy = (y % 64) - 32;
                float rivet = MathF.Abs(MathF.Abs(dx) - 26) < 3 && MathF.Abs(MathF.Abs(dy) - 26) < 3 ? 1.12f : 1f;
                float l = (0.78f + 0.12f * brushed) * edge * rivet;
                return (l, l, l * 1.02f);
            }
            case TextureKind.Gold:
            {
                float n = Noise(u, v, 16, 14);
                float sparkle = Noise(u, v, 64, 15) > 0.93f ? 1.15f : 1f;
                float l = (0.85f + 0.15f * n) * sparkle;
                return (l, l * 0.97f, l * 0.85f);
            }
            case TextureKind.Checker:
            {
                bool on = ((x / 16) + (y / 16)) % 2 == 0;
                float l = on ? 1f : 0.6f;
                return (l, l, l);
            }
            default:
                return (1f, 1f, 1f);
        }
    }

    /// <summary>Smooth value noise in [0, 1] that repeats every unit in u and v (<paramref name="cells"/> per unit).</summary>
    public static float Noise(float u, float v, int cells, int seed)
    {
        float fx = u * cells, fy = v * cells;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float a = Hash(x0, y0, cells, seed), b = Hash(x0 + 1, y0, cells, seed);
        float c = Hash(x0, y0 + 1, cells, seed), d = Hash(x0 + 1, y0 + 1, cells, seed);
        return MathUtil.Lerp(MathUtil.Lerp(a, b, tx), MathUtil.Lerp(c, d, tx), ty);
    }

    private static float Hash(int x, int y, int period, int seed)
    {
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>A round soft spot (alpha falls off from the centre) for smoke and sand particles.</summary>
    public static byte[] SoftDot(int size, bool spark)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = spark ? MathF.Pow(MathUtil.Clamp01(1 - d), 2.2f) : MathUtil.Clamp01(1 - d * d);
                if (spark) a = MathF.Max(a, MathUtil.Clamp01(1 - MathF.Min(MathF.Abs(dx), MathF.Abs(dy)) * 12) * MathUtil.Clamp01(1 - d) * 0.8f);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = ToByte(a);
            }
        return px;
    }

    private static byte ToByte(float c) => (byte)Math.Clamp((int)(c * 255f + 0.5f), 0, 255);
}
