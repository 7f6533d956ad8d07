using System.Numerics;
using Clipper2Lib;
using Digsite.Engine;

namespace Digsite.Game.Terrain;

/// <summary>
/// One square of the terrain: the ground it still holds as integer polygons (terrain-wide coordinates),
/// shown as a flat top face plus walls along every cut outline. Rebuilt by the terrain after each clip.
/// </summary>
public sealed partial class DestructibleBlock : Component
{
    /// <summary>The block's remaining ground after simplification; created on the first geometry update.</summary>
    public Paths64? polygons;

    /// <summary>Wall contact shapes; nothing adds any, so walls stay visual only.</summary>
    public readonly List<BlockEdgeCollider> colliders = new();

    private readonly Mesh shownMesh = new(Core.ObjectNames.DestructableBlock) { IsDynamic = true };

    /// <summary>
    /// The block's mesh as its polygons now are. A block drawn by the terrain's chunks builds it only when it
    /// is asked for (the chunk merging it, next drawn frame): the dig that changed the polygons does not, a
    /// run without a window never does, and several digs of one block between two frames build it once.
    /// </summary>
    public Mesh mesh
    {
        get
        {
            if (meshStale) BuildStaleMesh();
            return shownMesh;
        }
    }

    /// <summary>The polygons changed since the mesh was built.</summary>
    private bool meshStale;

    private MeshRenderer? meshRenderer;

    // The terrain holding this block at index, told when the polygons change; and the chunk drawing its
    // mesh, told when the mesh is rebuilt.
    internal DestructibleTerrain? terrain;
    internal int index = -1;
    internal int chunk = -1;

    /// <summary>Everything besides the polygons that the mesh of the last rebuild depends on.</summary>
    private BuildSettings built;

    /// <summary>The tolerance the polygons were simplified with.</summary>
    private long simplifiedAt;

    /// <summary>The clip shape (numbered by the terrain) whose difference gave the polygons; 0 when they came from elsewhere.</summary>
    private long cutByShape;

    /// <summary>The smallest box around the block's ground, integer units (meaningless while it holds none).</summary>
    internal Rect64 groundBounds;

    /// <summary>The live polygon list: what the next clip subtracts from.</summary>
    public Paths64 Polygons => polygons ??= new Paths64();

    /// <summary>The block's own renderer; its wall split is the mesh's, so a stale mesh is built first.</summary>
    public MeshRenderer Renderer
    {
        get
        {
            if (meshStale) BuildStaleMesh();
            return EnsureRenderer();
        }
    }

    protected override void OnCreate() => EnsureRenderer();

    public void SetMaterial(Material material) => EnsureRenderer().Material = material;

    /// <summary>The walls' look; null draws them with the top face's material.</summary>
    public void SetWallMaterial(Material? material) => EnsureRenderer().SecondMaterial = material;

    /// <summary>
    /// Replaces the block's polygons with <paramref name="inPolygons"/> simplified against the current
    /// <see cref="BlockSimplification"/> bounds, and rebuilds the mesh. <paramref name="width"/> and
    /// <paramref name="height"/> (the terrain's extent) scale the top face's texture; walls reach <paramref name="depth"/> along local +z.
    /// </summary>
    public void UpdateGeometryWithMoreVertices(Paths64 inPolygons, float width, float height, float depth)
    {
        var work = RebuildScratch.Begin();
        Simplify(work, inPolygons);
        Rebuild(work, new BuildSettings(work.edges.lower, work.edges.upper, width, height, depth));
        simplifiedAt = work.edges.epsilon;
        PublishGround();
    }

    /// <summary>
    /// As <see cref="UpdateGeometryWithMoreVertices"/> for the difference of clip shape <paramref name="shape"/>,
    /// but the mesh is rebuilt only when the simplified polygons differ from those the block holds by more
    /// than where their rings start. Otherwise it would show the same ground, so it keeps its version and is
    /// not uploaded again. The polygons themselves are always the simplified result.
    /// </summary>
    internal void UpdateGeometryIfChanged(Paths64 inPolygons, float width, float height, float depth, long shape)
    {
        var work = RebuildScratch.Begin();
        var settings = new BuildSettings(work.edges.lower, work.edges.upper, width, height, depth);
        Simplify(work, inPolygons);
        var match = settings == built ? Compare(work.kept, Polygons) : Match.Different;
        if (match == Match.Same) work.ReturnPaths(work.kept);
        else if (match == Match.Rotated) TakeKept(work);
        else Rebuild(work, settings);
        simplifiedAt = work.edges.epsilon;
        cutByShape = shape;
        PublishGround();
    }

    private void PublishGround() =>
        terrain?.GroundChanged(index, new DestructibleTerrain.BlockGround { any = Polygons.Count > 0, bounds = groundBounds, cutBy = cutByShape });

    /// <summary>
    /// True when the polygons were simplified with the current tolerance and the mesh built for the current
    /// bounds and sizes, as a rebuild now would: a dig that takes none of the block's ground may pass it by.
    /// </summary>
    internal bool UpToDate(float width, float height, float depth)
    {
        var edges = BlockSimplification.CurrentEdges;
        return edges.epsilon == simplifiedAt && built == new BuildSettings(edges.lower, edges.upper, width, height, depth);
    }

