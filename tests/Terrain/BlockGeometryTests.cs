/*
 * Checks how a block's outline becomes a mesh, first piece by piece and then through a whole
 * terrain. BlockSimplification thins an outline and collects the runs that need walls, Triangulate
 * cuts the top face into ears, and the last tests read the finished vertices, triangles and
 * materials from terrain blocks. Outlines run counter-clockwise while the triangulator wants
 * clockwise corners, so the mesh holds them reversed. BlockSimplification.Execute takes no bounds
 * as arguments, so SetBounds has to come before it.
 */
using System.Numerics;
using Clipper2Lib;
using Digsite.Engine;
using Digsite.Game.Terrain;
using static Digsite.Tests.Terrain.TerrainFixture;

namespace Digsite.Tests.Terrain;

/// <summary>
/// Plane coordinates become integers at 100000 units to one plane unit, so an epsilon of 1000 means
/// 0.01.
/// </summary>
public class BlockGeometryTests
{
    [Theory]
    [InlineData(0.000015f, 1L)]     // 1.5 integer units truncate to 1
    [InlineData(-0.000015f, -1L)]   // toward zero, not down
    [InlineData(2.5f, 250000L)]
    public void ToVector2i_truncates_toward_zero(float value, long expected)
    {
        // Y carries the opposite sign, so each row tries both directions; rounding down would turn
        // -1.5 into -2 instead of -1.
        var p = VectorEx.ToVector2i(new Vector2(value, -value));
        Assert.Equal(expected, p.X);
        Assert.Equal(-expected, p.Y);
    }

    [Fact]
    public void Untouched_interior_block_keeps_its_square_and_has_no_walls()
    {
        // All four edges lie on these bounds, and an edge on the bounds borders a neighbour, so it
        // needs no wall.
        SetBounds(4, 5, 5, 6, epsilon: 1000);
        var chains = new List<List<Vector2>>();
        var kept = BlockSimplification.Execute(Path((4, 6), (4, 5), (5, 5), (5, 6)), chains);

        Assert.NotNull(kept);
        Assert.Equal(4, kept!.Length);
        Assert.Empty(chains);
    }

