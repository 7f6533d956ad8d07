using System.Text;
using Digsite.Desktop.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Digsite.Tests.Desktop;

/// <summary>The UI's own glyph lookups and measures against raylib's, on the shipped font loaded in memory (no GL).</summary>
public unsafe class GlyphTableTests
{
    private static Font Load(FontCache cache, int size)
    {
        var fontData = File.ReadAllBytes(FontCache.DefaultPath);
        var cps = cache.Codepoints.ToArray();
        GlyphInfo* glyphs;
        Rectangle* recs;
        fixed (byte* d = fontData)
        fixed (int* c = cps)
        {
            glyphs = LoadFontData(d, fontData.Length, size, c, cps.Length, FontType.Default);
            var atlas = GenImageFontAtlas(glyphs, &recs, cps.Length, size, 4, 0);
            UnloadImage(atlas);
        }
        // A texture id only, so raylib's measure does not take it for a missing font; nothing touches GL.
        return new Font { BaseSize = size, GlyphCount = cps.Length, GlyphPadding = 4, Glyphs = glyphs, Recs = recs, Texture = new Texture2D { Id = 1 } };
    }

    [Fact]
    public void Every_codepoint_finds_the_glyph_raylib_finds_and_a_missing_one_its_question_mark()
    {
        var cache = new FontCache(FontCache.DefaultPath);
        var font = Load(cache, 14);
        var cps = cache.Codepoints;
        // The atlas keeps the order it was given, which the one table relies on for every size.
        for (int i = 0; i < cps.Length; i++) Assert.Equal(cps[i], font.Glyphs[i].Value);
        int[] table = [' ', 'A', 'z', '?', '~', 0xA0, 0xE9, 0xFF, 0x00D7, 0x2013, 0x2026, 0x2192, 0x2605,
                       '\t', 0, 31, 127, 0x100, 0x3A9, 0x2606, 0xFFFD, 0x1F600, -5];
        foreach (int cp in table) Assert.Equal(GetGlyphIndex(font, cp), cache.GlyphIndex(cp));
        Assert.Equal('?', font.Glyphs[cache.GlyphIndex(0x3A9)].Value);
    }

    [Theory]
    [InlineData(new byte[] { (byte)'a', 0 })]
    [InlineData(new byte[] { 0xC3, 0xA9, (byte)'x', 0 })]            // é
    [InlineData(new byte[] { 0xE2, 0x86, 0x92, 0 })]                  // →
    [InlineData(new byte[] { 0xF0, 0x9F, 0x98, 0x80, 0 })]            // an emoji, four bytes
    [InlineData(new byte[] { 0xE2, 0x86, 0 })]                        // cut short by the end
    [InlineData(new byte[] { 0x80, (byte)'b', 0 })]                   // a stray continuation byte
    [InlineData(new byte[] { 0xC3, (byte)'b', 0 })]                   // a lead byte without its follower
    public void Utf8_decodes_as_raylib_decodes_it_broken_sequences_included(byte[] text)
    {
        fixed (byte* p = text)
            for (int i = 0; i < text.Length && text[i] != 0;)
            {
                int size;
                int expected = GetCodepointNext((sbyte*)p + i, &size);
                Assert.Equal((expected, size), (FontCache.NextCodepoint(text, i, out int length), length));
                i += length;
            }
    }

    [Theory]
    [InlineData("Dig: walk into the sand", 26f)]
    [InlineData("Lv. 54", 29.2f)]
    [InlineData("× 3 → ★ é…", 13.1f)]
    [InlineData("Ωmega\tgone", 20f)]
    [InlineData("", 20f)]
    public void Measures_equal_raylibs(string text, float size)
    {
        var cache = new FontCache(FontCache.DefaultPath);
        var font = Load(cache, FontCache.Bucket(size));
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        float spacing = FontCache.Spacing(size);
        fixed (byte* p = bytes)
            Assert.Equal(MeasureTextEx(font, (sbyte*)p, size, spacing), cache.MeasureGlyphs(font, bytes, size, spacing));
    }
}
