using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Digsite.Desktop.UI;

// Glyphs found by table and gathered as quads: raylib looks each codepoint up by a linear search over the font's
// 200 glyphs, twice a glyph drawn and once measured, and makes every vertex with three native calls.
public sealed unsafe partial class FontCache
{
    /// <summary>Glyph index by codepoint below 256; the rest are few and looked up in <see cref="otherGlyphs"/>.</summary>
    private short[] latinGlyphs = [];
    private readonly Dictionary<int, int> otherGlyphs = new();
    private int fallbackGlyph;

    /// <summary>The codepoints every atlas holds, in their order.</summary>
    internal ReadOnlySpan<int> Codepoints => codepoints;

    /// <summary>
    /// Every atlas holds the glyphs in the order of <see cref="codepoints"/> (raylib keeps the order it is
    /// given, and the outline bakes keep the fill's), so one table serves every size.
    /// </summary>
    private void MapGlyphs()
    {
        // Raylib draws a codepoint the font lacks as its '?'.
        fallbackGlyph = Math.Max(0, Array.LastIndexOf(codepoints, '?'));
        latinGlyphs = new short[256];
        Array.Fill(latinGlyphs, (short)fallbackGlyph);
        for (int i = codepoints.Length - 1; i >= 0; i--)
        {
            int c = codepoints[i];
            if (c < 256) latinGlyphs[c] = (short)i;
            else otherGlyphs[c] = i;
        }
    }

    /// <summary>The index of <paramref name="codepoint"/>'s glyph in every atlas: what raylib's <c>GetGlyphIndex</c> finds, '?' for one the font lacks.</summary>
    public int GlyphIndex(int codepoint) =>
        (uint)codepoint < 256u ? latinGlyphs[codepoint] : otherGlyphs.TryGetValue(codepoint, out int i) ? i : fallbackGlyph;

    /// <summary>The codepoint at <paramref name="i"/> of NUL-terminated UTF-8 and its length in bytes, decoded as raylib does ('?' for a broken sequence, one byte long).</summary>
    internal static int NextCodepoint(byte[] text, int i, out int length)
    {
        length = 1;
        int b = text[i];
        if (b < 0x80) return b;
        int need = (b & 0xF8) == 0xF0 ? 3 : (b & 0xF0) == 0xE0 ? 2 : (b & 0xE0) == 0xC0 ? 1 : -1;
        if (need < 0) return '?';
        int cp = b & (0x3F >> need);
        for (int k = 1; k <= need; k++)
        {
            // A NUL ends the text before any continuation byte can be missing past it.
            int c = i + k < text.Length ? text[i + k] : 0;
            if ((c & 0xC0) != 0x80) return '?';
            cp = cp << 6 | (c & 0x3F);
        }
        length = need + 1;
        return cp;
    }

    /// <summary>Whether raylib's own text functions must take it: a line break, which they lay out as lines.</summary>
    private static bool HasLineBreak(byte[] text) => Array.IndexOf(text, (byte)'\n') >= 0;

    /// <summary>What raylib's <c>MeasureTextEx</c> gives, without its searches: the advances, and the spacing between codepoints.</summary>
    internal Vector2 MeasureGlyphs(in Font font, byte[] text, float fontSize, float spacing)
    {
        if (font.Texture.Id == 0 || text.Length == 0 || text[0] == 0) return Vector2.Zero;
        if (HasLineBreak(text)) fixed (byte* p = text) return MeasureTextEx(font, (sbyte*)p, fontSize, spacing);
        float width = 0f;
        int count = 0;
        for (int i = 0; i < text.Length && text[i] != 0;)
        {
            int index = GlyphIndex(NextCodepoint(text, i, out int length));
            i += length;
            count++;
            var g = font.Glyphs[index];
            if (g.AdvanceX > 0) width += g.AdvanceX;
            else width += font.Recs[index].Width + g.OffsetX;
        }
        return new Vector2(width * (fontSize / font.BaseSize) + (count - 1) * spacing, fontSize);
    }

    /// <summary>
    /// The quads raylib's <c>DrawTextEx</c> draws, from the same sums, into <paramref name="into"/>; a text with a
    /// line break is left to raylib, which lays out lines.
    /// </summary>
    private void GatherGlyphs(IQuadSink into, in Font font, byte[] text, Vector2 position, float fontSize, float spacing, RColor tint)
    {
        if (font.Texture.Id == 0 || HasLineBreak(text))
        {
            into.BeforeRaylib();
            fixed (byte* p = text) DrawTextEx(font, (sbyte*)p, position, fontSize, spacing, tint);
            return;
        }
        float scale = fontSize / font.BaseSize;
        float pad = font.GlyphPadding;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float offset = 0f;
        into.Begin(font.Texture.Id, tint);
        for (int i = 0; i < text.Length && text[i] != 0;)
        {
            int codepoint = NextCodepoint(text, i, out int length);
            i += length;
            int index = GlyphIndex(codepoint);
            var g = font.Glyphs[index];
            var rec = font.Recs[index];
            if (codepoint != ' ' && codepoint != '\t')
            {
                float x = position.X + offset + g.OffsetX * scale - pad * scale;
                float y = position.Y + g.OffsetY * scale - pad * scale;
                float w = (rec.Width + 2f * pad) * scale, h = (rec.Height + 2f * pad) * scale;
                float sx = rec.X - pad, sy = rec.Y - pad, sw = rec.Width + 2f * pad, sh = rec.Height + 2f * pad;
                into.Rect(x, y, x + w, y + h, sx / texW, sy / texH, (sx + sw) / texW, (sy + sh) / texH);
            }
            offset += g.AdvanceX == 0 ? rec.Width * scale + spacing : g.AdvanceX * scale + spacing;
        }
        into.End();
    }
}