    [Fact]
    public void Corner_block_gets_one_wall_chain_along_the_rim()
    {
        // The lower bounds sit at -1, outside the block, so its edges on x = 0 and y = 0 do not
        // count as shared and become walls. The edges on x = 1 and y = 1 still lie on the bounds
        // and get none.
        SetBounds(-1, -1, 1, 1);
        var chains = new List<List<Vector2>>();
        BlockSimplification.Execute(Path((0, 1), (0, 0), (1, 0), (1, 1)), chains);

        var chain = Assert.Single(chains);
        Assert.Equal([new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0)], chain);
    }

    [Fact]
    public void A_wall_through_the_start_of_the_outline_comes_out_as_two_chains()
    {
        // Interior block 0..1 with a notch cut from the bottom edge; the outline starts inside the notch.
        SetBounds(0, 0, 1, 1);
        var chains = new List<List<Vector2>>();
        BlockSimplification.Execute(Path((0.5, 0.5), (0.6, 0), (1, 0), (1, 1), (0, 1), (0, 0), (0.4, 0)), chains);

        // The notch wall runs through point 0: one part leaves it, the other arrives by the
        // closing edge. The two are not joined, so the shared point (0.5, 0.5) appears in both
        // chains.
        Assert.Equal(2, chains.Count);
        Assert.Equal([new Vector2(0.5f, 0.5f), new Vector2(0.6f, 0)], chains[0]);
        Assert.Equal([new Vector2(0.4f, 0), new Vector2(0.5f, 0.5f)], chains[1]);
    }

    public static TheoryData<double, long, int> NearCollinearCases => new()
    {
        // bulge of the middle points (block units), epsilon (integer units), points kept of 6
        { 0.001, 1000, 3 },  // within epsilon: the three middle points go, the far corner (0.9, 0) stays
        { 0.001, 0, 6 },     // epsilon 0 keeps every point
        { 0.05, 1000, 6 },   // a real bend stays
    };

    /// <summary>
    /// The bulge pushes the three middle points to alternating sides of the line x + y = 0.9. At
    /// 0.001 they are about 71 integer units off it, well under 1000; at 0.05 they are about 3500
    /// off and must stay.
    /// </summary>
    [Theory]
    [MemberData(nameof(NearCollinearCases))]
    public void Simplification_removes_near_collinear_points_only_within_epsilon(double bulge, long epsilon, int expectedKept)
    {
        SetBounds(0, 0, 1, 1, epsilon);
        // An open run from the left edge to the bottom edge through the middle of the block.
        var polygon = Path((0, 0.9), (0.3, 0.6 + bulge), (0.45, 0.45 - bulge), (0.6, 0.3 + bulge), (0.9, 0), (0, 0));
        var kept = BlockSimplification.Execute(polygon, new List<List<Vector2>>())!;

        Assert.Equal(expectedKept, kept.Length);
        // The count alone would not show which points went, so both ends of the list are compared
        // with the input.
        Assert.Equal(polygon[0], kept[0]);
        Assert.Equal(polygon[^1], kept[^1]);
    }

    [Fact]
    public void Points_near_block_edges_are_never_simplified_away()
    {
        SetBounds(0, 0, 1, 1, epsilon: 1000);
        // Collinear points along y = 0.005 lie within epsilon (0.01) of the bottom edge: all stay.
        var polygon = Path((0, 0.5), (0.2, 0.005), (0.4, 0.005), (0.6, 0.005), (1, 0.005), (1, 1));
        var kept = BlockSimplification.Execute(polygon, new List<List<Vector2>>())!;
        // The points at x = 0.4 and 0.6 sit on a perfectly straight run, so only their closeness
        // to the edge can keep them.
        Assert.Equal(polygon.Count, kept.Length);
    }

    [Fact]
    public void Fewer_than_two_points_are_dropped()
    {
        SetBounds(0, 0, 1, 1);
        // The result is null rather than an empty array, so a caller has to test for it before
        // reading a length.
        Assert.Null(BlockSimplification.Execute(Path((0.5, 0.5)), new List<List<Vector2>>()));
    }

    [Fact]
    public void Triangulator_clips_a_clockwise_square_into_two_triangles()
    {
        Vector3[] square = [new(1, 1, 0), new(1, 0, 0), new(0, 0, 0), new(0, 1, 0)];
        var triangles = new List<int>();
        Triangulate.Execute(square, 0, 4, triangles);
        // Both triangles share corner 0 and keep the clockwise order of the input.
        Assert.Equal([0, 1, 2, 0, 2, 3], triangles);
    }

    [Fact]
    public void Triangulator_covers_a_concave_clockwise_polygon_exactly()
    {
        // An L shape, clockwise, offset inside a larger vertex array.
        Vector3[] v = [new(9, 9, 0), new(0, 2, 0), new(1, 2, 0), new(1, 1, 0), new(2, 1, 0), new(2, 0, 0), new(0, 0, 0)];
        var triangles = new List<int>();
        // The range is a start and an exclusive end: 1 to 7 covers six corners, which gives 6 - 2
        // = 4 triangles. Indices count from the start of the whole array, so the stray vertex 0
        // must never appear.
        Triangulate.Execute(v, 1, 7, triangles);

        Assert.Equal(4 * 3, triangles.Count);
        Assert.DoesNotContain(0, triangles);
        double area = 0;
        for (int i = 0; i < triangles.Count; i += 3)
        {
            var cross = Vector3.Cross(v[triangles[i + 1]] - v[triangles[i]], v[triangles[i + 2]] - v[triangles[i]]);
            Assert.True(cross.Z <= 0, "every triangle keeps the clockwise winding");
            // The cross product's Z is twice the signed area, negative when clockwise. With the
            // winding checked first, no areas can cancel, and the sum must be the 2 x 2 square
            // less its 1 x 1 notch: 3.
            area += -cross.Z / 2;
        }
        Assert.Equal(3.0, area, 5);
    }

    [Fact]
    public void Triangulator_gives_up_quietly_on_an_earless_polygon()
    {
        // Counter-clockwise: no corner qualifies as an ear, the step budget runs out, nothing is appended.
        Vector3[] square = [new(0, 1, 0), new(0, 0, 0), new(1, 0, 0), new(1, 1, 0)];
        // The list is filled beforehand to show that earlier entries survive, since Execute
        // appends to what the caller passes.
        var triangles = new List<int> { 7, 7, 7 };
        Triangulate.Execute(square, 0, 4, triangles);
        Assert.Equal([7, 7, 7], triangles);
    }

    [Fact]
    public void Triangulator_appends_three_indices_as_they_are()
    {
        Vector3[] ccw = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)];
        var triangles = new List<int>();
        // These corners run counter-clockwise, yet they come out unchanged: with three corners the
        // winding is neither tested nor corrected, unlike the four-corner case above.
        Triangulate.Execute(ccw, 0, 3, triangles);
        Assert.Equal([0, 1, 2], triangles);
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 0f, true)]    // (0,0) -> (0,1) -> (1,0) turns right
    [InlineData(1f, 0f, 0f, 1f, false)]   // the other way round
    [InlineData(1f, 1f, 2f, 2f, true)]    // collinear counts as clockwise
    public void TriangleIsClockwise_counts_straight_corners_as_clockwise(float bx, float by, float cx, float cy, bool clockwise)
    {
        // For (0,1) and (1,0) the cross product is 0 * 0 - 1 * 1 = -1, a right turn; for (1,1) and
        // (2,2) it is 0, which still counts.
        Assert.Equal(clockwise, Triangulate.TriangleIsClockwise(Vector2.Zero, new(bx, by), new(cx, cy)));
    }

    [Theory]
    [InlineData(0.5f, 0f, false)]    // on an edge
    [InlineData(0f, 0f, false)]      // on a corner
    [InlineData(0.25f, 0.25f, true)]
    [InlineData(1f, 1f, false)]
    public void TriangleContainsPoint_is_strict(float x, float y, bool inside)
    {
        Assert.Equal(inside, Triangulate.TriangleContainsPoint(new(0, 0), new(1, 0), new(0, 1), new(x, y)));
        // The same triangle wound the other way, so the answer must not depend on corner order.
        Assert.Equal(inside, Triangulate.TriangleContainsPoint(new(0, 0), new(0, 1), new(1, 0), new(x, y)));
    }

    [Fact]
    public void Interior_block_mesh_is_the_reversed_square_with_two_triangles()
    {
        var scene = new Scene();
        var terrain = MakeTerrain(scene);
        // Blocks are stored row by row, x + width * y, so this is block (4, 5) of a field ten
        // wide.
        var block = terrain.blocks[4 + 10 * 5];

        Assert.Equal([new Vector3(5, 6, 0), new Vector3(5, 5, 0), new Vector3(4, 5, 0), new Vector3(4, 6, 0)], block.mesh.Vertices.ToArray());
        Assert.Equal([0, 1, 2, 0, 2, 3], block.mesh.Triangles.ToArray());
        // Each UV is the vertex position divided by the field's size of 10, so (5, 6) maps to
        // (0.5, 0.6).
        Assert.Equal([new Vector2(0.5f, 0.6f), new Vector2(0.5f, 0.5f), new Vector2(0.4f, 0.5f), new Vector2(0.4f, 0.6f)], block.mesh.UVs.ToArray());
        // -1 means the mesh has no wall triangles and so no second material range.
        Assert.Equal(-1, block.Renderer.SecondMaterialStart);
        Assert.True(block.mesh.IsDynamic);
    }

    [Fact]
    public void Top_face_faces_world_up_and_rim_walls_hang_to_the_ground_facing_out()
    {
        var scene = new Scene();
        const float depth = 1f;
        var terrain = MakeTerrain(scene, position: new Vector3(0, depth, 0), depth: depth);
        var corner = terrain.blocks[0];
        var toWorld = corner.Transform.LocalToWorld;
        var v = corner.mesh.Vertices;
        var t = corner.mesh.Triangles;
        // SecondMaterialStart counts triangles, while the index list holds three entries for each,
        // hence the factor 3.
        int wallStart = corner.Renderer.SecondMaterialStart * 3;

        Assert.Equal(6, wallStart);              // two top triangles, then the walls
        Assert.Equal(6 + 2 * 6, t.Length);       // two wall segments, two triangles each
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = Vector3.Transform(v[t[i]], toWorld);
            var b = Vector3.Transform(v[t[i + 1]], toWorld);
            var c = Vector3.Transform(v[t[i + 2]], toWorld);
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            if (i < wallStart)
            {
                Assert.Equal(1f, n.Y, 4);
                // One corner is enough for the height: a normal pointing straight up already means
                // all three are level.
                Assert.Equal(depth, a.Y, 4);
            }
            else
            {
                // Walls of block (0, 0) lie on x = 0 and z = 0 and face away from the field.
                Assert.True(n.X < -0.99f || n.Z < -0.99f, $"wall normal {n}");
                Assert.Equal(0f, MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), 4);
            }
        }
        // The first four vertices belong to the top face; those after them are the walls' own,
        // with no texture position.
        foreach (var uv in corner.mesh.UVs[4..]) Assert.Equal(Vector2.Zero, uv);
    }

    [Fact]
    public void Clipper_returns_outer_outlines_counter_clockwise_and_holes_clockwise()
    {
        // A hole wholly inside block (4, 5): its ring gets walls, the top face over it stays closed.
        var scene = new Scene();
        var terrain = MakeTerrain(scene);
        var hole = new RecordingClip(new ClipBounds(new(4.3f, 5.3f), new(4.7f, 5.7f)),
            Path((4.5, 5.3), (4.3, 5.5), (4.5, 5.7), (4.7, 5.5)));
        terrain.ExecuteClip(hole);
        var block = terrain.blocks[4 + 10 * 5];

        Assert.Equal(2, block.Polygons.Count);
        Assert.True(Clipper.Area(block.Polygons[0]) > 0, "outer outline counter-clockwise (y up)");
        Assert.True(Clipper.Area(block.Polygons[1]) < 0, "hole ring clockwise");
        // The diamond covers 2 * 0.2 * 0.2 = 0.08, so a top face cut open would measure 0.92
        // instead of 1.
        Assert.Equal(1.0, TopFaceArea(block), 5);
        Assert.Equal(2, block.Renderer.SecondMaterialStart);
        // Two top triangles, then two for each of the ring's four sides: 10 in all.
        Assert.Equal(2 + 4 * 2, block.mesh.TriangleCount);
    }
}
