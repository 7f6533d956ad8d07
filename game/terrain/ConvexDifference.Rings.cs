using Clipper2Lib;

namespace Digsite.Game.Terrain;

// The rings' own tests and tidying: whether a block's rings are plain enough to cut directly, and the
// clean-up of a ring the walk put together.
internal sealed partial class ConvexDifference
{
    /// <summary>Drops repeated points and spikes (a point whose neighbours lie on one line with it, doubling back).</summary>
    private static void Tidy(Path64 path)
    {
        bool removed = true;
        while (removed && path.Count >= 3)
        {
            removed = false;
            for (int i = 0; i < path.Count && path.Count >= 3; i++)
            {
                int cnt = path.Count;
                Point64 prev = path[(i - 1 + cnt) % cnt], p = path[i], next = path[(i + 1) % cnt];
                long cross = (p.X - prev.X) * (next.Y - p.Y) - (p.Y - prev.Y) * (next.X - p.X);
                long dot = (p.X - prev.X) * (next.X - p.X) + (p.Y - prev.Y) * (next.Y - p.Y);
                if (p != prev && (cross != 0 || dot >= 0)) continue;
                path.RemoveAt(i--);
                removed = true;
            }
        }
    }

    /// <summary>A triangle with two corners within a unit of each other, which the general clipper drops too.</summary>
    private static bool VerySmallTriangle(Path64 path)
    {
        if (path.Count != 3) return false;
        return Close(path[0], path[1]) || Close(path[1], path[2]) || Close(path[2], path[0]);
    }

    private static bool Close(Point64 a, Point64 b) => Math.Abs(a.X - b.X) < 2 && Math.Abs(a.Y - b.Y) < 2;

    /// <summary>Starts the ring at its lowest point (x, then y): a block corner, which thinning keeps, wherever the ring has one.</summary>
    private static void StartAtLowest(Path64 path)
    {
        int best = 0;
        for (int i = 1; i < path.Count; i++)
        {
            var p = path[i];
            var q = path[best];
            if (p.X < q.X || (p.X == q.X && p.Y < q.Y)) best = i;
        }
        if (best == 0) return;
        // Rotates in place: reverse both parts, then the whole.
        path.Reverse(0, best);
        path.Reverse(best, path.Count - best);
        path.Reverse();
    }

    /// <summary>True when the shape's first corner lies inside <paramref name="ring"/> (which no edge of it crosses).</summary>
    private bool ContainsShape(Path64 ring)
    {
        long left = long.MaxValue, top = long.MaxValue, right = long.MinValue, bottom = long.MinValue;
        foreach (var q in ring)
        {
            left = Math.Min(left, q.X); right = Math.Max(right, q.X);
            top = Math.Min(top, q.Y); bottom = Math.Max(bottom, q.Y);
        }
        if (box.left < left || box.right > right || box.top < top || box.bottom > bottom) return false;
        var p = shape[0];
        bool inside = false;
        int m = ring.Count;
        for (int i = 0, k = m - 1; i < m; k = i++)
        {
            Point64 a = ring[i], b = ring[k];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (double)(b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) inside = !inside;
        }
        return inside;
    }

    /// <summary>True when no two edges of the rings meet, but for neighbours at their shared point (and those not doubling back).</summary>
    private static bool Simple(Paths64 subject)
    {
        for (int r = 0; r < subject.Count; r++)
        {
            var ring = subject[r];
            int m = ring.Count;
            for (int i = 0; i < m; i++)
            {
                Point64 a = ring[i], b = ring[(i + 1) % m], c = ring[(i + 2) % m];
                long cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
                long dot = (b.X - a.X) * (c.X - b.X) + (b.Y - a.Y) * (c.Y - b.Y);
                if (a == b || (cross == 0 && dot < 0)) return false;
                // Edges further along this ring, then every edge of the later rings.
                for (int k = i + 2; k < m; k++)
                    if (!(i == 0 && k == m - 1) && Meet(a, b, ring[k], ring[(k + 1) % m])) return false;
                for (int s = r + 1; s < subject.Count; s++)
                {
                    var other = subject[s];
                    for (int k = 0; k < other.Count; k++)
                        if (Meet(a, b, other[k], other[(k + 1) % other.Count], sharedEnd: true)) return false;
                }
            }
        }
        return true;
    }

    /// <summary>True when segments a–b and c–d share any point.</summary>
    private static bool Meet(Point64 a, Point64 b, Point64 c, Point64 d, bool sharedEnd = false)
    {
        // Rings of a block may touch at a corner they share, as the clipper leaves them.
        if (sharedEnd && (a == c || a == d || b == c || b == d))
        {
            // Two segments from one point meet only there, unless they run out along one line the same way.
            Point64 p = a == c || a == d ? a : b, q1 = p == a ? b : a, q2 = p == c ? d : c;
            return Side(p, q1, q2) == 0 && (q1.X - p.X) * (q2.X - p.X) + (q1.Y - p.Y) * (q2.Y - p.Y) > 0;
        }
        if (Math.Max(a.X, b.X) < Math.Min(c.X, d.X) || Math.Max(c.X, d.X) < Math.Min(a.X, b.X) ||
            Math.Max(a.Y, b.Y) < Math.Min(c.Y, d.Y) || Math.Max(c.Y, d.Y) < Math.Min(a.Y, b.Y)) return false;
        long d1 = Side(a, b, c), d2 = Side(a, b, d), d3 = Side(c, d, a), d4 = Side(c, d, b);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        // A touch: an end on the other segment (the boxes overlap, so collinear means on it or beside it).
        return (d1 == 0 && Within(a, b, c)) || (d2 == 0 && Within(a, b, d)) || (d3 == 0 && Within(c, d, a)) || (d4 == 0 && Within(c, d, b));
    }

    private static long Side(Point64 a, Point64 b, Point64 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static bool Within(Point64 a, Point64 b, Point64 p) =>
        p.X >= Math.Min(a.X, b.X) && p.X <= Math.Max(a.X, b.X) && p.Y >= Math.Min(a.Y, b.Y) && p.Y <= Math.Max(a.Y, b.Y);
}
