/*
 * Checks a block-grid terrain by cutting shapes out of it and measuring what is left. A test
 * builds a terrain, hands ExecuteClip either a RecordingClip with hand-picked bounds and path or a
 * RuntimeCircleClipper, then reads block polygons, meshes or the returned area. The bounds decide
 * which blocks are offered and the path decides what is removed, so several tests set the two
 * apart. BlockSimplification holds its values in static members, so they are read right after the
 * call that sets them.
 */
using System.Numerics;
using Clipper2Lib;
using Digsite.Engine;
using Digsite.Game.Terrain;
using static Digsite.Tests.Terrain.TerrainFixture;

namespace Digsite.Tests.Terrain;

public class DestructibleTerrainTests
{
    /// <summary>
    /// Adds the component directly instead of through MakeTerrain, so the values checked are its
    /// own defaults.
    /// </summary>
    [Fact]
    public void Default_grid_is_ten_by_ten_turned_to_lie_flat_with_a_trigger_box_per_block()
    {
        var scene = new Scene();
        var terrain = scene.CreateObject("Terrain").AddComponent<DestructibleTerrain>();

        Assert.Equal(100, terrain.blocks.Length);
        Assert.Equal(10f, terrain.width);
        Assert.Equal(10f, terrain.height);
        Assert.Equal(100000L, terrain.blockSizeScaled);
        // The rotation takes local y to world z, so a plane point (x, y) lies along world x and z.
        Assert.Equal(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, terrain.Transform.Rotation), new Vector3Comparer(1e-5f));
        foreach (var block in terrain.blocks)
        {
            Assert.Equal("DestructableBlock", block.Name);
            Assert.Same(terrain.SceneObject, block.SceneObject.Parent);
            // Blocks share the terrain's origin, so a block's place in the grid cannot be read
            // from its transform. The tests find it by index, x + width * y.
            Assert.Equal(Vector3.Zero, block.Transform.LocalPosition);
            var box = block.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            Assert.True(box!.IsTrigger);
        }
    }

    /// <summary>
    /// Inner edges stay on the grid: block (4, 5) gives 4 to 5 by 5 to 6. An edge on the rim moves
    /// out by one block, so column 0 starts at -1 and column 9 ends at 11 instead of 10. Block (9,
    /// 0) shows that the axes are treated separately.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -1, -1, 1, 1)]
    [InlineData(9, 9, 9, 9, 11, 11)]
    [InlineData(4, 5, 4, 5, 5, 6)]
    [InlineData(9, 0, 9, -1, 11, 1)]
    public void Block_bounds_move_one_block_outward_on_the_rim(int x, int y, long lx, long ly, long ux, long uy)
    {
        var terrain = MakeTerrain(new Scene());
        terrain.UpdateBlockBounds(x, y);
        Assert.Equal(new Point64(lx * S, ly * S), BlockSimplification.currentLowerPoint);
        Assert.Equal(new Point64(ux * S, uy * S), BlockSimplification.currentUpperPoint);
    }

    [Fact]
    public void Epsilon_follows_percent_of_block_size()
    {
        var terrain = MakeTerrain(new Scene(), blockSize: 0.5f, epsilonPercent: 2f);
        // Half a unit scales to 50000, and 2 percent of that is 1000.
        Assert.Equal(1000L, BlockSimplification.epsilon);
        terrain.simplifyEpsilonPercent = 0f;
        // This clip lies outside the grid and has an empty path, so it cuts nothing, yet running
        // it must still recompute epsilon from the changed percentage.
        terrain.ExecuteClip(new RecordingClip(new ClipBounds(new(-5, -5), new(-4, -4)), new Path64()));
        Assert.Equal(0L, BlockSimplification.epsilon);
    }

    public static TheoryData<float, float, float, float, int, int, int, int> RangeCases => new()
    {
        // bounds lower x, y, upper x, y -> first and last column and row offered
        { -3f, -3f, 1.5f, 0.5f, 0, 0, 1, 0 },     // negative lower bound starts at 0
        { 8.2f, 7.9f, 30f, 30f, 8, 7, 9, 9 },     // beyond the grid ends at the last
        { -2f, 3.1f, -0.5f, 3.2f, 0, 3, 0, 3 },   // upper between -blockSize and 0 still offers column 0
    };

    [Theory]
    [MemberData(nameof(RangeCases))]
    public void Blocks_offered_cover_the_bounds_clamped_to_the_grid(float lx, float ly, float ux, float uy, int x1, int y1, int x2, int y2)
    {
        var terrain = MakeTerrain(new Scene());
        // With overlaps false the clip turns down the blocks offered to it, so the test sees the
        // range chosen from the bounds without any cutting.
        var clip = new RecordingClip(new ClipBounds(new(lx, ly), new(ux, uy)), new Path64(), overlaps: false);
        terrain.ExecuteClip(clip);

        var expected = new List<Vector2>();
        for (int x = x1; x <= x2; x++)
            for (int y = y1; y <= y2; y++) expected.Add(new Vector2(x + 0.5f, y + 0.5f));
        // Order counts in this comparison: columns run in the outer loop and rows in the inner
        // one. The first case expects (0.5, 0.5) and then (1.5, 0.5), which are block centres.
        Assert.Equal(expected, clip.offered);
    }

    /// <summary>
    /// The cases lie past the right edge, more than one block below zero, and exactly on the upper
    /// edge y = 10, where no row begins. The second stops at -1.01 because an upper bound between
    /// -1 and 0 would still reach column 0.
    /// </summary>
    [Theory]
    [InlineData(10.5f, 0f, 12f, 3f)]
    [InlineData(-3f, -3f, -1.01f, -1.5f)]
    [InlineData(0f, 10f, 5f, 12f)]
    public void A_shape_wholly_outside_the_grid_touches_nothing(float lx, float ly, float ux, float uy)
    {
        var terrain = MakeTerrain(new Scene());
        // ToArray fixes the versions before the clip. A lazy query would be evaluated afterwards
        // and compare equal whatever the clip did.
        var versions = terrain.blocks.Select(b => b.mesh.Version).ToArray();
        var clip = new RecordingClip(new ClipBounds(new(lx, ly), new(ux, uy)), Path((lx, ly), (ux, ly), (ux, uy), (lx, uy)));
        terrain.ExecuteClip(clip);

        Assert.Empty(clip.offered);
        Assert.Equal(versions, terrain.blocks.Select(b => b.mesh.Version).ToArray());
        Assert.Equal(100.0, TotalArea(terrain), 9);
    }

    [Fact]
    public void A_shape_covering_a_whole_block_empties_it_for_good()
    {
        var terrain = MakeTerrain(new Scene());
        var block = terrain.blocks[3 + 10 * 3];
        // The bounds stay inside block (3, 3), so only that block is offered, while the path
        // overhangs it by 0.1 on each side and covers it fully. The neighbours under the overhang
        // must stay whole, which the total of 99 confirms below.
        var cover = new RecordingClip(new ClipBounds(new(3.1f, 3.1f), new(3.9f, 3.9f)), Path((2.9, 2.9), (4.1, 2.9), (4.1, 4.1), (2.9, 4.1)));
        terrain.ExecuteClip(cover);

        Assert.Empty(block.Polygons);
        Assert.Equal(0, block.mesh.VertexCount);
        Assert.Equal(0, block.mesh.IndexCount);

        // A triangle inside the emptied block: clipping a block that has no polygons must leave it
        // with none.
        var later = new RecordingClip(new ClipBounds(new(3.2f, 3.2f), new(3.8f, 3.8f)), Path((3.5, 3.2), (3.2, 3.5), (3.5, 3.8)));
        terrain.ExecuteClip(later);
        Assert.Empty(block.Polygons);
        Assert.Equal(0, block.mesh.VertexCount);
        Assert.Equal(99.0, TotalArea(terrain), 9);
        Assert.True(block.GetComponent<BoxCollider>()!.IsTrigger, "the emptied block keeps its trigger box");
    }

    [Fact]
    public void An_empty_shape_removes_nothing()
    {
        var terrain = MakeTerrain(new Scene());
        terrain.ExecuteClip(new RecordingClip(new ClipBounds(new(2, 2), new(4, 4)), new Path64()));
        Assert.Equal(100.0, TotalArea(terrain), 9);
        // Block (3, 3) lies within the bounds, so the empty path is what spares it; it keeps its
        // four corners.
        Assert.Equal(4, terrain.blocks[3 + 10 * 3].Polygons[0].Count);
    }

    /// <summary>
    /// Digs 25 random circles and compares the polygons with plain distance arithmetic at a grid of
    /// sample points. The cases cover a smaller block size and simplification switched on, since
    /// both change the cut outlines.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 2f)]
    public void Dug_ground_matches_a_sampled_oracle_and_every_top_face_is_closed(float blockSize, float epsilonPercent)
    {
        var scene = new Scene();
        var terrain = MakeTerrain(scene, 8, 8, blockSize, epsilonPercent);
        var circles = new List<(Vector2 c, float r)>();
        var tool = scene.CreateObject("Tool").AddComponent<RuntimeCircleClipper>();
        tool.terrain = terrain;
        // A fixed seed repeats the same circles on each run, so a failure can be reproduced.
        var rng = new Random(7);
        float size = 8 * blockSize;
        for (int i = 0; i < 25; i++)
        {
            var c = new Vector2((float)rng.NextDouble() * size, (float)rng.NextDouble() * size);
            float r = 0.3f + (float)rng.NextDouble() * 1.2f;
            tool.SetDiameterAndSegment(2 * r, 30);
            tool.BuildVertices(c);
            // The overlap test measures from currentTouchPoint while the cut uses the built
            // vertices, so both must describe the same circle before ExecuteClip. The size has to
            // be set before BuildVertices for the same reason.
            tool.currentTouchPoint = c;
            terrain.ExecuteClip(tool);
            circles.Add((c, r));
        }

        // Tolerance for the 30-gon's chords plus simplification's drift.
        float slack = 0.03f + 2f * epsilonPercent / 100f * blockSize;
        int mismatches = 0, samples = 0;
        for (float x = 0.013f; x < size; x += size / 97f)
            for (float y = 0.017f; y < size; y += size / 89f)
            {
                // Signed distance to the nearest circle edge: negative inside at least one circle,
                // where the ground must be gone, and positive outside them all, where it must
                // remain. Points closer to an edge than slack are skipped.
                float nearest = circles.Min(k => Vector2.Distance(k.c, new Vector2(x, y)) - k.r);
                if (MathF.Abs(nearest) < slack) continue;
                samples++;
                var block = terrain.blocks[(int)(x / blockSize) + 8 * (int)(y / blockSize)];
                var p = VectorEx.ToVector2i(new Vector2(x, y));
                // Outer outlines have positive area and add 1, holes have negative area and take 1
                // away. A point in a hole gets 1 - 1 = 0 and counts as dug.
                int winding = 0;
                foreach (var poly in block.Polygons)
                    if (Clipper.PointInPolygon(p, poly) == PointInPolygonResult.IsInside) winding += Clipper.Area(poly) > 0 ? 1 : -1;
                if ((winding > 0) != (nearest > 0)) mismatches++;
            }
        // About 97 by 89 points, some 8600, are visited. This guards against the slack skipping so
        // many that zero mismatches would prove little.
        Assert.True(samples > 5000);
        Assert.Equal(0, mismatches);

        foreach (var block in terrain.blocks)
        {
            // Without holes the top face covers exactly the block's remaining ground.
            double area = block.Polygons.Sum(p => Clipper.Area(p)) / ((double)S * S);
            // An emptied block also passes the All condition, since it has no polygons, so its top
            // face must have zero area.
            if (block.Polygons.All(p => Clipper.Area(p) > 0)) Assert.Equal(area, TopFaceArea(block), 4);
        }
    }

    /// <summary>
    /// Simplification at 2 percent moves outlines, and this checks that it does not hand back dug
    /// ground. The 60 circles overlap heavily, 0.13 apart along x, so the same edges are cut and
    /// simplified many times.
    /// </summary>
    [Fact]
    public void Dug_ground_never_grows_back()
    {
        var scene = new Scene();
        var terrain = MakeTerrain(scene, epsilonPercent: 2f);
        var tool = scene.CreateObject("Tool").AddComponent<RuntimeCircleClipper>();
        tool.terrain = terrain;
        double before = TotalArea(terrain);
        for (int i = 0; i < 60; i++)
        {
            var c = new Vector2(1 + i * 0.13f, 2 + MathF.Sin(i * 0.2f));
            tool.currentTouchPoint = c;
            tool.BuildVertices(c);
            terrain.ExecuteClip(tool);
            double after = TotalArea(terrain);
            Assert.True(after <= before + 1e-6, $"area grew from {before} to {after} at dig {i}");
            before = after;
        }
        // Without this a tool that dug nothing would pass, because an unchanged area never grows.
        Assert.True(before < 90);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_non_positive_block_size_is_refused_naming_the_object(float blockSize)
    {
        var scene = new Scene();
        // The exception must come out of building the terrain itself, before any clip is run.
        var ex = Assert.Throws<InvalidOperationException>(() => MakeTerrain(scene, blockSize: blockSize));
        Assert.Contains("'Terrain'", ex.Message);
        Assert.Contains("blockSize", ex.Message);
    }

    [Fact]
    public void A_clip_reports_the_ground_it_removed_and_nothing_for_dug_or_outside_ground()
    {
        var terrain = MakeTerrain(new Scene());
        var square = new RecordingClip(new ClipBounds(new(2, 2), new(4, 5)), Path((2, 2), (4, 2), (4, 5), (2, 5)));
        Assert.Equal(6f, terrain.ExecuteClip(square), 3);
        // The same square again: its 2 by 3 = 6 units are already gone, so the result counts
        // ground removed and not the area of the shape.
        Assert.Equal(0f, terrain.ExecuteClip(square), 3);
        var half = new RecordingClip(new ClipBounds(new(3, 4), new(6, 6)), Path((3, 4), (6, 4), (6, 6), (3, 6)));
        // The shape is 3 by 2 = 6, and the unit square from (3, 4) to (4, 5) was dug before, which
        // leaves 5. Together with the first cut that makes the 11 missing from the total below.
        Assert.Equal(6f - 1f, terrain.ExecuteClip(half), 3);
        Assert.Equal(0f, terrain.ExecuteClip(new RecordingClip(new ClipBounds(new(-5, -5), new(-4, -4)), Path((-5, -5), (-4, -5), (-4, -4)))));
        Assert.Equal(100 - 11, TotalArea(terrain), 3);
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and so must share a hash code; a constant is the
    /// simple way to ensure that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
