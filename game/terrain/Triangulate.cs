using System.Numerics;

namespace Digsite.Game.Terrain;

/// <summary>
/// Ear clipping for a block's top face. Only clockwise corners are clipped, so polygons must be given
/// clockwise (y up); a counter-clockwise one yields no triangles. The walk is capped at 3·n + 1 steps and
/// stops silently where it is when the cap runs out.
/// </summary>
public static class Triangulate
{
    /// <summary>Appends index triples for the polygon at <paramref name="begin"/> … <paramref name="end"/> − 1 of <paramref name="vertices"/> (x and y read).</summary>
    public static void Execute(ReadOnlySpan<Vector3> vertices, int begin, int end, List<int> triangles) =>
        Execute(vertices, begin, end, triangles, ref RebuildScratch.Shared.earRemoved);

    /// <summary>As the public overload, marking clipped corners in <paramref name="removedBuffer"/> (grown when short).</summary>
    internal static void Execute(ReadOnlySpan<Vector3> vertices, int begin, int end, List<int> triangles, ref bool[] removedBuffer)
    {
        int n = end - begin;
        if (n == 3)
        {
            triangles.Add(begin); triangles.Add(begin + 1); triangles.Add(begin + 2);
            return;
        }
        if (n < 3) return;

        var removed = RebuildScratch.Grow(ref removedBuffer, n);
        Array.Clear(removed, 0, n);
        int remaining = n;
        int i0 = begin, i1 = begin + 1, i2 = begin + 2;

        for (int steps = 3 * n; steps >= 0; steps--)
        {
            var a = new Vector2(vertices[i0].X, vertices[i0].Y);
            var b = new Vector2(vertices[i1].X, vertices[i1].Y);
            var c = new Vector2(vertices[i2].X, vertices[i2].Y);
            // Only clockwise corners are ears; a collinear one counts as clockwise.
            if (!TriangleIsClockwise(a, b, c) || AnyPointInside(vertices, begin, end, removed, i0, i1, i2, a, b, c))
            {
                i0 = i1;
            }
            else
            {
                triangles.Add(i0); triangles.Add(i1); triangles.Add(i2);
                if (remaining == 3) return;
                removed[i1 - begin] = true;
                remaining--;
            }
            i1 = i2;
            i2 = Next(removed, begin, end, i2);
        }
    }

    /// <summary>True for a clockwise or collinear corner.</summary>
    public static bool TriangleIsClockwise(Vector2 A, Vector2 B, Vector2 C) =>
        (B.X - A.X) * (C.Y - A.Y) - (B.Y - A.Y) * (C.X - A.X) <= 0f;

    /// <summary>True only for a point strictly inside; a point on an edge or a corner is outside.</summary>
    public static bool TriangleContainsPoint(Vector2 A, Vector2 B, Vector2 C, Vector2 P)
    {
        float d1 = (A.X - C.X) * (P.Y - C.Y) - (A.Y - C.Y) * (P.X - C.X);
        float d2 = (B.X - A.X) * (P.Y - A.Y) - (B.Y - A.Y) * (P.X - A.X);
        float d3 = (C.X - B.X) * (P.Y - B.Y) - (C.Y - B.Y) * (P.X - B.X);
        return (d1 > 0f && d2 > 0f && d3 > 0f) || (d1 < 0f && d2 < 0f && d3 < 0f);
    }

    private static bool AnyPointInside(ReadOnlySpan<Vector3> vertices, int begin, int end, bool[] removed, int i0, int i1, int i2,
        Vector2 a, Vector2 b, Vector2 c)
    {
        for (int k = begin; k < end; k++)
        {
            if (k == i0 || k == i1 || k == i2 || removed[k - begin]) continue;
            if (TriangleContainsPoint(a, b, c, new Vector2(vertices[k].X, vertices[k].Y))) return true;
        }
        return false;
    }

    /// <summary>The next index after <paramref name="i"/> not yet removed, wrapping; after n probes the last probed.</summary>
    private static int Next(bool[] removed, int begin, int end, int i)
    {
        int n = end - begin;
        int j = i;
        for (int probe = 0; probe < n; probe++)
        {
            j = j + 1 == end ? begin : j + 1;
            if (!removed[j - begin]) break;
        }
        return j;
    }
}
