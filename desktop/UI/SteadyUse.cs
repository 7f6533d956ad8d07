namespace Digsite.Desktop.UI;

/// <summary>
/// Which keys are asked for on many frames in a row, so work done for one (a baked atlas, say) pays back:
/// a label growing or fading passes through a new key every few frames and never gets that far.
/// </summary>
internal sealed class SteadyUse
{
    private readonly Dictionary<int, (int run, int last)> seen = new();
    private readonly List<int> stale = new();

    /// <summary>Frames in a row a key is asked for before it counts as steady.</summary>
    public int Frames { get; }

    public SteadyUse(int frames) => Frames = Math.Max(1, frames);

    /// <summary>Keys being counted.</summary>
    public int Count => seen.Count;

    /// <summary>
    /// Notes that <paramref name="key"/> is asked for on <paramref name="frame"/>; true exactly once, on the
    /// frame that makes its run <see cref="Frames"/> long (the key is forgotten then: a later run starts anew).
    /// </summary>
    public bool Note(int key, int frame)
    {
        int run = 1;
        if (seen.TryGetValue(key, out var s))
        {
            if (s.last == frame) return false;
            if (s.last == frame - 1) run = s.run + 1;
        }
        if (run >= Frames)
        {
            seen.Remove(key);
            return true;
        }
        seen[key] = (run, frame);
        return false;
    }

    /// <summary>Forgets the keys not asked for on <paramref name="frame"/> or the one before: their runs are broken.</summary>
    public void Prune(int frame)
    {
        if (seen.Count == 0) return;
        stale.Clear();
        foreach (var (key, s) in seen) if (s.last < frame - 1) stale.Add(key);
        foreach (int key in stale) seen.Remove(key);
    }
}
