using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Digsite.Desktop.UI;

/// <summary>
/// A text outline baked into its own atlas: each glyph's four diagonal copies, composited as they would be by
/// drawing them one over another in one colour, so an outlined glyph costs one outline quad and one fill quad
/// instead of five. One atlas per font size, copy offset and outline alpha. The texture holds the fill's own
/// atlas too, so an outlined text never switches textures between its outline and its fill.
/// The pixels are worked out from the fill's atlas image kept in memory (<see cref="Compose"/>, any thread);
/// only <see cref="Upload"/> needs GL.
/// </summary>
internal sealed unsafe class OutlineAtlas : IDisposable
{
    /// <summary>The outline's glyphs: the fill's metrics, each glyph grown by the offset on every side.</summary>
    public Font Font { get; private set; }

    /// <summary>The fill font's glyphs read from this atlas's copy of them.</summary>
    public Font Fill { get; private set; }

    private OutlineAtlas(Font font, Font fill) { Font = font; Fill = fill; }

    /// <summary>An atlas worked out off the game thread, not yet a texture. Owns its memory until uploaded or freed.</summary>
    public sealed class Baked
    {
        public byte* Pixels;
        public int Width, Height;
        public Rectangle* Recs;
        public GlyphInfo* Glyphs;

        public void Free()
        {
            NativeMemory.Free(Pixels);
            NativeMemory.Free(Recs);
            NativeMemory.Free(Glyphs);
            Pixels = null; Recs = null; Glyphs = null;
        }
    }

    /// <summary>
    /// The outline of a glyph of <paramref name="width"/> × <paramref name="height"/> coverage values, grown by
    /// <paramref name="offset"/> on every side: one minus the product, over the four copies offset by
    /// (±offset, ±offset), of what each copy lets through, 1 − k·α with k = <paramref name="copyAlpha"/>/255.
    /// Four src-over layers of one colour leave exactly that.
    /// </summary>
    public static byte[] Bake(byte[] coverage, int width, int height, int offset, byte copyAlpha)
    {
        // Grey-alpha texels, as in the atlas.
        var src = new byte[width * height * 2];
        for (int i = 0; i < coverage.Length; i++) src[i * 2 + 1] = coverage[i];
        int w = width + 2 * offset, h = height + 2 * offset;
        var dst = new byte[w * h * 2];
        fixed (byte* s = src)
        fixed (byte* d = dst)
            BakeGlyph(s, width, 0, 0, width, height, d, w, 0, 0, offset, copyAlpha);
        var result = new byte[w * h];
        for (int i = 0; i < result.Length; i++) result[i] = dst[i * 2 + 1];
        return result;
    }

    /// <summary>Bakes the glyph at (<paramref name="sx"/>, <paramref name="sy"/>) of a grey-alpha atlas into the alpha of the region at (<paramref name="dx"/>, <paramref name="dy"/>) of another.</summary>
    private static void BakeGlyph(byte* src, int srcWidth, int sx, int sy, int gw, int gh,
                                  byte* dst, int dstWidth, int dx, int dy, int offset, byte copyAlpha)
    {
        float k = copyAlpha / (255f * 255f);
        int w = gw + 2 * offset, h = gh + 2 * offset, two = 2 * offset;
        for (int y = 0; y < h; y++)
        {
            // The copies moved by −offset show glyph row y, those moved by +offset row y − 2·offset.
            byte* upper = (uint)y < (uint)gh ? src + ((sy + y) * srcWidth + sx) * 2 + 1 : null;
            byte* lower = (uint)(y - two) < (uint)gh ? src + ((sy + y - two) * srcWidth + sx) * 2 + 1 : null;
            byte* row = dst + ((dy + y) * dstWidth + dx) * 2 + 1;
            for (int x = 0; x < w; x++)
            {
                float through = 1f;
                bool left = (uint)x < (uint)gw, right = (uint)(x - two) < (uint)gw;
                if (upper != null)
                {
                    if (left) through *= 1f - k * upper[x * 2];
                    if (right) through *= 1f - k * upper[(x - two) * 2];
                }
                if (lower != null)
                {
                    if (left) through *= 1f - k * lower[x * 2];
                    if (right) through *= 1f - k * lower[(x - two) * 2];
                }
                row[x * 2] = (byte)MathF.Round((1f - through) * 255f);
            }
        }
    }

    /// <summary>
    /// Bakes the outline of every glyph of <paramref name="fill"/> from its grey-alpha atlas image
    /// <paramref name="atlas"/> and packs them under a copy of that atlas. The copy keeps the fill's texels
    /// where they were; the height grows by a power of two, which scales the fill's texture coordinates
    /// exactly, so the fill samples what it always did. Reads only memory: safe on a worker thread while
    /// the game thread keeps the font and the image alive and unchanged.
    /// </summary>
    public static Baked Compose(Image atlas, Font fill, int offset, byte copyAlpha)
    {
        int n = fill.GlyphCount, pad = fill.GlyphPadding;
        int fillW = atlas.Width, fillH = atlas.Height, atlasW = fillW;
        for (int i = 0; i < n; i++) atlasW = Math.Max(atlasW, (int)fill.Recs[i].Width + 2 * offset + 2 * pad);
        var recs = (Rectangle*)NativeMemory.AllocZeroed((nuint)(n * sizeof(Rectangle)));
        var glyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)(n * sizeof(GlyphInfo)));
        // Shelves left to right below the fill; padding on every side keeps filtering from reading a neighbour.
        int px = pad, py = fillH + pad, rowH = 0;
        for (int i = 0; i < n; i++)
        {
            int gw = (int)fill.Recs[i].Width, gh = (int)fill.Recs[i].Height;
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
        var data = (byte*)NativeMemory.Alloc((nuint)(atlasW * atlasH * 2));
        // Grey 255 everywhere, so filtering never darkens the outline's colour; the bake goes in alpha.
        new Span<ushort>(data, atlasW * atlasH).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
        var source = (byte*)atlas.Data;
        for (int y = 0; y < fillH; y++)
            Buffer.MemoryCopy(source + y * fillW * 2, data + y * atlasW * 2, fillW * 2, fillW * 2);
        for (int i = 0; i < n; i++)
        {
            var f = fill.Recs[i];
            BakeGlyph(source, fillW, (int)f.X, (int)f.Y, (int)f.Width, (int)f.Height,
                      data, atlasW, (int)recs[i].X, (int)recs[i].Y, offset, copyAlpha);
        }
        return new Baked { Pixels = data, Width = atlasW, Height = atlasH, Recs = recs, Glyphs = glyphs };
    }

    /// <summary>Turns a bake into a texture; on the game thread, which owns GL. The bake's pixels are freed, its glyph tables kept.</summary>
    public static OutlineAtlas Upload(Baked baked, Font fill)
    {
        var image = new Image { Data = baked.Pixels, Width = baked.Width, Height = baked.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = LoadTextureFromImage(image);
        NativeMemory.Free(baked.Pixels);
        baked.Pixels = null;
        SetTextureFilter(texture, TextureFilter.Bilinear);
        var outline = new Font { BaseSize = fill.BaseSize, GlyphCount = fill.GlyphCount, GlyphPadding = fill.GlyphPadding, Texture = texture, Recs = baked.Recs, Glyphs = baked.Glyphs };
        return new OutlineAtlas(outline, fill with { Texture = texture });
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
