using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Digsite.Desktop.UI;

/// <summary>
/// The game's TTF font rasterised at the pixel sizes actually on screen, so text stays sharp at any window
/// size instead of being a scaled-up atlas. Sizes are rounded up to a short list of steps and the least
/// recently used atlas is dropped beyond <see cref="MaxAtlases"/>. Label strings are converted to UTF-8 once per change.
/// Outlines of sizes in steady use come from a baked atlas (<see cref="OutlineAtlas"/>): one quad a glyph instead of four copies.
/// </summary>
public sealed unsafe partial class FontCache : IDisposable
{
    public const int MaxAtlases = 16;
    public const string FontFile = "DejaVuSans.ttf";

    private sealed class Utf8Text
    {
        public string Source = "";
        public byte[] Bytes = [0];
    }

    private readonly string path;
    private readonly int[] codepoints;
    /// <summary>A size's font; in the window, its atlas image too, kept in memory for baking outlines from it.</summary>
    private record struct Loaded(Font Font, Image Pixels, long Used);

    private readonly Dictionary<int, Loaded> atlases = new();
    private readonly ConditionalWeakTable<object, Utf8Text> utf8 = new();
    private long clock;

    public FontCache(string fontPath)
    {
        if (!File.Exists(fontPath)) throw new FileNotFoundException($"The game font is missing: {fontPath}", fontPath);
        path = fontPath;
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange([0x2013, 0x2014, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x00D7, 0x2605]);
        codepoints = cps.Distinct().ToArray();
        MapGlyphs();
    }

    /// <summary>Where the shipped font lies next to the executable.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", FontFile);

    public int AtlasCount => atlases.Count;

    // Fine steps where a pixel shows, coarser ones above, so world labels seen from changing distances
    // reuse a few atlases instead of rasterising a new one for every size they pass through.
    private static readonly int[] Sizes = [8, 10, 12, 14, 16, 18, 20, 22, 24, 27, 30, 34, 38, 43, 48, 54, 61, 69, 78, 88, 100, 114, 130, 148, 168, 192];

    /// <summary>The atlas size used for text drawn at <paramref name="pixelSize"/>: the next size up, so glyphs are only ever scaled down a little.</summary>
    public static int Bucket(float pixelSize)
    {
        foreach (int s in Sizes) if (s >= pixelSize - 0.01f) return s;
        return Sizes[^1];
    }

    public Font Get(float pixelSize)
    {
        int size = Bucket(pixelSize);
        clock++;
        if (atlases.TryGetValue(size, out var entry))
        {
            atlases[size] = entry with { Used = clock };
            return entry.Font;
        }
        if (!LoadInBackground) return Keep(size, LoadFontEx(path, size, codepoints, codepoints.Length), default);
        fileData ??= File.ReadAllBytes(path);
        // The very first size has nothing to stand in for it.
        if (atlases.Count == 0) return Keep(size, Rasterise(size));
        if (!loading.ContainsKey(size)) StartLoading(size);
        return Nearest(size);
    }

    // Apart from Get, whose every call would otherwise allocate the lambda's captured size, found or not.
    private void StartLoading(int size) => loading[size] = (Task.Run(() => Rasterise(size)), finishCalls);

    private Font Keep(int size, Font font, Image pixels)
    {
        if (atlases.Count >= MaxAtlases) DropOldest();
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        atlases[size] = new Loaded(font, pixels, clock);
        return font;
    }

    private Font Keep(int size, Rasterised r)
    {
        var font = new Font
        {
            BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding,
            Glyphs = r.Glyphs, Recs = r.Recs, Texture = LoadTextureFromImage(r.Atlas),
        };
        // Only an atlas whose outline may be baked is worth its memory.
        if (r.Atlas.Width * r.Atlas.Height <= MaxBakedAtlas) return Keep(size, font, r.Atlas);
        UnloadImage(r.Atlas);
        return Keep(size, font, default);
    }

    /// <summary>
    /// Rasterises a size met for the first time on a worker thread, and text is drawn from the nearest size at
    /// hand until it is ready: on the game thread a new size cost a frame 1 to 38 ms (the largest most). Set
    /// by the window; a game without one measures its text as it always did.
    /// </summary>
    public bool LoadInBackground { get; set; }

    /// <summary>The padding raylib's own loading puts round each glyph in the atlas.</summary>
    private const int GlyphPadding = 4;

    private readonly Dictionary<int, (Task<Rasterised> task, int askedAt)> loading = new();
    private int finishCalls;

    /// <summary>Frames a counted run gives a new size before it waits for it: time enough to be ready.</summary>
    public const int SettleFrames = 6;
    private readonly List<int> finished = new();
    private byte[]? fileData;

