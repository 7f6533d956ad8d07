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

    public readonly Mesh mesh = new(Core.ObjectNames.DestructableBlock) { IsDynamic = true };

    private MeshRenderer? meshRenderer;

    // Polygon storage handed back by the last rebuild, refilled by the next one.
    private readonly Stack<Path64> sparePaths = new();

    /// <summary>The live polygon list: what the next clip subtracts from.</summary>
    public Paths64 Polygons => polygons ??= new Paths64();

    public MeshRenderer Renderer => EnsureRenderer();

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
        RecyclePolygons();
        var chains = GeometryScratch.Chains;
        BlockSimplification.RecycleChains(chains);

        int vertexCount = 0;
        for (int i = 0; i < inPolygons.Count; i++)
        {
            var kept = sparePaths.Count > 0 ? sparePaths.Pop() : new Path64();
            if (BlockSimplification.ExecuteInto(inPolygons[i], chains, kept))
            {
                polygons!.Add(kept);
                vertexCount += kept.Count;
            }
            else sparePaths.Push(kept);
        }
        BuildMesh(vertexCount, chains, width, height, depth);
        UpdateColliders(chains);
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

    private void RecyclePolygons()
    {
        if (polygons is null)
        {
            polygons = new Paths64();
            return;
        }
        for (int i = 0; i < polygons.Count; i++)
        {
            polygons[i].Clear();
            sparePaths.Push(polygons[i]);
        }
        polygons.Clear();
    }

    private MeshRenderer EnsureRenderer()
    {
        if (meshRenderer is not null) return meshRenderer;
        meshRenderer = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent(new MeshRenderer());
        meshRenderer.Mesh = mesh;
        return meshRenderer;
    }
}
