namespace Digsite.Engine;

/// <summary>
/// Seeded uniform random source. Integer ranges exclude their upper bound; float ranges include both ends.
/// </summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int seed)
    {
        random = new Random(seed);
        Seed = seed;
    }

    /// <summary>The seed the sequence started from (the last one given to <see cref="Reseed"/>).</summary>
    public int Seed { get; private set; }

    /// <summary>
    /// Numbers drawn since the last seeding. Each draw advances the sequence by one, so the seed and this
    /// count together say where the sequence stands: a replay that drew the same numbers stands at the same place.
    /// </summary>
    public long Draws { get; private set; }

    public void Reseed(int seed)
    {
        random = new Random(seed);
        Seed = seed;
        Draws = 0;
    }

    /// <summary>An integer in [min, max); returns <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        Draws++;
        return random.Next(min, max);
    }

    /// <summary>A float in [min, max], both ends reachable.</summary>
    public float Range(float min, float max)
    {
        // NextDouble never returns 1; scaling 2^24 steps over [0, 1] makes the top end reachable.
        const int steps = 1 << 24;
        Draws++;
        float t = random.Next(steps + 1) / (float)steps;
        return FromUnit(min, max, t);
    }

    /// <summary>
    /// Maps t in [0, 1] onto the range so that 0 and 1 give the ends exactly; plain
    /// <c>min + (max - min) * t</c> rounds past <paramref name="max"/> for ranges like [-1.01, 1.01].
    /// </summary>
    internal static float FromUnit(float min, float max, float t)
    {
        if (t <= 0f) return min;
        if (t >= 1f) return max;
        float v = min + (max - min) * t;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return v < lo ? lo : v > hi ? hi : v;
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
