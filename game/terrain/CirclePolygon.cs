using System.Numerics;
using Clipper2Lib;

namespace Digsite.Game.Terrain;

/// <summary>The dig circle both clippers cut: first point straight below the centre (−y), running clockwise.</summary>
internal static class CirclePolygon
{
    private const float DegToRad = MathF.PI / 180f;

    public static void Append(Path64 into, Vector2 centre, float radius, int segmentCount)
    {
        var unit = UnitCircle(segmentCount);
        var cos = unit.Cos;
        var sin = unit.Sin;
        for (int i = 0; i < segmentCount; i++)
        {
            var point = new Vector2(centre.X + radius * cos[i], centre.Y + radius * sin[i]);
            into.Add(VectorEx.ToVector2i(point));
        }
    }

    // The circle is rebuilt every step of a dig: its angles' cosines and sines are worked out once per point
    // count. A table is whole before it is shared, so threads building scenes side by side may both make one.
    private sealed class Unit(int count)
    {
        public readonly float[] Cos = new float[count], Sin = new float[count];
    }

    private static readonly Unit?[] unitCircles = new Unit?[129];

    private static Unit UnitCircle(int segmentCount)
    {
        if (segmentCount < unitCircles.Length && unitCircles[segmentCount] is { } known) return known;
        var unit = new Unit(segmentCount);
        float step = -360f / segmentCount;
        for (int i = 0; i < segmentCount; i++)
        {
            float theta = (step * i + -90f) * DegToRad;
            unit.Cos[i] = MathF.Cos(theta);
            unit.Sin[i] = MathF.Sin(theta);
        }
        if (segmentCount < unitCircles.Length) Volatile.Write(ref unitCircles[segmentCount], unit);
        return unit;
    }

    public static ClipBounds Bounds(Vector2 centre, float radius) =>
        new(centre - new Vector2(radius, radius), centre + new Vector2(radius, radius));

    /// <summary>The circle's bounding square overlaps the block's square; touching edges do not count.</summary>
    public static bool Overlaps(Vector2 centre, float radius, Vector2 p, float size) =>
        MathF.Abs(centre.X - p.X) - radius - size * 0.5f < 0f &&
        MathF.Abs(centre.Y - p.Y) - radius - size * 0.5f < 0f;
}
