using System.Numerics;
using Clipper2Lib;
using Digsite.Engine;
using Digsite.Game.Terrain;
using static Digsite.Tests.Terrain.TerrainFixture;

namespace Digsite.Tests.Terrain;

/// <summary>
/// A dig that leaves a block's ground as it was must leave the block alone, mesh version included, and the
/// terrain must come out as if every block under the shape had been clipped and rebuilt.
/// </summary>
public class UnchangedBlockTests
{
    /// <summary>
    /// A tool standing still cuts the same circle every step. After the first cut nothing is rebuilt, and the
    /// ground is what cutting every block again would leave, to within the slivers (under a thousandth of a
    /// square unit here) that rounded crossings shave off along a block edge on each repeat.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 1f)]
    [InlineData(4.2f, 2.7f, 1f)]
    [InlineData(2.3f, 6.1f, 1f)]
    [InlineData(2.6f, 1.4f, 0.5f)]
    [InlineData(1.1f, 0.9f, 0.5f)]
    public void A_block_dug_again_with_the_same_circle_keeps_its_mesh_version(float toolX, float toolZ, float blockSize)
    {
        var scene = new Scene();
        var terrain = MakeTerrain(scene, blockSize: blockSize, epsilonPercent: 1f);
        var plain = MakeTerrain(scene, blockSize: blockSize, epsilonPercent: 1f);
        var tool = scene.CreateObject("DigTool", new Vector3(toolX, 0, toolZ)).AddComponent<RuntimeCircleClipper>();
        tool.terrain = terrain;
        var fresh = Versions(terrain);
        tool.DigTerrain();
        RebuildEveryBlock(plain, tool);
        var dug = Versions(terrain);
        Assert.True(dug.Zip(fresh).Count(v => v.First != v.Second) >= 4, "the first dig rebuilt the blocks it cut");

        var outlines = Outlines(terrain);
        for (int i = 0; i < 200; i++)
        {
            tool.DigTerrain();
            RebuildEveryBlock(plain, tool);
        }

        Assert.Equal(dug, Versions(terrain));
        Assert.Equal(outlines, Outlines(terrain));
        Assert.Equal(TotalArea(plain), TotalArea(terrain), tolerance: 1e-3);
    }

    [Fact]
    public void A_smaller_circle_inside_a_dug_hole_rebuilds_nothing()
    {
        var scene = new Scene();
        var terrain = MakeTerrain(scene, epsilonPercent: 1f);
        var tool = scene.CreateObject("DigTool").AddComponent<RuntimeCircleClipper>();
        tool.terrain = terrain;
        Cut(terrain, tool, new Vector2(4.6f, 5.2f), 3f, 30);
        var versions = Versions(terrain);

        Cut(terrain, tool, new Vector2(4.9f, 5.0f), 1.5f, 30);
        Assert.Equal(versions, Versions(terrain));
    }

    /// <summary>
    /// Ground given back to blocks from outside the dig (a dug-out block and a cut one made whole again) is
    /// ground the same circle has not cut: the next dig with it must take it again, as the first did.
    /// </summary>
    [Fact]
    public void Ground_given_back_is_cut_again_by_the_same_circle()
    {
        var scene = new Scene();
        var terrain = MakeTerrain(scene, epsilonPercent: 1f);
        var tool = scene.CreateObject("DigTool").AddComponent<RuntimeCircleClipper>();
        tool.terrain = terrain;
        Cut(terrain, tool, new Vector2(5f, 5f), 3f, 30);
        var dug = Outlines(terrain);
        int inside = 4 + 10 * 4, edge = 6 + 10 * 5;
        Assert.Empty(terrain.blocks[inside].Polygons);
        Assert.NotEmpty(terrain.blocks[edge].Polygons);

        foreach (int i in new[] { inside, edge })
        {
            long s = terrain.blockSizeScaled;
            int x = i % 10, y = i / 10;
            var square = new Paths64 { new Path64 { new(x * s, (y + 1) * s), new(x * s, y * s), new((x + 1) * s, y * s), new((x + 1) * s, (y + 1) * s) } };
            terrain.UpdateBlockBounds(x, y);
            terrain.blocks[i].UpdateGeometryWithMoreVertices(square, terrain.width, terrain.height, terrain.depth);
        }
        double restored = TotalArea(terrain);
        float removed = terrain.ExecuteClip(tool);

        Assert.Equal(dug, Outlines(terrain));
        Assert.Equal(restored - TotalArea(terrain), removed, 3);
        Assert.True(removed > 1f, $"removed {removed}: the dug-out block alone holds 1");
    }

