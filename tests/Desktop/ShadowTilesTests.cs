using System.Numerics;
using Digsite.Desktop.Rendering;

namespace Digsite.Tests.Desktop;

public class ShadowTilesTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.45f, 0.85f, -0.35f));

    private static (ShadowTiles tiles, ShadowBox box) Tiles(Vector3 focus)
    {
        var box = new ShadowBox(1024);
        box.Place(focus, Sun, 26f);
        var tiles = new ShadowTiles(1024);
        tiles.Begin(box.FrameViewProjection, box.Texel);
        return (tiles, box);
    }

    private static Vector2 Texel(Vector3 p, in Matrix4x4 vp)
    {
        var c = Vector4.Transform(new Vector4(p, 1f), vp);
        return new Vector2((c.X + 1f) * 0.5f * 1024, (c.Y + 1f) * 0.5f * 1024);
    }

    [Theory]
    // A character's part near the focus, one at the edge of the map, one whose sphere spans tiles.
    [InlineData(0f, 1f, 0f, 0.3f)]
    [InlineData(-12f, 0.5f, 9f, 0.05f)]
    [InlineData(4f, 2f, -7f, 1.2f)]
    public void EveryTexelACasterCanReachIsInsideACopiedRun(float x, float y, float z, float radius)
    {
        var (tiles, box) = Tiles(new Vector3(1f, 0f, 2f));
        var centre = new Vector3(x, y, z);
        tiles.Mark(centre, radius);
        tiles.End();
        Assert.InRange(tiles.Runs, 1, 4);
        // Points on the sphere, seen from the sun, land in texels whose quads the copy draws.
        var vp = box.FrameViewProjection;
        for (int i = 0; i < 64; i++)
        {
            float a = i * 0.7f, b = i * 1.3f;
            var p = centre + radius * new Vector3(MathF.Cos(a) * MathF.Sin(b), MathF.Cos(b), MathF.Sin(a) * MathF.Sin(b));
            var t = Texel(p, vp);
            var ndc = new Vector2(t.X / 1024 * 2 - 1, t.Y / 1024 * 2 - 1);
            bool covered = false;
            for (int r = 0; r < tiles.Runs && !covered; r++)
            {
                var q = tiles.RunRect(r);
                covered = ndc.X >= q.X && ndc.X <= q.Z && ndc.Y >= q.Y && ndc.Y <= q.W;
            }
            Assert.True(covered, $"texel {t} of a point on the sphere lies in no run");
        }
    }

    [Fact]
    public void RunsJoinNeighbouringTilesAndSkipWhatIsOffTheMap()
    {
        var (tiles, box) = Tiles(Vector3.Zero);
        var vp = box.FrameViewProjection;
        // Two parts that touch make one run per row; one far off the map marks nothing.
        tiles.Mark(new Vector3(0f, 1f, 0f), 0.3f);
        tiles.Mark(new Vector3(0.5f, 1.2f, 0.1f), 0.4f);
        tiles.Mark(new Vector3(500f, 0f, 500f), 1f);
        tiles.End();
        int rows = 0;
        for (int ty = 0; ty < tiles.Tiles; ty++)
        {
            int runsInRow = 0; bool inRun = false;
            for (int tx = 0; tx < tiles.Tiles; tx++)
            {
                if (tiles.IsMarked(tx, ty) && !inRun) runsInRow++;
                inRun = tiles.IsMarked(tx, ty);
            }
            if (runsInRow > 0) rows++;
            Assert.InRange(runsInRow, 0, 1);
        }
        Assert.Equal(rows, tiles.Runs);
        // A new frame starts empty.
        tiles.Begin(vp, box.Texel);
        tiles.End();
        Assert.Equal(0, tiles.Runs);
    }
}
