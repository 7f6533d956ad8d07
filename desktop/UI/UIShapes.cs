using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Digsite.Desktop.UI;

/// <summary>
/// The UI's flat shapes as quads for an <see cref="IQuadSink"/>. A rounded rectangle is drawn as one convex outline
/// (a fan of 2·segments + 1 quads) whose corners come from a table made once per segment count, where raylib
/// works out a sine and a cosine per segment on every call and draws nine parts (a health bar's 9 quads
/// become 3). The outline's points are raylib's own, from the same formulas, so the pixels are the same.
/// </summary>
internal static class UIShapes
{
    // Raylib's own constants, so the corners' angles are its floats.
    private const float Deg2Rad = 3.14159265358979323846f / 180f;
    private const float SmoothCircleErrorRate = 0.5f;

    /// <summary>Corners' unit points by segment count: four corners of segments + 1 points each, from 180, 270, 0 and 90 degrees on.</summary>
    private static readonly Vector2[]?[] corners = new Vector2[]?[65];

    /// <summary>Room for the outline of a rounded rectangle of up to 64 segments a corner.</summary>
    public const int MaxOutline = 4 * 65;

    /// <summary>
    /// The segments a corner of <paramref name="radius"/> is drawn with when <paramref name="requested"/> are
    /// asked for: raylib takes fewer than four as a request to choose by itself, a chord at most half a pixel
    /// inside the arc.
    /// </summary>
    public static int Segments(float radius, int requested)
    {
        if (requested >= 4) return requested;
        float th = MathF.Acos(2 * MathF.Pow(1 - SmoothCircleErrorRate / radius, 2) - 1);
        int segments = (int)(MathF.Ceiling(2 * MathF.PI / th) / 4.0f);
        return segments <= 0 ? 4 : segments;
    }

    /// <summary>
    /// The outline of a rounded rectangle as raylib draws it, into <paramref name="into"/>: counter-clockwise on
    /// the screen from the top edge's left end, 4·(segments + 1) points; 0 when raylib would draw it as a plain
    /// rectangle (no roundness, or under a pixel across), −1 when it draws nothing.
    /// </summary>
    public static int Outline(Rectangle rec, float roundness, int segments, Span<Vector2> into)
    {
        if (roundness <= 0f || rec.Width < 1 || rec.Height < 1) return 0;
        if (roundness >= 1f) roundness = 1f;
        float radius = rec.Width > rec.Height ? rec.Height * roundness / 2 : rec.Width * roundness / 2;
        if (radius <= 0f) return -1;
        segments = Math.Min(Segments(radius, segments), 64);
        var unit = Corners(segments);
        float left = rec.X + radius, right = rec.X + rec.Width - radius;
        float top = rec.Y + radius, bottom = rec.Y + rec.Height - radius;
        int n = 0, per = segments + 1;
        // Going round with the angle falling: top-left (centre at left, top), bottom-left, bottom-right, top-right.
        n = Corner(into, n, unit, 0, per, left, top, radius, new Vector2(left, rec.Y), new Vector2(rec.X, top));
        n = Corner(into, n, unit, 3, per, left, bottom, radius, new Vector2(rec.X, bottom), new Vector2(left, rec.Y + rec.Height));
        n = Corner(into, n, unit, 2, per, right, bottom, radius, new Vector2(right, rec.Y + rec.Height), new Vector2(rec.X + rec.Width, bottom));
        n = Corner(into, n, unit, 1, per, right, top, radius, new Vector2(rec.X + rec.Width, top), new Vector2(right, rec.Y));
        return n;
    }

    /// <summary>One corner's points from its last angle back to its first; the ends are the straight edges' own points.</summary>
    private static int Corner(Span<Vector2> into, int n, Vector2[] unit, int k, int per, float cx, float cy, float radius, Vector2 first, Vector2 last)
    {
        into[n++] = first;
        for (int j = per - 2; j >= 1; j--)
        {
            var u = unit[k * per + j];
            into[n++] = new Vector2(cx + u.X * radius, cy + u.Y * radius);
        }
        into[n++] = last;
        return n;
    }

    /// <summary>The corners' unit points for <paramref name="segments"/>, with the angles raylib steps through (two segments a step).</summary>
    internal static Vector2[] Corners(int segments)
    {
        if (corners[segments] is { } made) return made;
        var unit = new Vector2[4 * (segments + 1)];
        float step = 90.0f / segments;
        ReadOnlySpan<float> starts = [180.0f, 270.0f, 0.0f, 90.0f];
        for (int k = 0; k < 4; k++)
        {
            float angle = starts[k];
            int at = k * (segments + 1);
            for (int i = 0; i < segments / 2; i++)
            {
                unit[at + 2 * i] = Unit(angle);
                unit[at + 2 * i + 1] = Unit(angle + step);
                unit[at + 2 * i + 2] = Unit(angle + step * 2);
                angle += step * 2;
            }
            if (segments % 2 == 1)
            {
                unit[at + segments - 1] = Unit(angle);
                unit[at + segments] = Unit(angle + step);
            }
        }
        return corners[segments] = unit;
    }

    private static Vector2 Unit(float degrees) => new(MathF.Cos(Deg2Rad * degrees), MathF.Sin(Deg2Rad * degrees));

    /// <summary>A rounded rectangle, the same pixels as raylib's <c>DrawRectangleRounded</c>.</summary>
    public static void RoundedRect(IQuadSink into, Rectangle rec, float roundness, int segments, RColor color)
    {
        Span<Vector2> outline = stackalloc Vector2[MaxOutline];
        int n = Outline(rec, roundness, segments, outline);
        if (n == 0) Rect(into, rec, color);
        else if (n > 0) Fan(into, outline[..n], color);
    }

    /// <summary>A plain rectangle, as raylib's <c>DrawRectangleRec</c> lays its corners.</summary>
    public static void Rect(IQuadSink into, Rectangle rec, RColor color)
    {
        Begin(into, color);
        into.Quad(new Vector2(rec.X, rec.Y), new Vector2(rec.X, rec.Y + rec.Height),
                  new Vector2(rec.X + rec.Width, rec.Y + rec.Height), new Vector2(rec.X + rec.Width, rec.Y));
        into.End();
    }

    /// <summary>A filled triangle in either winding, drawn once in the winding the UI's culling keeps.</summary>
    public static void Triangle(IQuadSink into, Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        // Raylib's own rectangles go top-left, bottom-left, bottom-right: a negative cross product with y down.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross == 0f) return;
        if (cross > 0f) (b, c) = (c, b);
        Begin(into, color);
        into.Quad(a, b, c, c);
        into.End();
    }

    /// <summary>A convex outline, counter-clockwise on the screen, as a fan of quads from its first point.</summary>
    private static void Fan(IQuadSink into, ReadOnlySpan<Vector2> outline, RColor color)
    {
        Begin(into, color);
        var o = outline[0];
        int i = 1;
        for (; i + 2 < outline.Length; i += 2) into.Quad(o, outline[i], outline[i + 1], outline[i + 2]);
        // An odd triangle left over: a quad with its last corner twice, as raylib pads its own.
        if (i + 1 < outline.Length) into.Quad(o, outline[i], outline[i + 1], outline[i + 1]);
        into.End();
    }

    // Every vertex of a shape samples the shapes texture's one texel.
    private static void Begin(IQuadSink into, RColor color)
    {
        var shapes = GetShapesTexture();
        var rect = GetShapesTextureRectangle();
        into.Begin(shapes.Id, color, rect.X / shapes.Width, rect.Y / shapes.Height);
    }
}
