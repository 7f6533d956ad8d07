using System.Numerics;

namespace Digsite.Engine;

/// <summary>
/// One flat piece of an icon: a convex polygon in unit coordinates of the image's rectangle (0, 0 top left,
/// 1, 1 bottom right), filled with the image's colour moved toward white by a positive
/// <see cref="Shade"/> or toward black by a negative one.
/// </summary>
public sealed record IconFacet(float Shade, params Vector2[] Outline);

/// <summary>A small picture made of flat facets, drawn in order: the body first, then its lit and shaded faces.</summary>
public sealed class IconShape
{
    public IconShape(string name, params IconFacet[] facets)
    {
        Name = name;
        Facets = facets;
    }

    public string Name { get; }
    public IReadOnlyList<IconFacet> Facets { get; }

    public override string ToString() => Name;
}
