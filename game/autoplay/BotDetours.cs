using System.Numerics;
using Digsite.Engine;

namespace Digsite.Game.Autoplay;

/// <summary>
/// Squares of ground the player should not cross on the way: the pads of stations that would take what it
/// carries without being asked (the forge takes every gold piece on the back the moment the player steps
/// on, the Inhibitor the rock). A planned path that cuts through one goes around it by one or two of its
/// corners instead, where the ground lets it.
/// </summary>
internal sealed class BotDetours
{
    /// <summary>Past the square's edge, so a corner of the detour is clear of it.</summary>
    private const float CornerMargin = 0.15f;

    private readonly List<(Vector2 centre, float half)> squares = new();
    private readonly Vector2[] around = new Vector2[4];

    public int Count => squares.Count;

    public void Clear() => squares.Clear();

    public void Add(Vector3 centre, float half) => squares.Add((new Vector2(centre.X, centre.Z), half));

    /// <summary>True when <paramref name="p"/> lies in one of the squares.</summary>
    public bool Inside(Vector3 p)
    {
        foreach (var (c, h) in squares)
            if (MathF.Abs(p.X - c.X) < h && MathF.Abs(p.Z - c.Y) < h) return true;
        return false;
    }

    /// <summary>
    /// Bends the path <paramref name="from"/>, <paramref name="corners"/>[<paramref name="first"/>..] around
    /// the squares that neither end lies in. <paramref name="clear"/> says whether the player can walk a
    /// straight line; a square without a clear way around is crossed as planned.
    /// </summary>
    public void Bend(Vector3 from, List<Vector3> corners, int first, Func<Vector3, Vector3, bool> clear)
    {
        if (squares.Count == 0 || corners.Count == 0) return;
        var target = corners[^1];
        foreach (var (c, h) in squares)
        {
            if (InSquare(from, c, h) || InSquare(target, c, h)) continue;
            var prev = from;
            for (int i = first; i < corners.Count; i++)
            {
                var next = corners[i];
                if (Crosses(prev, next, c, h) && Around(prev, next, c, h, clear, out var k0, out var k1, out bool two))
                {
                    if (two) corners.Insert(i, k1);
                    corners.Insert(i, k0);
                    i += two ? 2 : 1;
                }
                prev = next;
            }
        }
    }

    private static bool InSquare(Vector3 p, Vector2 c, float h) => MathF.Abs(p.X - c.X) < h && MathF.Abs(p.Z - c.Y) < h;

    /// <summary>The shortest way from a to b by one corner of the square, or by two neighbouring ones.</summary>
    private bool Around(Vector3 a, Vector3 b, Vector2 c, float h, Func<Vector3, Vector3, bool> clear, out Vector3 k0, out Vector3 k1, out bool two)
    {
        float r = h + CornerMargin;
        around[0] = c + new Vector2(-r, -r);
        around[1] = c + new Vector2(r, -r);
        around[2] = c + new Vector2(r, r);
        around[3] = c + new Vector2(-r, r);
        k0 = k1 = default;
        two = false;
        float best = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            var p = At(around[i], a.Y);
            if (Crosses(a, p, c, h)) continue;
            if (!Crosses(p, b, c, h))
            {
                float d = Vector3.Distance(a, p) + Vector3.Distance(p, b);
                if (d < best && clear(a, p) && clear(p, b)) (best, k0, two) = (d, p, false);
                continue;
            }
            // On along the side to a neighbouring corner, either way round.
            for (int step = 1; step <= 3; step += 2)
            {
                var q = At(around[(i + step) % 4], a.Y);
                if (Crosses(q, b, c, h)) continue;
                float d = Vector3.Distance(a, p) + Vector3.Distance(p, q) + Vector3.Distance(q, b);
                if (d < best && clear(a, p) && clear(p, q) && clear(q, b)) (best, k0, k1, two) = (d, p, q, true);
            }
        }
        return best < float.MaxValue;
    }

    private static Vector3 At(Vector2 p, float y) => new(p.X, y, p.Y);

    /// <summary>True when segment a-b passes through the open square (slab test on the ground plane).</summary>
    private static bool Crosses(Vector3 a, Vector3 b, Vector2 c, float h)
    {
        float enter = 0f, leave = 1f;
        return Slab(a.X, b.X, c.X - h, c.X + h, ref enter, ref leave)
            && Slab(a.Z, b.Z, c.Y - h, c.Y + h, ref enter, ref leave)
            && leave - enter > 1e-4f;
    }

    /// <summary>Narrows [enter, leave] of the segment p0-p1 to the part between min and max on one axis.</summary>
    internal static bool Slab(float p0, float p1, float min, float max, ref float enter, ref float leave)
    {
        float d = p1 - p0;
        if (MathF.Abs(d) < 1e-6f) return p0 > min && p0 < max;
        float t0 = (min - p0) / d, t1 = (max - p0) / d;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return leave > enter;
    }
}
