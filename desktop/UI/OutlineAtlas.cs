using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Digsite.Desktop.UI;

/// <summary>
/// A text outline baked into its own atlas: each glyph's four diagonal copies, composited as they would be
/// by drawing them one over another in one colour, so an outlined glyph costs one outline quad and one fill
/// quad instead of five. One atlas per font size, copy offset and outline alpha. The font it returns shares
/// the fill font's metrics, its glyphs grown by the offset on every side.
/// </summary>
internal sealed unsafe class OutlineAtlas : IDisposable
{
    /// <summary>The outline's glyphs.</summary>
    public Font Font { get; private set; }

    /// <summary>The fill font's glyphs read from this atlas's copy of them.</summary>
    public Font Fill { get; private set; }

    private OutlineAtlas(Font font, Font fill) { Font = font; Fill = fill; }

    /// <summary>
    /// Alpha of the outline over a glyph of <paramref name="width"/> × <paramref name="height"/> coverage
    /// values, grown by <paramref name="offset"/> on every side: one minus the product, over the four copies
    /// offset by (±offset, ±offset), of what each copy lets through, 1 − k·α with k = <paramref name="copyAlpha"/>/255.
    /// Four src-over layers of one colour leave exactly that.
    /// </summary>
    public static byte[] Bake(ReadOnlySpan<byte> coverage, int width, int height, int offset, byte copyAlpha)
    {
        int w = width + 2 * offset, h = height + 2 * offset;
        var result = new byte[w * h];
        float k = copyAlpha / (255f * 255f);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // The copy moved by (dx, dy) shows the glyph's texel (x - offset - dx, y - offset - dy) here.
            float through = 1f;
            for (int c = 0; c < 4; c++)
            {
                int gx = x - offset - ((c & 1) == 0 ? -offset : offset);
                int gy = y - offset - ((c & 2) == 0 ? -offset : offset);
                if ((uint)gx < (uint)width && (uint)gy < (uint)height) through *= 1f - k * coverage[gy * width + gx];
            }
            result[y * w + x] = (byte)MathF.Round((1f - through) * 255f);
        }
        return result;
    }

    /// <summary>
    /// Bakes the outline of every glyph of <paramref name="fill"/> and packs them under a copy of the fill's
    /// own atlas in one texture, so an outlined text never switches textures between its outline and its fill.
    /// The copy keeps the fill's texels where they were and the texture's width; its height grows by a power of
    /// two, which scales the fill's texture coordinates exactly, so the fill samples what it always did.
    /// </summary>
    public static OutlineAtlas Create(Font fill, int offset, byte copyAlpha)
    {
        int n = fill.GlyphCount, pad = fill.GlyphPadding;
        var source = LoadImageFromTexture(fill.Texture);
        if (source.Format != PixelFormat.UncompressedGrayAlpha) ImageFormat(ref source, PixelFormat.UncompressedGrayAlpha);
        int atlasW = source.Width, fillH = source.Height;
        var recs = (Rectangle*)NativeMemory.AllocZeroed((nuint)(n * sizeof(Rectangle)));
        var glyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)(n * sizeof(GlyphInfo)));
        var baked = new byte[n][];
        // Shelves left to right below the fill; padding on every side keeps filtering from reading a neighbour.
        int px = pad, py = fillH + pad, rowH = 0;
        for (int i = 0; i < n; i++)
        {
            int gw = (int)fill.Recs[i].Width, gh = (int)fill.Recs[i].Height;
            baked[i] = Bake(Coverage(fill.Glyphs[i].Image, gw, gh), gw, gh, offset, copyAlpha);
            int w = gw + 2 * offset, h = gh + 2 * offset;
            if (px + w + pad > atlasW) { px = pad; py += rowH + 2 * pad; rowH = 0; }
            recs[i] = new Rectangle(px, py, w, h);
            px += w + 2 * pad;
            rowH = Math.Max(rowH, h);
            var g = fill.Glyphs[i];
            // A glyph without an advance moves by its box; keep the fill's box there, not the grown one.
            int advance = g.AdvanceX != 0 ? g.AdvanceX : gw;
            glyphs[i] = new GlyphInfo { Value = g.Value, OffsetX = g.OffsetX - offset, OffsetY = g.OffsetY - offset, AdvanceX = advance };
        }
        int atlasH = fillH;
        while (atlasH < py + rowH + pad) atlasH *= 2;
        // Grey 255 everywhere, so filtering never darkens the outline's colour; the bake goes in alpha.
        int bytes = atlasW * atlasH * 2, fillBytes = atlasW * fillH * 2;
        var data = (byte*)NativeMemory.Alloc((nuint)bytes);
        Buffer.MemoryCopy(source.Data, data, bytes, fillBytes);
        UnloadImage(source);
        for (int b = fillBytes; b < bytes; b += 2) { data[b] = 255; data[b + 1] = 0; }
        for (int i = 0; i < n; i++)
        {
            int w = (int)recs[i].Width, h = (int)recs[i].Height, rx = (int)recs[i].X, ry = (int)recs[i].Y;
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                data[((ry + y) * atlasW + rx + x) * 2 + 1] = baked[i][y * w + x];
        }
        var image = new Image { Data = data, Width = atlasW, Height = atlasH, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = LoadTextureFromImage(image);
        NativeMemory.Free(data);
        SetTextureFilter(texture, TextureFilter.Bilinear);
        var outline = new Font { BaseSize = fill.BaseSize, GlyphCount = n, GlyphPadding = pad, Texture = texture, Recs = recs, Glyphs = glyphs };
        return new OutlineAtlas(outline, fill with { Texture = texture });
    }

    /// <summary>A glyph image's coverage, one byte per texel.</summary>
    private static byte[] Coverage(Image img, int w, int h)
    {
        var result = new byte[w * h];
        if (img.Data == null || img.Width != w || img.Height != h) return result;
        var src = (byte*)img.Data;
        switch (img.Format)
        {
            case PixelFormat.UncompressedGrayAlpha:
                for (int i = 0; i < w * h; i++) result[i] = src[i * 2 + 1];
                break;
            case PixelFormat.UncompressedGrayscale:
                for (int i = 0; i < w * h; i++) result[i] = src[i];
                break;
            default:
                for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++) result[y * w + x] = GetImageColor(img, x, y).A;
                break;
        }
        return result;
    }

    public void Dispose()
    {
        var f = Font;
        if (f.Recs == null) return;
        UnloadTexture(f.Texture);
        NativeMemory.Free(f.Recs);
        NativeMemory.Free(f.Glyphs);
        Font = default;
        Fill = default;
    }
}
