using System.Numerics;
using Digsite.Desktop.UI;
using Raylib_cs;

namespace Digsite.Tests.Desktop;

public class UIShapesTests
{
    [Theory]
    [InlineData(2.5f, 2, 1)]   // a far health bar: raylib chooses one segment, whatever under four is asked
    [InlineData(8f, 2, 2)]
    [InlineData(0.2f, 1, 4)]   // under half a pixel raylib's rule breaks down and it falls back on four
    [InlineData(13.6f, 5, 5)]  // four or more are taken as asked
    public void Segments_are_those_raylib_draws(float radius, int requested, int expected) =>
        Assert.Equal(expected, UIShapes.Segments(radius, requested));

    /// <summary>
    /// The outline against the true rounded rectangle, sampled at pixel centres: any pixel the two disagree on
    /// lies at a corner between its arc and the chords (which stray under a pixel from it), and straight edges
    /// agree exactly.
    /// </summary>
    [Theory]
    [InlineData(10.3f, 20.6f, 72f, 11f, 0.4f, 2)]    // a health bar's back
    [InlineData(3f, 4f, 0.6f * 68f, 7.3f, 0.4f, 2)]  // a fill part gone
    [InlineData(20f, 16f, 200f, 68f, 0.4f, 5)]       // a HUD panel
    [InlineData(0f, 0f, 30f, 30f, 1f, 6)]            // a circle of four arcs
    public void The_outline_is_the_rounded_rectangle_within_its_chords(float x, float y, float w, float h, float roundness, int requested)
    {
        var rec = new Rectangle(x, y, w, h);
        Span<Vector2> outline = stackalloc Vector2[UIShapes.MaxOutline];
        int n = UIShapes.Outline(rec, roundness, requested, outline);
        float r = MathF.Min(w, h) * roundness / 2;
        int segments = UIShapes.Segments(r, requested);
        Assert.Equal(4 * (segments + 1), n);
        float sag = r * (1 - MathF.Cos(MathF.PI / 4 / segments));
        Assert.True(sag < 1f, $"chords stray {sag} px");
        var poly = outline[..n].ToArray();
        // Counter-clockwise on the screen (y down), as raylib's own quads, so the culling keeps it.
        for (int i = 0; i < n; i++)
        {
            Vector2 a = poly[i], b = poly[(i + 1) % n], c = poly[(i + 2) % n];
            Assert.True((b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X) <= 1e-3f, $"turn at {i + 1}");
        }
        for (float py = MathF.Floor(y) + 0.5f; py < y + h + 1; py++)
        for (float px = MathF.Floor(x) + 0.5f; px < x + w + 1; px++)
        {
            var p = new Vector2(px, py);
            var centre = new Vector2(Math.Clamp(px, x + r, x + w - r), Math.Clamp(py, y + r, y + h - r));
            float fromCentre = Vector2.Distance(p, centre);
            bool inTrue = px >= x && px <= x + w && py >= y && py <= y + h && fromCentre <= r;
            if (Inside(poly, p) == inTrue) continue;
            const float eps = 1e-3f;
            bool atCorner = (px <= x + r + eps || px >= x + w - r - eps) && (py <= y + r + eps || py >= y + h - r - eps);
            Assert.True(atCorner && fromCentre <= r + eps && fromCentre >= r - sag - eps, $"pixel {px},{py} differs {fromCentre - r:F3} from the arc");
        }
    }

    [Fact]
    public void A_rectangle_under_a_pixel_across_is_left_to_a_plain_rectangle()
    {
        Span<Vector2> outline = stackalloc Vector2[UIShapes.MaxOutline];
        Assert.Equal(0, UIShapes.Outline(new Rectangle(5, 5, 0.6f, 12), 0.4f, 2, outline));
        Assert.Equal(0, UIShapes.Outline(new Rectangle(5, 5, 40, 12), 0f, 2, outline));
    }

    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y)
                && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }
}
