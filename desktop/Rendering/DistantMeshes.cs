using Digsite.Engine;

namespace Digsite.Desktop.Rendering;

/// <summary>
/// A coarser stand-in for the capsules a crowd's limbs are made of, drawn instead of them where a limb is only
/// a few pixels across: six sides and two rings per cap, half the triangles, with the same size, normals and
/// texture mapping; under half that width, five sides and one ring (a limb's girth is then fewer pixels than it
/// has sides, and its shading spans them anyway). Nearer limbs keep their mesh, and so do heads: hair and helmets
/// sit on the head's sphere, and where they cut into a coarser one shows even a few pixels across.
/// </summary>
public static class DistantMeshes
{
    /// <summary>A part fewer pixels across than this on screen, at its narrowest, is drawn coarse.</summary>
    public const float MaxPixels = 16f;

    /// <summary>A limb fewer pixels across than this is drawn with the coarsest capsule.</summary>
    public const float FarPixels = 8f;

    private static readonly Lazy<Mesh> farCapsule = new(() => Primitives.BuildCapsule(5, 1));

    /// <summary>The coarsest stand-in for the low capsule: five sides, one ring per cap.</summary>
    public static Mesh FarCapsule => farCapsule.Value;

    /// <summary>The stand-in for <paramref name="mesh"/>, or null for a mesh that has none.</summary>
    public static Mesh? For(Mesh mesh)
    {
        if (ReferenceEquals(mesh, Primitives.LowCapsule)) return Primitives.CoarseCapsule;
        return null;
    }

    /// <summary>
    /// The mesh to draw for a part of half-width <paramref name="radius"/> at <paramref name="distance"/>
    /// from the eye, where <paramref name="pixelsPerRadian"/> is half the view's height over the tangent of half
    /// its field of view.
    /// </summary>
    public static Mesh Pick(Mesh mesh, float radius, float distance, float pixelsPerRadian)
    {
        float pixels = 2f * radius * pixelsPerRadian;
        if (pixels >= MaxPixels * distance) return mesh;
        var coarse = For(mesh);
        if (coarse is null) return mesh;
        return pixels < FarPixels * distance ? FarCapsule : coarse;
    }
}
