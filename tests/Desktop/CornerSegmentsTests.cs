using Digsite.Desktop.UI;
using Raylib_cs;

namespace Digsite.Tests.Desktop;

public class CornerSegmentsTests
{
    /// <summary>How far the chords of a corner cut in from its arc, in pixels.</summary>
    private static float Sag(float radius, int segments) => radius * (1f - MathF.Cos(MathF.PI / 4f / segments));

    [Theory]
    [InlineData(10f, 1f)]    // a tiny bar: its corner is under a pixel
    [InlineData(8f, 200f)]   // a health bar
    [InlineData(20f, 60f)]
    [InlineData(40f, 300f)]  // a HUD panel
    [InlineData(400f, 400f)]
    public void Corners_use_the_fewest_segments_that_stay_within_a_quarter_pixel_but_never_more_than_six(float height, float width)
    {
        const float roundness = 0.4f;
        int n = UIRenderer.CornerSegments(new Rectangle(0, 0, width, height), roundness);
        float radius = MathF.Min(width, height) * roundness / 2f;
        Assert.InRange(n, 1, 6);
        if (n < 6) Assert.True(Sag(radius, n) <= 0.25f + 1e-4f, $"{n} segments stray {Sag(radius, n)} px");
        if (n > 1) Assert.True(Sag(radius, n - 1) > 0.25f, $"{n - 1} segments would do");
    }
}
