using System.Numerics;
using Digsite.Desktop.Rendering;

namespace Digsite.Tests.Desktop;

public class ShadowBoxTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.45f, 0.85f, -0.35f));
    private const float Extent = 26f;

    private static ShadowBox Placed(Vector3 focus)
    {
        var box = new ShadowBox(1024);
        Assert.True(box.Place(focus, Sun, Extent));
        return box;
    }

    /// <summary>A point's texel (x, y) and depth in a map of <paramref name="size"/> texels seen through <paramref name="vp"/>.</summary>
    private static Vector3 Texel(Vector3 p, in Matrix4x4 vp, int size)
    {
        var c = Vector4.Transform(new Vector4(p, 1f), vp);
        return new Vector3((c.X / c.W + 1f) * 0.5f * size, (c.Y / c.W + 1f) * 0.5f * size, c.Z / c.W);
    }

    [Theory]
    // Moves within the margin keep the kept map; past it, or along the sun past an extent, it is drawn again.
    [InlineData(1f, 0f, false)]
    [InlineData(0f, -4f, false)]
    [InlineData(30f, 0f, true)]
    [InlineData(0f, -30f, true)]
    public void TheKeptMapMovesOnlyWhenTheFocusLeavesItsMargin(float dx, float dz, bool redraw)
    {
        var start = new Vector3(3f, 0f, -7f);
        var box = Placed(start);
        Assert.Equal(redraw, box.Place(start + new Vector3(dx, 0f, dz), Sun, Extent));
        // Once placed again, standing still keeps it.
        Assert.False(box.Place(start + new Vector3(dx, 0f, dz), Sun, Extent));
    }

    [Fact]
    public void ASunThatTurnsOrAWiderAreaDrawsTheKeptMapAgain()
    {
        var box = Placed(Vector3.Zero);
        Assert.True(box.Place(Vector3.Zero, Sun + new Vector3(0.1f, 0f, 0f), Extent));
        Assert.True(box.Place(Vector3.Zero, Sun + new Vector3(0.1f, 0f, 0f), Extent * 1.5f));
        box.Reset();
        Assert.True(box.Place(Vector3.Zero, Sun + new Vector3(0.1f, 0f, 0f), Extent * 1.5f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2.3f, -1.7f)]
    [InlineData(-3.9f, 2.4f)]
    public void EveryTexelOfTheFrameMapHasTheSameDepthAtTheCopyOffsetInTheKeptMap(float dx, float dz)
    {
        var box = Placed(new Vector3(10f, 0f, 20f));
        Assert.False(box.Place(new Vector3(10f + dx, 0f, 20f + dz), Sun, Extent));
        var frame = box.FrameViewProjection;
        var kept = box.KeptViewProjection;
        var (ox, oy) = box.CopyOffset;
        foreach (var p in new[] { new Vector3(10f + dx, 0f, 20f + dz), new Vector3(-8f, 2.5f, 31f), new Vector3(25f, 0.4f, 3f) })
        {
            var a = Texel(p, frame, box.Size);
            var b = Texel(p, kept, box.KeptSize);
            Assert.Equal(a.X + ox, b.X, 0.01f);
            Assert.Equal(a.Y + oy, b.Y, 0.01f);
            Assert.Equal(a.Z, b.Z, 1e-6f);
        }
    }

    [Fact]
    public void TheFrameMapIsTheBoxAroundTheFocusMovedByLessThanATexel()
    {
        var focus = new Vector3(12.34f, 0f, -5.67f);
        var box = Placed(focus);
        var free = SceneRenderer.LightViewProjection(focus, Sun, Extent);
        foreach (var p in new[] { focus, focus + new Vector3(20f, 1f, -15f), focus + new Vector3(-3f, 4f, 9f) })
        {
            var snapped = Texel(p, box.FrameViewProjection, box.Size);
            var exact = Texel(p, free, box.Size);
            Assert.InRange(MathF.Abs(snapped.X - exact.X), 0f, 0.5f + 1e-3f);
            Assert.InRange(MathF.Abs(snapped.Y - exact.Y), 0f, 0.5f + 1e-3f);
            // The depth range is the same length; it starts where the kept map was placed.
            Assert.Equal(exact.Z, snapped.Z, 1e-5f);
        }
    }
}