    /// <summary>Drops surplus wall colliders and hands each remaining one its chain.</summary>
    public void UpdateColliders(List<List<Vector2>> edgesList)
    {
        for (int i = colliders.Count - 1; i >= edgesList.Count; i--)
        {
            Destroy(colliders[i]);
            colliders.RemoveAt(i);
        }
        for (int i = 0; i < colliders.Count; i++) colliders[i].SetPoints(edgesList[i]);
    }

    private static void Simplify(RebuildScratch work, Paths64 inPolygons)
    {
        for (int i = 0; i < inPolygons.Count; i++)
        {
            var kept = work.RentPath();
            // A polygon of fewer than 2 points is dropped.
            if (BlockSimplification.Thin(work, inPolygons[i], kept)) work.kept.Add(kept);
            else work.ReturnPath(kept);
        }
    }

    /// <summary>How polygons <paramref name="a"/> compare with <paramref name="b"/>, ring by ring in order.</summary>
    private static Match Compare(Paths64 a, Paths64 b)
    {
        if (a.Count != b.Count) return Match.Different;
        var match = Match.Same;
        for (int i = 0; i < a.Count; i++)
        {
            var ring = CompareRing(a[i], b[i]);
            if (ring == Match.Different) return ring;
            if (ring == Match.Rotated) match = ring;
        }
        return match;
    }

    private static Match CompareRing(Path64 a, Path64 b)
    {
        int n = a.Count;
        if (n != b.Count) return Match.Different;
        for (int shift = 0; shift < n; shift++)
        {
            if (b[shift] != a[0]) continue;
            int k = 1;
            while (k < n && a[k] == b[(k + shift) % n]) k++;
            if (k == n) return shift == 0 ? Match.Same : Match.Rotated;
        }
        return n == 0 ? Match.Same : Match.Different;
    }

    /// <summary>Hands the old polygons back and takes the simplified ones in their place.</summary>
    private void TakeKept(RebuildScratch work)
    {
        var current = Polygons;
        work.ReturnPaths(current);
        current.AddRange(work.kept);
        work.kept.Clear();
        cutByShape = 0;
        groundBounds = BoundsOf(current);
    }

    private static Rect64 BoundsOf(Paths64 paths)
    {
        long left = long.MaxValue, top = long.MaxValue, right = long.MinValue, bottom = long.MinValue;
        for (int i = 0; i < paths.Count; i++)
        {
            var path = paths[i];
            for (int k = 0; k < path.Count; k++)
            {
                var p = path[k];
                if (p.X < left) left = p.X;
                if (p.X > right) right = p.X;
                if (p.Y < top) top = p.Y;
                if (p.Y > bottom) bottom = p.Y;
            }
        }
        return new Rect64(left, top, right, bottom);
    }

    /// <summary>
    /// Takes the simplified polygons and rebuilds walls, mesh and colliders from them. The mesh of a block a
    /// chunk draws waits until it is asked for; the wall colliders, when there are any, follow at once.
    /// </summary>
    private void Rebuild(RebuildScratch work, BuildSettings settings)
    {
        TakeKept(work);
        built = settings;
        bool later = terrain is not null && chunk >= 0;
        if (!later || colliders.Count > 0)
        {
            int vertexCount = SplitIntoChains(work);
            if (!later) BuildMesh(work, vertexCount, settings.width, settings.height, settings.depth);
            UpdateColliders(work.chains);
        }
        meshStale = later;
        terrain?.BlockMeshChanged(chunk);
    }

    /// <summary>Builds the mesh the last rebuild left for later, from the polygons and sizes it took.</summary>
    private void BuildStaleMesh()
    {
        meshStale = false;
        var work = RebuildScratch.Begin(new BlockEdges(simplifiedAt, built.lower, built.upper));
        int vertexCount = SplitIntoChains(work);
        BuildMesh(work, vertexCount, built.width, built.height, built.depth);
    }

    /// <summary>The wall chains of the polygons into the scratch; returns their point count.</summary>
    private int SplitIntoChains(RebuildScratch work)
    {
        var current = Polygons;
        int vertexCount = 0;
        for (int i = 0; i < current.Count; i++)
        {
            vertexCount += current[i].Count;
            BlockSimplification.SplitIntoChains(work, current[i], work.chains);
        }
        return vertexCount;
    }

    private MeshRenderer EnsureRenderer()
    {
        if (meshRenderer is not null) return meshRenderer;
        meshRenderer = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent(new MeshRenderer());
        meshRenderer.Mesh = shownMesh;
        return meshRenderer;
    }

    private readonly record struct BuildSettings(Point64 lower, Point64 upper, float width, float height, float depth)
    {
        // Point64 is not IEquatable, so the generated comparison would box it on every dig.
        public bool Equals(BuildSettings o) =>
            lower == o.lower && upper == o.upper && width.Equals(o.width) && height.Equals(o.height) && depth.Equals(o.depth);

        public override int GetHashCode() => System.HashCode.Combine(lower.X, lower.Y, upper.X, upper.Y, width, height, depth);
    }

    private enum Match { Same, Rotated, Different }
}
