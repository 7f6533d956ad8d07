using Digsite.Engine;

namespace Digsite.Desktop.Rendering;

/// <summary>
/// What a moving part casts into the sun's depth map. The map has about twenty texels a metre, so a limb's
/// shadow is two or three texels wide and its facets cannot show: limbs, heads and props cast with far fewer
/// sides than they are drawn with, and parts thinner than a texel (eyes, grips, pommels) cast nothing, since
/// the filtered comparison would spread them to a faint smudge anyway. Boxes keep their twelve triangles.
/// </summary>
public static class ShadowMeshes
{
    /// <summary>A part whose second-largest size is under this many texels casts no shadow.</summary>
    public const float MinWidthTexels = 1f;

    /// <summary>A part whose largest size is under this many texels casts no shadow.</summary>
    public const float MinLengthTexels = 1.5f;

    /// <summary>A capsule thinner than this many texels casts with four sides, a thicker one with six.</summary>
    public const float ThinTexels = 4f;

    private static readonly Lazy<Mesh> thinCapsule = new(() => Primitives.BuildCapsule(4, 1));
    private static readonly Lazy<Mesh> capsule = new(() => Primitives.BuildCapsule(6, 1));
    private static readonly Lazy<Mesh> sphere = new(() => Primitives.BuildSphere(6, 3));
    private static readonly Lazy<Mesh> cylinder = new(() => Primitives.BuildCylinder(6, 0.5f, 0.5f, "shadow cylinder"));
    private static readonly Lazy<Mesh> cone = new(() => Primitives.BuildCylinder(4, 0.5f, 0f, "shadow cone"));

    /// <summary>The stand-ins themselves.</summary>
    public static IEnumerable<Mesh> StandIns => [thinCapsule.Value, capsule.Value, sphere.Value, cylinder.Value, cone.Value];

    /// <summary>
    /// The mesh <paramref name="mesh"/> casts with, given its sizes in shadow-map texels sorted
    /// <paramref name="small"/> ≤ <paramref name="middle"/> ≤ <paramref name="large"/>; null when it casts nothing.
    /// A mesh with no stand-in casts as itself.
    /// </summary>
    public static Mesh? For(Mesh mesh, float small, float middle, float large)
    {
        if (middle < MinWidthTexels || large < MinLengthTexels) return null;
        if (ReferenceEquals(mesh, Primitives.LowCapsule) || ReferenceEquals(mesh, Primitives.Capsule) || ReferenceEquals(mesh, Primitives.CoarseCapsule))
            return small < ThinTexels ? thinCapsule.Value : capsule.Value;
        if (ReferenceEquals(mesh, Primitives.LowSphere) || ReferenceEquals(mesh, Primitives.Sphere)) return sphere.Value;
        if (ReferenceEquals(mesh, Primitives.LowCylinder) || ReferenceEquals(mesh, Primitives.Cylinder)) return cylinder.Value;
        if (ReferenceEquals(mesh, Primitives.LowCone) || ReferenceEquals(mesh, Primitives.Cone)) return cone.Value;
        return mesh;
    }

    /// <summary>Sorts three sizes ascending.</summary>
    public static (float small, float middle, float large) Sorted(float a, float b, float c)
    {
        if (a > b) (a, b) = (b, a);
        if (b > c) (b, c) = (c, b);
        if (a > b) (a, b) = (b, a);
        return (a, b, c);
    }
}
