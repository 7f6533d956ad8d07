using System.Numerics;
using Clipper2Lib;

namespace Digsite.Game.Terrain;

/// <summary>
/// Thins a block's outline after a cut and splits it into wall chains. Works on one block at a time:
/// the tolerance and the block bounds are class-wide and must be set for the block being rebuilt
/// (the terrain does it right before each rebuild), so rebuilds must never run side by side.
/// </summary>
public static class BlockSimplification
{
    /// <summary>Tolerance in integer units; 0 keeps every point.</summary>
    public static long epsilon;

    /// <summary>Lower-left corner of the current block's bounds (one block further out on the terrain's rim).</summary>
    public static Point64 currentLowerPoint;

    /// <summary>Upper-right corner of the current block's bounds.</summary>
    public static Point64 currentUpperPoint;

    // Scratch buffers: rebuilds are sequential, so one set serves every block.
    private static int[] flagBuffer = new int[64];
    private static int[] maskBuffer = new int[64];
    private static readonly Stack<List<Vector2>> spareChains = new();

    /// <summary>Bits of the block edges the point lies on exactly: 1 left, 2 right, 4 bottom, 8 top.</summary>
    public static int GetMask(Point64 p)
    {
        int mask = 0;
        if (p.X == currentLowerPoint.X) mask |= 1;
        if (p.X == currentUpperPoint.X) mask |= 2;
        if (p.Y == currentLowerPoint.Y) mask |= 4;
        if (p.Y == currentUpperPoint.Y) mask |= 8;
        return mask;
    }

    /// <summary>True when the point is further than <see cref="epsilon"/> from every block edge, so it may be removed.</summary>
    public static bool PointNotLieOnEdges(Point64 p) =>
        p.X - currentLowerPoint.X > epsilon &&
        p.Y - currentLowerPoint.Y > epsilon &&
        currentUpperPoint.X - p.X > epsilon &&
        currentUpperPoint.Y - p.Y > epsilon;

    /// <summary>
    /// Flags (mask[i] = 1) the points strictly between <paramref name="a"/> and <paramref name="b"/> that lie
    /// within <see cref="epsilon"/> of the chord, except those near a block edge.
    /// </summary>
    public static void RamerDouglasPeucker(Path64 inPolygon, int[] mask, int a, int b, ref int removeCount)
    {
        if (b - a < 2) return;
        var line = new VectorEx.Line(inPolygon[a], inPolygon[b]);
        float largest = 0f;
        int index = 0;
        for (int i = a + 1; i < b; i++)
        {
            float d = line.GetDistance(inPolygon[i]);
            if (d > largest) { largest = d; index = i; }
        }
        if (largest > (float)epsilon)
        {
            RamerDouglasPeucker(inPolygon, mask, a, index, ref removeCount);
            RamerDouglasPeucker(inPolygon, mask, index, b, ref removeCount);
            return;
        }
        for (int i = a + 1; i < b; i++)
        {
            if (!PointNotLieOnEdges(inPolygon[i])) continue;
            mask[i] = 1;
            removeCount++;
        }
    }

    /// <summary>
    /// The simplified polygon, or null for fewer than 2 points; appends its wall chains (runs of the outline
    /// that do not lie along a block edge) to <paramref name="outEdges"/>.
    /// </summary>
    public static Point64[]? Execute(Path64 inPolygon, List<List<Vector2>> outEdges)
    {
        var output = new Path64(inPolygon.Count);
        return ExecuteInto(inPolygon, outEdges, output) ? output.ToArray() : null;
    }

    /// <summary>As <see cref="Execute"/>, writing the kept points into <paramref name="output"/>; false when nothing is kept.</summary>
    internal static bool ExecuteInto(Path64 inPolygon, List<List<Vector2>> outEdges, Path64 output)
    {
        output.Clear();
        int n = inPolygon.Count;
        if (n < 2) return false;

        var flags = Grow(ref flagBuffer, n);
        Array.Clear(flags, 0, n);
        int removed = 0;
        // The outline is thinned as an open polyline: its first and last points always stay.
        if (epsilon > 0) RamerDouglasPeucker(inPolygon, flags, 0, n - 1, ref removed);

        for (int i = 0; i < n; i++)
            if (flags[i] == 0) output.Add(inPolygon[i]);

        int len = output.Count;
        var masks = Grow(ref maskBuffer, len);
        for (int i = 0; i < len; i++) masks[i] = GetMask(output[i]);
        SplitIntoChains(output, masks, outEdges);
        return true;
    }

    private static void SplitIntoChains(Path64 outline, int[] masks, List<List<Vector2>> outEdges)
    {
        int len = outline.Count;
        var chain = RentChain();
        for (int i = 0; i < len; i++)
        {
            int prev = (i - 1 + len) % len;
            // A segment whose ends share an edge bit runs along a block edge: no wall there.
            if ((masks[i] & masks[prev]) != 0) chain = Cut(chain, outEdges);
            chain.Add(VectorEx.ToVector2f(outline[i]));
        }
        if ((masks[0] & masks[len - 1]) != 0) chain = Cut(chain, outEdges);
        chain.Add(VectorEx.ToVector2f(outline[0]));
        if (chain.Count >= 2) outEdges.Add(chain);
        else ReturnChain(chain);
    }

    private static List<Vector2> Cut(List<Vector2> chain, List<List<Vector2>> outEdges)
    {
        if (chain.Count < 2)
        {
            chain.Clear();
            return chain;
        }
        outEdges.Add(chain);
        return RentChain();
    }

    private static List<Vector2> RentChain() => spareChains.Count > 0 ? spareChains.Pop() : new List<Vector2>();

    private static void ReturnChain(List<Vector2> chain)
    {
        chain.Clear();
        spareChains.Push(chain);
    }

    /// <summary>Hands chains back for reuse once nobody reads them any more, and empties the list.</summary>
    internal static void RecycleChains(List<List<Vector2>> chains)
    {
        for (int i = 0; i < chains.Count; i++) ReturnChain(chains[i]);
        chains.Clear();
    }

    private static int[] Grow(ref int[] buffer, int n)
    {
        if (buffer.Length < n) buffer = new int[Math.Max(n, buffer.Length * 2)];
        return buffer;
    }
}
