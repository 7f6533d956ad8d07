using Raylib_cs;

namespace Digsite.Desktop.UI;

// Baked outlines: worked out on a worker thread from a size's atlas image, only for what is drawn steadily.
public sealed unsafe partial class FontCache
{
    /// <summary>
    /// Frames in a row an outline (size, offset and alpha) is drawn before it is baked: a label growing or
    /// fading through sizes draws its copies one by one rather than baking an atlas for each step.
    /// </summary>
    public const int SteadyFrames = 30;

    /// <summary>Baked outlines kept; the least recently drawn goes beyond this.</summary>
    public const int MaxOutlines = 16;

    private readonly Dictionary<int, (OutlineAtlas atlas, long used)> outlines = new();
    private readonly Dictionary<int, (Task<OutlineAtlas.Baked> task, int askedAt)> baking = new();
    private readonly SteadyUse steady = new(SteadyFrames);
    private readonly List<int> bakesIn = new();

    /// <summary>
    /// The largest atlas (in texels) whose outline is baked, sizes up to 48 pixels: their texture with the
    /// outline under the fill is 1024 × 1024 at most, uploaded in 0.3 to 4 ms. The largest size's took 32 ms,
    /// and text that big has few glyphs, so its four copies cost little.
    /// </summary>
    public const int MaxBakedAtlas = 1024 * 512;

    /// <summary>Baked outlines at hand.</summary>
    public int OutlineCount => outlines.Count;

    /// <summary>
    /// The baked outline for text drawn at <paramref name="size"/> with copies <paramref name="offset"/> pixels
    /// away in <paramref name="copyAlpha"/>, or null until one is ready: its bake starts once it has been
    /// asked for on <see cref="SteadyFrames"/> frames in a row, and only from the size's own atlas (not
    /// while the nearest size stands in for it).
    /// </summary>
    private OutlineAtlas? BakedOutline(float size, float offset, byte copyAlpha)
    {
        int bucket = Bucket(size);
        // The copies' offset in atlas texels, whole so the bake stays one atlas per size.
        int texels = Math.Max(1, (int)MathF.Round(offset * bucket / size));
        int key = bucket | texels << 8 | copyAlpha << 16;
        if (outlines.TryGetValue(key, out var entry))
        {
            outlines[key] = (entry.atlas, clock);
            return entry.atlas;
        }
        if (copyAlpha == 0 || baking.ContainsKey(key) || !atlases.TryGetValue(bucket, out var loaded) || loaded.Pixels.Data == null) return null;
        if (steady.Note(key, finishCalls)) StartBaking(key, loaded.Pixels, loaded.Font, texels, copyAlpha);
        return null;
    }

    // Apart from BakedOutline, whose every call would otherwise allocate the lambda's captures, baked or not.
    private void StartBaking(int key, Image pixels, Font fill, int texels, byte copyAlpha) =>
        baking[key] = (Task.Run(() => OutlineAtlas.Compose(pixels, fill, texels, copyAlpha)), finishCalls);

    private bool Baking(int size)
    {
        foreach (int key in baking.Keys) if ((key & 0xFF) == size) return true;
        return false;
    }

    /// <summary>
    /// Uploads one outline baked since the last frame, before anything is drawn, so no texture changes under
    /// the batch; one a frame, the longest waiting first, as an upload costs 0.3 to 3 ms. Like the sizes,
    /// <paramref name="onSchedule"/> takes a bake no sooner than <see cref="SettleFrames"/> frames after it
    /// began, waiting for it if need be, so a counted run draws the same picture on every machine.
    /// </summary>
    private void FinishBakes(bool onSchedule)
    {
        steady.Prune(finishCalls);
        if (baking.Count == 0) return;
        int next = -1, at = int.MaxValue;
        foreach (var (key, (task, askedAt)) in baking)
            if ((onSchedule ? finishCalls - askedAt >= SettleFrames : task.IsCompleted) && (askedAt < at || askedAt == at && key < next))
                (next, at) = (key, askedAt);
        if (next < 0) return;
        var baked = baking[next].task.Result;
        baking.Remove(next);
        if (outlines.Count >= MaxOutlines) DropOldestOutline();
        outlines[next] = (OutlineAtlas.Upload(baked, atlases[next & 0xFF].Font), clock);
    }

    private void DropOldestOutline()
    {
        int oldest = -1; long at = long.MaxValue;
        foreach (var (key, e) in outlines) if (e.used < at) { at = e.used; oldest = key; }
        if (oldest < 0) return;
        // What is gathered or batched may still sample the texture about to go.
        Quads.Flush();
        Rlgl.DrawRenderBatchActive();
        outlines[oldest].atlas.Dispose();
        outlines.Remove(oldest);
    }

    /// <summary>Drops the outlines of <paramref name="size"/>, which read its glyph tables; bakes still running are waited for.</summary>
    private void DropOutlines(int size)
    {
        bakesIn.Clear();
        foreach (int key in outlines.Keys) if ((key & 0xFF) == size) bakesIn.Add(key);
        if (bakesIn.Count > 0) { Quads.Flush(); Rlgl.DrawRenderBatchActive(); }
        foreach (int key in bakesIn) { outlines[key].atlas.Dispose(); outlines.Remove(key); }
        bakesIn.Clear();
        foreach (int key in baking.Keys) if ((key & 0xFF) == size) bakesIn.Add(key);
        foreach (int key in bakesIn) { baking[key].task.Result.Free(); baking.Remove(key); }
    }

    private void DisposeOutlines()
    {
        foreach (var (_, (task, _)) in baking) task.Result.Free();
        baking.Clear();
        foreach (var e in outlines.Values) e.atlas.Dispose();
        outlines.Clear();
    }
}
