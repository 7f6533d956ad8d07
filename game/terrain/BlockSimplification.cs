using System.Numerics;
using Clipper2Lib;

namespace Digsite.Game.Terrain;

/// <summary>
/// Thins a block's outline after a cut and splits it into wall chains. Works on one block at a time:
/// the tolerance and the block bounds are class-wide and must be set for the block being rebuilt
/// (the terrain does it right before each rebuild), so rebuilds must never run side by side.
/// A rebuild reads them once, when it begins (<see cref="RebuildScratch.Begin"/>).
/// </summary>
public static class BlockSimplification
{
    /// <summary>Tolerance in integer units; 0 keeps every point.</summary>
    public static long epsilon;

    /// <summary>Lower-left corner of the current block's bounds (one block further out on the terrain's rim).</summary>
    public static Point64 currentLowerPoint;

    /// <summary>Upper-right corner of the current block's bounds.</summary>
    public static Point64 currentUpperPoint;

    internal static BlockEdges CurrentEdges => new(epsilon, currentLowerPoint, currentUpperPoint);

    /// <summary>Bits of the block edges the point lies on exactly: 1 left, 2 right, 4 bottom, 8 top.</summary>
    public static int GetMask(Point64 p) => CurrentEdges.Mask(p);

    /// <summary>True when the point is further than <see cref="epsilon"/> from every block edge, so it may be removed.</summary>
    public static bool PointNotLieOnEdges(Point64 p) => CurrentEdges.Removable(p);

    /// <summary>
    /// Flags (mask[i] = 1) the points strictly between <paramref name="a"/> and <paramref name="b"/> that lie
    /// within <see cref="epsilon"/> of the chord, except those near a block edge.
    /// </summary>
    public static void RamerDouglasPeucker(Path64 inPolygon, int[] mask, int a, int b, ref int removeCount) =>
        RamerDouglasPeucker(CurrentEdges, inPolygon, mask, a, b, ref removeCount);

    /// <summary>
    /// The simplified polygon, or null for fewer than 2 points; appends its wall chains (runs of the outline
    /// that do not lie along a block edge) to <paramref name="outEdges"/>.
    /// </summary>
    public static Point64[]? Execute(Path64 inPolygon, List<List<Vector2>> outEdges)
    {
        var work = RebuildScratch.Begin();
        var output = new Path64(inPolygon.Count);
        if (!Thin(work, inPolygon, output)) return null;
        SplitIntoChains(work, output, outEdges);
        return output.ToArray();
    }

    /// <summary>Writes the points of <paramref name="inPolygon"/> that stay into <paramref name="output"/>; false for fewer than 2 points.</summary>
    internal static bool Thin(RebuildScratch work, Path64 inPolygon, Path64 output)
    {
        output.Clear();
        int n = inPolygon.Count;
        if (n < 2) return false;

        var flags = RebuildScratch.Grow(ref work.flags, n);
        Array.Clear(flags, 0, n);
        int removed = 0;
        // The outline is thinned as an open polyline: its first and last points always stay.
        if (work.edges.epsilon > 0) RamerDouglasPeucker(work.edges, inPolygon, flags, 0, n - 1, ref removed);

        for (int i = 0; i < n; i++)
            if (flags[i] == 0) output.Add(inPolygon[i]);
        return true;
    }

    /// <summary>Appends the runs of <paramref name="outline"/> that do not lie along a block edge: its walls.</summary>
    internal static void SplitIntoChains(RebuildScratch work, Path64 outline, List<List<Vector2>> outEdges)
    {
        int len = outline.Count;
        var masks = RebuildScratch.Grow(ref work.masks, len);
        for (int i = 0; i < len; i++) masks[i] = work.edges.Mask(outline[i]);

        var chain = work.RentChain();
        for (int i = 0; i < len; i++)
        {
            int prev = (i - 1 + len) % len;
            // A segment whose ends share an edge bit runs along a block edge: no wall there.
            if ((masks[i] & masks[prev]) != 0) chain = Cut(work, chain, outEdges);
            chain.Add(VectorEx.ToVector2f(outline[i]));
        }
        if ((masks[0] & masks[len - 1]) != 0) chain = Cut(work, chain, outEdges);
        chain.Add(VectorEx.ToVector2f(outline[0]));
        if (chain.Count >= 2) outEdges.Add(chain);
        else work.ReturnChain(chain);
    }

    private static void RamerDouglasPeucker(in BlockEdges edges, Path64 inPolygon, int[] mask, int a, int b, ref int removeCount)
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
        if (largest > (float)edges.epsilon)
        {
            RamerDouglasPeucker(edges, inPolygon, mask, a, index, ref removeCount);
            RamerDouglasPeucker(edges, inPolygon, mask, index, b, ref removeCount);
            return;
        }
        for (int i = a + 1; i < b; i++)
        {
            if (!edges.Removable(inPolygon[i])) continue;
            mask[i] = 1;
            removeCount++;
        }
    }

    private static List<Vector2> Cut(RebuildScratch work, List<Vector2> chain, List<List<Vector2>> outEdges)
    {
        if (chain.Count < 2)
        {
            chain.Clear();
            return chain;
        }
        outEdges.Add(chain);
        return work.RentChain();
    }
}
