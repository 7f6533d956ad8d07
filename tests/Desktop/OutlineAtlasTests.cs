using System.Runtime.InteropServices;
using Digsite.Desktop.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Digsite.Tests.Desktop;

public unsafe class OutlineAtlasTests
{
    /// <summary>Four copies of the glyph drawn one over another in src-over, as the text's outline is drawn without a bake.</summary>
    private static float[] Layered(byte[] coverage, int w, int h, int offset, byte copyAlpha)
    {
        int cw = w + 2 * offset, ch = h + 2 * offset;
        var dst = new float[cw * ch];
        foreach (var (dx, dy) in new[] { (-offset, -offset), (offset, -offset), (-offset, offset), (offset, offset) })
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y + offset + dy) * cw + x + offset + dx;
                float a = coverage[y * w + x] / 255f * (copyAlpha / 255f);
                dst[i] = a + dst[i] * (1 - a);
            }
        return dst;
    }

    private static void AssertLayered(byte[] baked, byte[] coverage, int w, int h, int offset, byte copyAlpha)
    {
        var layered = Layered(coverage, w, h, offset, copyAlpha);
        Assert.Equal(layered.Length, baked.Length);
        for (int i = 0; i < baked.Length; i++)
            Assert.InRange(baked[i], MathF.Floor(layered[i] * 255f - 0.5f), MathF.Ceiling(layered[i] * 255f + 0.5f));
    }

    [Theory]
    [InlineData(1, 191)] // opaque text, copies one texel away
    [InlineData(2, 191)] // copies far enough apart to overlap inside the glyph
    [InlineData(3, 162)] // a text drawn at 85 % alpha
    [InlineData(1, 0)]   // an invisible outline bakes to nothing
    public void Baked_alpha_is_what_four_layered_copies_leave(int offset, byte copyAlpha)
    {
        const int w = 5, h = 4;
        var rng = new Random(7);
        var coverage = new byte[w * h];
        for (int i = 0; i < coverage.Length; i++) coverage[i] = (byte)(i % 3 == 0 ? 255 : rng.Next(256));
        AssertLayered(OutlineAtlas.Bake(coverage, w, h, offset, copyAlpha), coverage, w, h, offset, copyAlpha);
    }

    [Fact]
    public void Overlapping_copies_of_an_opaque_bar_stack_and_the_offset_pixels_stay_inside_the_cell()
    {
        // A 3 × 1 bar with copies a texel away: its ends meet one copy, the middle column two, the cell's
        // corners (moved furthest) are kept rather than clipped.
        var baked = OutlineAtlas.Bake([255, 255, 255], 3, 1, 1, 191);
        Assert.Equal(5 * 3, baked.Length);
        byte two = (byte)MathF.Round((1 - MathF.Pow(1 - 191 / 255f, 2)) * 255f);
        Assert.Equal(new byte[] { 191, 191, two, 191, 191 }, baked[..5]);
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0 }, baked[5..10]);
        Assert.Equal(baked[..5], baked[10..]);
    }

    /// <summary>
    /// The game's font rasterised as the window does it, in memory only: the bake runs on the atlas image and
    /// glyph tables a size keeps, without GL.
    /// </summary>
    [Theory]
    [InlineData(8, 1, 191)]
    [InlineData(24, 1, 191)]
    [InlineData(43, 2, 162)]
    public void A_composed_atlas_keeps_the_fill_where_it_was_and_packs_each_glyphs_outline_apart(int size, int offset, byte copyAlpha)
    {
        var fontData = File.ReadAllBytes(FontCache.DefaultPath);
        int[] cps = [.. Enumerable.Range(32, 95), 0x00D7, 0x2605];
        const int pad = 4;
        GlyphInfo* glyphs;
        Rectangle* recs;
        Image atlas;
        fixed (byte* d = fontData)
        fixed (int* c = cps)
        {
            glyphs = LoadFontData(d, fontData.Length, size, c, cps.Length, FontType.Default);
            atlas = GenImageFontAtlas(glyphs, &recs, cps.Length, size, pad, 0);
        }
        Assert.Equal(PixelFormat.UncompressedGrayAlpha, atlas.Format);
        var fill = new Font { BaseSize = size, GlyphCount = cps.Length, GlyphPadding = pad, Glyphs = glyphs, Recs = recs };
        var baked = OutlineAtlas.Compose(atlas, fill, offset, copyAlpha);
        try
        {
            int aw = atlas.Width, ah = atlas.Height, bw = baked.Width;
            Assert.True(bw >= aw && baked.Height >= ah && baked.Height % ah == 0);
            var src = (byte*)atlas.Data;
            for (int y = 0; y < ah; y++)
                Assert.True(new Span<byte>(src + y * aw * 2, aw * 2).SequenceEqual(new Span<byte>(baked.Pixels + y * bw * 2, aw * 2)));
            var taken = new bool[bw * baked.Height];
            for (int i = 0; i < cps.Length; i++)
            {
                var f = recs[i];
                var o = baked.Recs[i];
                int gw = (int)f.Width, gh = (int)f.Height, w = gw + 2 * offset, h = gh + 2 * offset;
                Assert.Equal((w, h), ((int)o.Width, (int)o.Height));
                Assert.Equal((glyphs[i].OffsetX - offset, glyphs[i].OffsetY - offset), (baked.Glyphs[i].OffsetX, baked.Glyphs[i].OffsetY));
                Assert.Equal(glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : gw, baked.Glyphs[i].AdvanceX);
                // Below the fill, inside the texture, and with its padding clear of every other glyph's.
                Assert.True(o.Y - pad >= ah && o.X - pad >= 0 && o.X + w + pad <= bw && o.Y + h + pad <= baked.Height);
                for (int y = (int)o.Y - pad; y < o.Y + h + pad; y++)
                for (int x = (int)o.X - pad; x < o.X + w + pad; x++)
                {
                    Assert.False(taken[y * bw + x], $"glyph {i} overlaps another at ({x}, {y})");
                    taken[y * bw + x] = true;
                    bool inside = x >= o.X && x < o.X + w && y >= o.Y && y < o.Y + h;
                    if (!inside) Assert.Equal(0, baked.Pixels[(y * bw + x) * 2 + 1]);
                }
                var coverage = new byte[gw * gh];
                for (int y = 0; y < gh; y++)
                for (int x = 0; x < gw; x++) coverage[y * gw + x] = src[(((int)f.Y + y) * aw + (int)f.X + x) * 2 + 1];
                var mine = new byte[w * h];
                for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++) mine[y * w + x] = baked.Pixels[(((int)o.Y + y) * bw + (int)o.X + x) * 2 + 1];
                AssertLayered(mine, coverage, gw, gh, offset, copyAlpha);
            }
            // Grey stays white everywhere below the fill, so filtering never darkens the outline's colour.
            for (int i = ah * bw; i < bw * baked.Height; i++) Assert.Equal(255, baked.Pixels[i * 2]);
        }
        finally
        {
            baked.Free();
            UnloadImage(atlas);
            UnloadFontData(glyphs, cps.Length);
            MemFree(recs);
        }
    }
}
