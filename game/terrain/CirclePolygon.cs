using System.Numerics;
using Clipper2Lib;

namespace Digsite.Game.Terrain;

/// <summary>The dig circle both clippers cut: first point straight below the centre (−y), running clockwise.</summary>
internal static class CirclePolygon
{
    private const float DegToRad = MathF.PI / 180f;

    public static void Append(Path64 into, Vector2 centre, float radius, int segmentCount)
    {
        float step = -360f / segmentCount;
        for (int i = 0; i < segmentCount; i++)
        {
            float theta = (step * i + -90f) * DegToRad;
            var point = new Vector2(centre.X + radius * MathF.Cos(theta), centre.Y + radius * MathF.Sin(theta));
            into.Add(VectorEx.ToVector2i(point));
        }
    }

    public static ClipBounds Bounds(Vector2 centre, float radius) =>
        new(centre - new Vector2(radius, radius), centre + new Vector2(radius, radius));

    /// <summary>The circle's bounding square overlaps the block's square; touching edges do not count.</summary>
    public static bool Overlaps(Vector2 centre, float radius, Vector2 p, float size) =>
        MathF.Abs(centre.X - p.X) - radius - size * 0.5f < 0f &&
        MathF.Abs(centre.Y - p.Y) - radius - size * 0.5f < 0f;
}
