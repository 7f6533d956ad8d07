using System.Numerics;
using Clipper2Lib;

namespace Digsite.Game.Terrain;

/// <summary>Bounds of a dig shape in plane units: smallest and largest x and y.</summary>
public readonly record struct ClipBounds(Vector2 lowerPoint, Vector2 upperPoint);

/// <summary>A shape the terrain can subtract. The terrain calls <see cref="GetVertices"/> first, then <see cref="GetBounds"/>.</summary>
public interface IClip
{
    ClipBounds GetBounds();

    /// <summary>The outline as one closed polygon in integer units, first point not repeated.</summary>
    Path64 GetVertices();

    /// <summary>
    /// Whether the shape may touch the block centred at <paramref name="p"/> with edge <paramref name="size"/>.
    /// A false "yes" only costs a clip that changes nothing.
    /// </summary>
    bool CheckBlockOverlapping(Vector2 p, float size);
}