    [Fact]
    public void A_star_that_winds_round_twice_still_cuts_the_ground_in_its_points()
    {
        // Every corner of a five-pointed star drawn in one stroke turns the same way, as a convex outline's
        // do, yet a block in one of its points lies beyond the line of an edge: the outline must not be
        // taken for convex, or that block would be passed by as missed.
        var terrain = MakeTerrain(new Scene(), 20, 20, blockSize: 0.5f);
        var centre = new Vector2(5.25f, 5f);
        var star = new Path64();
        for (int k = 0; k < 5; k++)
        {
            float a = (90f + 144f * k) * MathF.PI / 180f;
            star.Add(VectorEx.ToVector2i(centre + 4f * new Vector2(MathF.Cos(a), MathF.Sin(a))));
        }
        terrain.ExecuteClip(new RecordingClip(new ClipBounds(centre - new Vector2(4), centre + new Vector2(4)), star));

        Assert.Empty(terrain.blocks[10 + 20 * 14].Polygons);   // (5, 7) to (5.5, 7.5), inside the upper point
        Assert.Empty(terrain.blocks[10 + 20 * 10].Polygons);   // the middle
        Assert.Equal(4, terrain.blocks[0].Polygons[0].Count);  // a corner of the field, outside the star
    }

    public static TheoryData<float, float> Settings => new()
    {
        { 1f, 1f },
        { 0.5f, 1f },
        { 1f, 0f },
        { 1f, 5f },
    };

    /// <summary>
    /// A walk with pauses, a level-up and a change of tolerance, dug by the terrain and by a plain loop that
    /// cuts every offered block afresh and rebuilds it (passing over a shape that repeats the one before at
    /// the same tolerance): the polygons agree point for point after every step, up to where each ring starts
    /// (the clipper picks that itself), a block's mesh moves on exactly when its outlines changed, and the
    /// meshes show the same ground.
    /// </summary>
    [Theory]
    [MemberData(nameof(Settings))]
    public void Digging_gives_what_rebuilding_every_block_gives(float blockSize, float epsilonPercent)
    {
        var scene = new Scene();
        var terrain = MakeTerrain(scene, blockSize: blockSize, epsilonPercent: epsilonPercent);
        var reference = MakeTerrain(scene, blockSize: blockSize, epsilonPercent: epsilonPercent);
        var tool = scene.CreateObject("DigTool").AddComponent<RuntimeCircleClipper>();
        var rng = new Random(11);
        var centre = new Vector2(2.5f, 2.5f) * blockSize;
        var heading = new Vector2(1, 0.3f);
        int kept = 0, rebuilt = 0;
        var previous = (shape: "", epsilon: -1f);

        for (int step = 0; step < 240; step++)
        {
            if (step == 120) tool.SetDiameterAndSegment(4.5f, 45);
            if (step == 170) terrain.simplifyEpsilonPercent = reference.simplifyEpsilonPercent = epsilonPercent + 2f;
            bool standing = step % 40 >= 30;
            if (!standing)
            {
                if (rng.Next(10) == 0) heading = Vector2.Normalize(new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f));
                centre = Vector2.Clamp(centre + heading * 0.1f, Vector2.Zero, new Vector2(10 * blockSize));
            }
            tool.currentTouchPoint = centre;
            tool.BuildVertices(centre);

            var versions = Versions(terrain);
            var before = Outlines(terrain);
            terrain.ExecuteClip(tool);
            var now = (string.Join(" ", tool.vertices), reference.simplifyEpsilonPercent);
            if (now != previous) RebuildEveryBlock(reference, tool);
            previous = now;

            Assert.Equal(Outlines(reference), Outlines(terrain));
            var after = Outlines(terrain);
            for (int i = 0; i < after.Length; i++)
            {
                bool changed = after[i] != before[i];
                Assert.True(changed == (terrain.blocks[i].mesh.Version != versions[i]), $"step {step}, block {i}: outlines changed {changed}");
                if (changed) rebuilt++;
                else if (terrain.blocks[i].Polygons.Count > 0 && tool.CheckBlockOverlapping(BlockCentre(terrain, i), blockSize)) kept++;
            }
        }

