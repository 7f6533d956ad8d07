/*
 * Tests the circle cutters: where RuntimeCircleClipper places its circle, how its outline is
 * built, which blocks it accepts, and what its keys switch. The digging tool maps its world x and
 * z to the terrain plane, while AwakeCircleClipper uses world x and y. Tests either call
 * DigTerrain, BuildVertices and the overlap check directly or run the scene and let the components
 * act. The outline test for CirclePolygon stands apart and needs no scene.
 */
using System.Numerics;
using Clipper2Lib;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Terrain;
using static Digsite.Tests.Terrain.TerrainFixture;

namespace Digsite.Tests.Terrain;

public class DiggingToolTests
{
    /// <summary>
    /// The tool comes back without a terrain, and a test that wants digging must assign one.
    /// </summary>
    private static RuntimeCircleClipper MakeTool(Scene scene, Vector3 position)
    {
        var obj = scene.CreateObject("DigTool", position);
        return obj.AddComponent<RuntimeCircleClipper>();
    }

    /// <summary>
    /// The tool at (5, 0, 3) digs at plane point (5, 3 + 1.5), and the radius of 1.5 gives bounds
    /// from (3.5, 3) to (6.5, 6). The terrain's height must not enter into this.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]     // the level raises the field's top face by its depth
    [InlineData(-2.5f)]
    public void Circle_lies_one_and_a_half_ahead_in_world_z_at_any_terrain_height(float terrainY)
    {
        var scene = new Scene();
        var terrain = MakeTerrain(scene, position: new Vector3(0, terrainY, 0));
        var tool = MakeTool(scene, new Vector3(5, 0, 3));
        tool.terrain = terrain;
        tool.DigTerrain();

        Assert.Equal(new Vector2(5f, 4.5f), tool.currentTouchPoint);
        var bounds = tool.GetBounds();
        Assert.Equal(new Vector2(3.5f, 3f), bounds.lowerPoint);
        Assert.Equal(new Vector2(6.5f, 6f), bounds.upperPoint);
        Assert.Equal(30, tool.vertices.Count);
        // The ground under the centre is gone, the ground 2 units beside it is not.
        Assert.Empty(terrain.blocks[5 + 10 * 4].Polygons);
        // Block (5, 4) reaches at most about 1.12 from the centre and vanishes whole. Block (8, 4)
        // starts 3 units away, so it keeps its four corners.
        Assert.Equal(4, terrain.blocks[8 + 10 * 4].Polygons[0].Count);
    }

    /// <summary>
    /// The angles start at -90 degrees and go down by 360 / 4 = 90 each time, which gives bottom,
    /// left, top, right. The checks allow one scaled unit either way for float rounding.
    /// </summary>
    [Fact]
    public void Circle_of_four_segments_starts_below_the_centre_and_runs_clockwise()
    {
        var tool = MakeTool(new Scene(), Vector3.Zero);
        tool.SetDiameterAndSegment(2f, 4);
        tool.BuildVertices(Vector2.Zero);

        (long x, long y)[] expected = [(0, -S), (-S, 0), (0, S), (S, 0)];
        Assert.Equal(4, tool.vertices.Count);
        for (int i = 0; i < 4; i++)
        {
            Assert.InRange(tool.vertices[i].X, expected[i].x - 1, expected[i].x + 1);
            Assert.InRange(tool.vertices[i].Y, expected[i].y - 1, expected[i].y + 1);
        }
        Assert.True(Clipper.Area(tool.vertices) < 0);
    }

    /// <summary>
    /// Overlap needs each axis distance to be strictly below 1.5 + 0.5 = 2. At (1.999, 1.999) the
    /// block's nearest corner is about 2.12 from the centre, outside the circle, yet the block is
    /// accepted; the clip then has nothing to cut there.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 0f, false)]       // exactly radius + size/2 along x: skipped
    [InlineData(0f, 2.0f, false)]
    [InlineData(1.999f, 0f, true)]
    [InlineData(1.999f, 1.999f, true)]  // the bounding square, not the circle, decides
    public void Overlap_test_excludes_touching_squares(float dx, float dy, bool overlaps)
    {
        var tool = MakeTool(new Scene(), Vector3.Zero);
        tool.currentTouchPoint = new Vector2(3f, 3f);
        Assert.Equal(1.5f, tool.radius);
        Assert.Equal(overlaps, tool.CheckBlockOverlapping(new Vector2(3f + dx, 3f + dy), 1f));
    }

    /// <summary>
    /// The radius follows the diameter at once, but the vertices keep their old form until
    /// BuildVertices runs again.
    /// </summary>
    [Fact]
    public void Level_up_size_takes_effect_at_the_next_dig()
    {
        var tool = MakeTool(new Scene(), Vector3.Zero);
        Assert.Equal((3f, 1.5f, 30), (tool.diameter, tool.radius, tool.segmentCount));
        tool.SetDiameterAndSegment(4.5f, 45);
        Assert.Equal(2.25f, tool.radius);
        tool.BuildVertices(new Vector2(5, 5));
        Assert.Equal(45, tool.vertices.Count);
    }

