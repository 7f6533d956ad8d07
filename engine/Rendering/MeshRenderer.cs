namespace Digsite.Engine;

/// <summary>Draws a mesh at its object's transform. Game code sets data here; only the front end talks to the GPU.</summary>
public sealed class MeshRenderer : Component
{
    private static readonly Material White = new(Color.White);

    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = White;

    /// <summary>An optional second material for the sub-range of triangles from <see cref="SecondMaterialStart"/> (a block's walls).</summary>
    public Material? SecondMaterial { get; set; }
    public int SecondMaterialStart { get; set; } = -1;

    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Drawn from its own copy on the GPU however small, never merged with others each frame: for meshes
    /// that stay put and change seldom (the sand's chunks), which a merge would copy every frame for nothing.
    /// </summary>
    public bool KeepOnGpu { get; set; }
}