    /// <summary>A size's glyphs and atlas image, made off the game thread; only its texture needs GL.</summary>
    private sealed class Rasterised
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
    }

    // What raylib's own loading does, less the texture upload, so the atlas is the same texel for texel.
    private Rasterised Rasterise(int size)
    {
        fixed (byte* data = fileData)
        fixed (int* cps = codepoints)
        {
            var glyphs = LoadFontData(data, fileData!.Length, size, cps, codepoints.Length, FontType.Default);
            Rectangle* recs;
            var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            // The outline bake reads grey-alpha texels, the format raylib makes font atlases in anyway.
            if (atlas.Format != PixelFormat.UncompressedGrayAlpha) ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
            for (int i = 0; i < codepoints.Length; i++)
            {
                UnloadImage(glyphs[i].Image);
                glyphs[i].Image = ImageFromImage(atlas, recs[i]);
            }
            return new Rasterised { Glyphs = glyphs, Recs = recs, Atlas = atlas };
        }
    }

    /// <summary>
    /// Takes in the sizes rasterised since the last call; once a frame, on the game thread, which owns GL.
    /// <paramref name="onSchedule"/> takes each size exactly <see cref="SettleFrames"/> calls after it was
    /// first asked for, waiting for it if need be, so a counted run draws the same picture on every machine;
    /// else a size is taken as soon as it is ready.
    /// </summary>
    public void FinishLoads(bool onSchedule)
    {
        finishCalls++;
        FinishBakes(onSchedule);
        if (loading.Count == 0) return;
        finished.Clear();
        foreach (var (size, (task, askedAt)) in loading)
            if (onSchedule ? finishCalls - askedAt >= SettleFrames : task.IsCompleted) finished.Add(size);
        foreach (int size in finished)
        {
            var r = loading[size].task.Result;
            loading.Remove(size);
            Keep(size, r);
        }
    }

    private Font Nearest(int size)
    {
        int best = NearestSize(atlases.Keys, size);
        var entry = atlases[best];
        atlases[best] = entry with { Used = clock };
        return entry.Font;
    }

    /// <summary>Of the <paramref name="loaded"/> sizes, the one that draws <paramref name="size"/> best: the next one up, else the largest below; −1 if none.</summary>
    public static int NearestSize(IEnumerable<int> loaded, int size)
    {
        int best = -1;
        foreach (int s in loaded)
            if (best < 0 || (s >= size ? best < size || s < best : best < size && s > best)) best = s;
        return best;
    }

    private void DropOldest()
    {
        // A size whose outline is being baked from its image stays until the bake is in; the oldest of all
        // goes only when every size has one (its bakes are waited for then).
        int oldest = -1, anyOldest = -1; long at = long.MaxValue, anyAt = long.MaxValue;
        foreach (var (size, e) in atlases)
        {
            if (e.Used < anyAt) { anyAt = e.Used; anyOldest = size; }
            if (e.Used < at && !Baking(size)) { at = e.Used; oldest = size; }
        }
        if (oldest < 0) oldest = anyOldest;
        if (oldest < 0) return;
        DropOutlines(oldest);
        // What is gathered or batched may still sample the texture about to go.
        Quads.Flush();
        Rlgl.DrawRenderBatchActive();
        var gone = atlases[oldest];
        UnloadFont(gone.Font);
        if (gone.Pixels.Data != null) UnloadImage(gone.Pixels);
        atlases.Remove(oldest);
    }

    /// <summary>NUL-terminated UTF-8 of <paramref name="text"/>, cached per <paramref name="owner"/> until the string changes.</summary>
    public byte[] Utf8(object owner, string text)
    {
        var entry = utf8.GetOrCreateValue(owner);
        if (!ReferenceEquals(entry.Source, text) && entry.Source != text)
        {
            entry.Source = text;
            var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
            Encoding.UTF8.GetBytes(text, bytes);
            entry.Bytes = bytes;
        }
        return entry.Bytes;
    }

    public Vector2 Measure(byte[] utf8Text, float size)
    {
        var font = Get(size);
        return MeasureGlyphs(font, utf8Text, size, Spacing(size));
    }

    public static float Spacing(float size) => size * 0.02f;

    private static RColor OutlineColor(byte alpha) => new((byte)20, (byte)24, (byte)32, alpha);

    /// <summary>The quads the UI gathers a frame, drawn when it hands over (<see cref="QuadBuffer"/>).</summary>
    internal QuadBuffer Quads { get; } = new();

    /// <summary>Draws text with its top-left corner at <paramref name="position"/>; an outline keeps it readable on light and dark ground alike.</summary>
    public void Draw(byte[] utf8Text, Vector2 position, float size, RColor color, bool outline) =>
        Draw(RaylibQuads.Instance, utf8Text, position, size, color, outline);

    /// <summary>As <see cref="Draw(byte[], Vector2, float, RColor, bool)"/>, the quads into <paramref name="into"/>.</summary>
    internal void Draw(IQuadSink into, byte[] utf8Text, Vector2 position, float size, RColor color, bool outline)
    {
        var font = Get(size);
        position = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        float spacing = Spacing(size);
        if (outline && color.A > 0)
        {
            float o = MathF.Max(1f, MathF.Round(size / 18f));
            byte copyAlpha = (byte)(color.A * 0.75f);
            if (BakedOutline(size, o, copyAlpha) is { } baked)
            {
                GatherGlyphs(into, baked.Font, utf8Text, position, size, spacing, OutlineColor(255));
                font = baked.Fill;
            }
            else
            {
                var oc = OutlineColor(copyAlpha);
                GatherGlyphs(into, font, utf8Text, position + new Vector2(-o, -o), size, spacing, oc);
                GatherGlyphs(into, font, utf8Text, position + new Vector2(o, -o), size, spacing, oc);
                GatherGlyphs(into, font, utf8Text, position + new Vector2(-o, o), size, spacing, oc);
                GatherGlyphs(into, font, utf8Text, position + new Vector2(o, o), size, spacing, oc);
            }
        }
        GatherGlyphs(into, font, utf8Text, position, size, spacing, color);
    }

    public void Dispose()
    {
        foreach (var (_, (task, _)) in loading) task.Wait();
        FinishLoads(onSchedule: false);
        DisposeOutlines();
        Quads.Dispose();
        foreach (var e in atlases.Values)
        {
            UnloadFont(e.Font);
            if (e.Pixels.Data != null) UnloadImage(e.Pixels);
        }
        atlases.Clear();
    }
}
