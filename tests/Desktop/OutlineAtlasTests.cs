using Digsite.Desktop.UI;

namespace Digsite.Tests.Desktop;

public class OutlineAtlasTests
{
    /// <summary>Four copies of the glyph drawn one over another in src-over, as the text's outline used to be drawn.</summary>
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
        var baked = OutlineAtlas.Bake(coverage, w, h, offset, copyAlpha);
        var layered = Layered(coverage, w, h, offset, copyAlpha);
        Assert.Equal(layered.Length, baked.Length);
        for (int i = 0; i < baked.Length; i++)
            Assert.InRange(baked[i], MathF.Floor(layered[i] * 255f - 0.5f), MathF.Ceiling(layered[i] * 255f + 0.5f));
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
}