        Assert.True(rebuilt > 100 && kept > 300, $"rebuilt {rebuilt}, kept {kept}: the walk cut new ground and stood on dug ground");
        for (int i = 0; i < terrain.blocks.Length; i++)
        {
            DestructibleBlock a = terrain.blocks[i], b = reference.blocks[i];
            Assert.Equal(Sorted(b.mesh.Vertices), Sorted(a.mesh.Vertices));
            Assert.Equal(b.mesh.TriangleCount, a.mesh.TriangleCount);
            Assert.Equal(TopFaceArea(b), TopFaceArea(a), 6);
            Assert.Equal(b.Renderer.SecondMaterialStart, a.Renderer.SecondMaterialStart);
        }
    }

    /// <summary>
    /// The plain clip loop: every offered block is cut afresh as the terrain cuts it (directly, or with a new
    /// clipper where the direct cut declines) and rebuilt from the result.
    /// </summary>
    private static void RebuildEveryBlock(DestructibleTerrain terrain, IClip clip)
    {
        BlockSimplification.epsilon = (long)(terrain.simplifyEpsilonPercent / 100f * terrain.blockSize * VectorEx.float2int64);
        var vertices = clip.GetVertices();
        var bounds = clip.GetBounds();
        int x1 = Math.Max(0, (int)(bounds.lowerPoint.X / terrain.blockSize));
        int y1 = Math.Max(0, (int)(bounds.lowerPoint.Y / terrain.blockSize));
        int x2 = Math.Min(terrain.resolutionX - 1, (int)(bounds.upperPoint.X / terrain.blockSize));
        int y2 = Math.Min(terrain.resolutionY - 1, (int)(bounds.upperPoint.Y / terrain.blockSize));
        for (int x = x1; x <= x2; x++)
            for (int y = y1; y <= y2; y++)
            {
                int i = x + terrain.resolutionX * y;
                if (!clip.CheckBlockOverlapping(BlockCentre(terrain, i), terrain.blockSize)) continue;
                var result = ConvexDifferenceTests.Difference(terrain.blocks[i].Polygons, vertices, out _);
                terrain.UpdateBlockBounds(x, y);
                terrain.blocks[i].UpdateGeometryWithMoreVertices(result, terrain.width, terrain.height, terrain.depth);
            }
    }

    private static void Cut(DestructibleTerrain terrain, RuntimeCircleClipper tool, Vector2 centre, float diameter, int segments)
    {
        tool.SetDiameterAndSegment(diameter, segments);
        tool.currentTouchPoint = centre;
        tool.BuildVertices(centre);
        terrain.ExecuteClip(tool);
    }

    private static Vector2 BlockCentre(DestructibleTerrain terrain, int i) =>
        new((i % terrain.resolutionX + 0.5f) * terrain.blockSize, (i / terrain.resolutionX + 0.5f) * terrain.blockSize);

    private static int[] Versions(DestructibleTerrain terrain) => terrain.blocks.Select(b => b.mesh.Version).ToArray();

    private static Vector3[] Sorted(ReadOnlySpan<Vector3> v) => v.ToArray().OrderBy(p => p.X).ThenBy(p => p.Y).ThenBy(p => p.Z).ToArray();

    /// <summary>Each block's rings written out from their smallest point: equal when only where a ring starts differs.</summary>
    private static string[] Outlines(DestructibleTerrain terrain) =>
        terrain.blocks.Select(b => string.Join(" | ", b.Polygons.Select(p =>
        {
            int start = p.IndexOf(p.MinBy(q => (q.X, q.Y)));
            return string.Join(" ", p.Skip(start).Concat(p.Take(start)).Select(q => $"{q.X},{q.Y}"));
        }))).ToArray();
}