    [Fact]
    public void No_segments_means_an_empty_circle_that_removes_nothing()
    {
        var scene = new Scene();
        var terrain = MakeTerrain(scene);
        var tool = MakeTool(scene, new Vector3(5, 0, 3));
        tool.terrain = terrain;
        // Zero segments must leave the outline empty, and the dig must then run through with a
        // terrain assigned and remove nothing.
        tool.SetDiameterAndSegment(3f, 0);
        tool.DigTerrain();
        Assert.Empty(tool.vertices);
        Assert.Equal(100.0, TotalArea(terrain), 9);
    }

    /// <summary>
    /// The tool stands where its circle would fall on the field, so the unset terrain is the only
    /// thing that prevents digging. It also shows that the tool does not pick up a terrain just
    /// because one is in the scene.
    /// </summary>
    [Fact]
    public void Without_a_terrain_the_tool_digs_nothing_each_step()
    {
        var scene = new Scene();
        var terrain = MakeTerrain(scene);
        MakeTool(scene, new Vector3(5, 0, 3));
        scene.Run(10, 1 / 60f);
        Assert.Equal(100.0, TotalArea(terrain), 9);
    }

    [Fact]
    public void Awake_clipper_cuts_its_clearing_from_world_x_and_y_before_the_first_frame()
    {
        var scene = new Scene();
        var terrain = MakeTerrain(scene, position: new Vector3(10, 1, 20));
        using (scene.Batch())
        {
            // Plane (3, 4): world x = 10 + 3, world y = 1 + 4; its z plays no part.
            var obj = scene.CreateObject("Clearing", new Vector3(13, 5, -50));
            obj.AddComponent<AwakeCircleClipper>(c => { c.terrain = terrain; c.diameter = 2f; c.segmentCount = 24; });
        }
        scene.Run(1, 1 / 60f);

        var clipper = scene.FindComponent<AwakeCircleClipper>()!;
        Assert.Equal(1f, clipper.radius);
        // The position is taken relative to the terrain: 13 - 10 = 3 and 5 - 1 = 4. Neither
        // object's z enters.
        Assert.Equal(new Vector2(3, 4), clipper.clipPosition);
        double removed = 100.0 - TotalArea(terrain);
        // The 24-gon has area 12 · sin 15°, about 3.106, just under the full circle's 3.142.
        Assert.InRange(removed, 3.0, MathF.PI);  // a 24-gon inscribed in the unit circle
        // Block (3, 4) has the centre at its corner: it loses a quarter of the 24-gon (area 12·sin 15°).
        var corner = terrain.blocks[3 + 10 * 4];
        // The quarter lost is 3 · sin 15°, about 0.776, so about 0.224 of the block stays. The
        // quarters are equal because 24 divides by four.
        Assert.Equal(1 - 3 * Math.Sin(Math.PI / 12), Clipper.Area(corner.Polygons[0]) / ((double)S * S), 3);
    }

    /// <summary>
    /// The tool has no terrain here, so the key handling must work even when nothing can be dug.
    /// Both objects start inactive, which makes the first check prove a change.
    /// </summary>
    [Fact]
    public void A_and_S_switch_the_pickaxe_and_the_spray_after_the_dig()
    {
        var scene = new Scene();
        var animator = scene.CreateObject("Player").AddComponent<Animator>();
        var pickaxe = scene.CreateObject("Pickaxe");
        var spray = scene.CreateObject("Spray");
        pickaxe.SetActive(false);
        spray.SetActive(false);
        var tool = MakeTool(scene, Vector3.Zero);
        tool.playerAnimator = animator;
        tool.pickaxe = pickaxe;
        tool.sandParticle = spray;

        scene.Input.Tap(Key.A);
        scene.Run(3, 1 / 50f);
        Assert.True(pickaxe.ActiveSelf && spray.ActiveSelf);
        Assert.Equal(1f, animator.GetLayerWeight(1));
        Assert.Equal(1, animator.GetInteger("state"));

        scene.Input.Tap(Key.S);
        scene.Run(3, 1 / 50f);
        Assert.False(pickaxe.ActiveSelf || spray.ActiveSelf);
        Assert.Equal(0f, animator.GetLayerWeight(1));
        Assert.Equal(0, animator.GetInteger("state"));
    }

    /// <summary>
    /// Mixing segment counts and returning to 30 would expose angles kept from an earlier circle
    /// with another count.
    /// </summary>
    [Fact]
    public void The_dig_circle_starts_below_its_centre_and_runs_clockwise_whatever_circles_were_cut_before()
    {
        // The small circle, the levelled-up one, then the small one again: each from its own angles.
        foreach (var (count, radius) in new[] { (30, 0.75f), (45, 2.25f), (30, 0.75f), (7, 1f) })
        {
            var centre = new Vector2(3.2f, -1.7f);
            // Append adds to the path it is given, so each circle needs a fresh one for the count
            // and indices to match.
            var path = new Path64();
            CirclePolygon.Append(path, centre, radius, count);
            Assert.Equal(count, path.Count);
            for (int i = 0; i < count; i++)
            {
                float step = -360f / count;
                // With 30 segments the step is -12, giving -90, -102, -114 and so on. The vertices
                // are compared exactly, so reordering this float arithmetic could shift one by a
                // scaled unit and fail the test.
                float theta = (step * i + -90f) * (MathF.PI / 180f);
                var expected = VectorEx.ToVector2i(new Vector2(centre.X + radius * MathF.Cos(theta), centre.Y + radius * MathF.Sin(theta)));
                Assert.Equal(expected, path[i]);
            }
            Assert.True(Clipper.Area(path) < 0, "clockwise");
        }
    }
}
