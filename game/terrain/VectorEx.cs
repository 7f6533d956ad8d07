using System.Numerics;
using Clipper2Lib;

namespace Digsite.Game.Terrain;

/// <summary>
/// Conversions between the terrain's plane (float units) and the clipper's integer grid.
/// Truncation toward zero, not rounding: the same float always lands on the same integer, so the
/// outlines of neighbouring blocks keep meeting at identical points.
/// </summary>
public static class VectorEx
{
    /// <summary>Integer units per plane unit.</summary>
    public const float float2int64 = 100000f;

    public static Point64 ToVector2i(Vector2 p)
    {
        // Products kept in single precision before truncating, so a value never depends on the JIT.
        float x = p.X * float2int64;
        float y = p.Y * float2int64;
        return new Point64((long)x, (long)y);
    }

    public static Vector2 ToVector2f(Point64 p) => new((float)p.X / float2int64, (float)p.Y / float2int64);

    public static Vector3 ToVector3f(Point64 p) => new((float)p.X / float2int64, (float)p.Y / float2int64, 0f);

    public static Vector3 ToVector3f(Vector2 p) => new(p.X, p.Y, 0f);

    /// <summary>The line a·x + b·y + c = 0 through two integer points, (a, b) a unit normal; distances are in integer units.</summary>
    public readonly record struct Line
    {
        public readonly float a;
        public readonly float b;
        public readonly float c;
        public readonly float angle;

        /// <summary>Two equal points give a line of NaN coefficients, whose distances compare false with everything.</summary>
        public Line(Point64 p1, Point64 p2)
        {
            long dx = p2.X - p1.X;
            long dy = p2.Y - p1.Y;
            float len = MathF.Sqrt(dx * dx + dy * dy);
            a = -dy / len;
            b = dx / len;
            c = -(a * p1.X + b * p1.Y);
            angle = 0f;
        }

        /// <summary>Distance from <paramref name="p"/> to the infinite line.</summary>
        public float GetDistance(Point64 p) => MathF.Abs(c + b * p.Y + a * p.X);
    }
}
