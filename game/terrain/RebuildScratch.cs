using System.Numerics;
using Clipper2Lib;

namespace Digsite.Game.Terrain;

/// <summary>The simplifier's tolerance and the bounds of the block being rebuilt, integer units.</summary>
internal readonly record struct BlockEdges(long epsilon, Point64 lower, Point64 upper)
{
    /// <summary>Bits of the block edges the point lies on exactly: 1 left, 2 right, 4 bottom, 8 top.</summary>
    public int Mask(Point64 p)
    {
        int mask = 0;
        if (p.X == lower.X) mask |= 1;
        if (p.X == upper.X) mask |= 2;
        if (p.Y == lower.Y) mask |= 4;
        if (p.Y == upper.Y) mask |= 8;
        return mask;
    }

    /// <summary>True when the point is further than epsilon from every block edge, so it may be removed.</summary>
    public bool Removable(Point64 p) =>
        p.X - lower.X > epsilon &&
        p.Y - lower.Y > epsilon &&
        upper.X - p.X > epsilon &&
        upper.Y - p.Y > epsilon;
}

/// <summary>
/// Working memory of a block rebuild: the edges it was begun with and buffers that grow to the largest
/// block and are then reused, so a rebuild allocates nothing once the field has been dug a while.
/// Rebuilds run one at a time on the game thread, so one set serves every block of every terrain.
/// </summary>
internal sealed class RebuildScratch
{
    public static readonly RebuildScratch Shared = new();

    public BlockEdges edges;

    /// <summary>The simplified polygons of the rebuild in progress, before the block takes them.</summary>
    public readonly Paths64 kept = new();
    public readonly List<List<Vector2>> chains = new();
    public readonly List<int> triangles = new(1024);
    public Vector3[] vertices = new Vector3[256];
    public Vector2[] uvs = new Vector2[256];
    public int[] flags = new int[64];
    public int[] masks = new int[64];
    public bool[] earRemoved = new bool[64];

    private readonly Stack<Path64> sparePaths = new();
    private readonly Stack<List<Vector2>> spareChains = new();

    /// <summary>
    /// The one way into a rebuild: takes the simplifier's class-wide tolerance and block bounds as they are
    /// now, and hands back the previous rebuild's chains for reuse.
    /// </summary>
    public static RebuildScratch Begin() => Begin(BlockSimplification.CurrentEdges);

    /// <summary>As <see cref="Begin()"/> for a block whose edges are given: a mesh built after its rebuild, when the simplifier has moved on.</summary>
    public static RebuildScratch Begin(BlockEdges edges)
    {
        var s = Shared;
        s.edges = edges;
        for (int i = 0; i < s.chains.Count; i++) s.ReturnChain(s.chains[i]);
        s.chains.Clear();
        s.triangles.Clear();
        return s;
    }

    public Path64 RentPath() => sparePaths.Count > 0 ? sparePaths.Pop() : new Path64();

    public void ReturnPath(Path64 path)
    {
        path.Clear();
        sparePaths.Push(path);
    }

    /// <summary>Takes back every path of <paramref name="paths"/> and empties it.</summary>
    public void ReturnPaths(Paths64 paths)
    {
        for (int i = 0; i < paths.Count; i++) ReturnPath(paths[i]);
        paths.Clear();
    }

    public List<Vector2> RentChain() => spareChains.Count > 0 ? spareChains.Pop() : new List<Vector2>();

    public void ReturnChain(List<Vector2> chain)
    {
        chain.Clear();
        spareChains.Push(chain);
    }

    public static T[] Grow<T>(ref T[] buffer, int n)
    {
        if (buffer.Length < n) buffer = new T[Math.Max(n, buffer.Length * 2)];
        return buffer;
    }
}
