using System.Numerics;
using Clipper2Lib;
using Digsite.Engine;
using Digsite.Game.Terrain;
using static Digsite.Tests.Terrain.TerrainFixture;

namespace Digsite.Tests.Terrain;

/// <summary>
/// The direct cut of a convex shape from a block's rings against the general clipper: the same ground to
/// within the rounding of crossings, whatever the rings, and the cases it cannot do handed back.
/// </summary>
public class ConvexDifferenceTests
{
    /// <summary>Ground both may differ by, square plane units: crossings rounded a unit apart along a block's cut, or a touch cut one unit short.</summary>
    private const double Rounding = 1e-4;

    /// <summary>The terrain's difference: the direct cut, or a new clipper where it declines (<paramref name="direct"/> false).</summary>
    internal static Paths64 Difference(Paths64 subject, Path64 shape, out bool direct)
    {
        var convex = new ConvexDifference();
        convex.SetShape(shape, Clipper.IsPositive(shape) ? 1 : -1);
        var result = new Paths64();
        direct = convex.TryExecute(subject, result, out _, out _);
        if (direct) return new Paths64(result.Select(p => new Path64(p)));
        return ClipperDifference(subject, shape);
    }

    private static Paths64 ClipperDifference(Paths64 subject, Path64 shape)
    {
        var clipper = new Clipper64();
        clipper.AddSubject(subject);
        clipper.AddClip(shape);
        var result = new Paths64();
        clipper.Execute(ClipType.Difference, FillRule.NonZero, result);
        return result;
    }

    /// <summary>Ground in one result and not the other, square plane units.</summary>
    private static double Apart(Paths64 a, Paths64 b) => Math.Abs(Clipper.Area(Clipper.Xor(a, b, FillRule.NonZero))) / ((double)S * S);

    /// <summary>
    /// Walks like the dig walk (rows across the field, turns between them, rows that put the circle's top
    /// corner exactly on a block edge, the bigger circle of a level-up), and at every step cuts each block
    /// under the circle both ways from the ground the terrain holds: nearly every cut goes direct, and
    /// each direct one leaves the clipper's ground.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, 30, 1f)]
    [InlineData(1f, 3f, 30, 0f)]
    [InlineData(0.5f, 3f, 30, 1f)]
    [InlineData(1f, 4.5f, 45, 1f)]
    public void Cuts_along_a_dig_walk_leave_the_clippers_ground(float blockSize, float diameter, int segments, float epsilonPercent)
    {
        var scene = new Scene();
        var terrain = MakeTerrain(scene, 12, 12, blockSize, epsilonPercent);
        var tool = scene.CreateObject("DigTool").AddComponent<RuntimeCircleClipper>();
        tool.SetDiameterAndSegment(diameter, segments);
        var rng = new Random(5);
        float extent = 12 * blockSize, r = diameter / 2;
        int cuts = 0, direct = 0;
        var path = new List<Vector2>();
        // Rows one and a half circles apart, the first with the circle's top on a block edge; a random turn between.
        for (float y = 4 * blockSize - r; y < extent; y += 1.2f * r)
        {
            for (float x = 0; x < extent; x += 0.1f) path.Add(new Vector2(x, y));
            float turnX = extent * (float)rng.NextDouble();
            for (float dy = 0; dy < 1.2f * r; dy += 0.1f) path.Add(new Vector2(turnX, y + dy));
        }
        foreach (var centre in path)
        {
            tool.currentTouchPoint = centre;
            tool.BuildVertices(centre);
            var b = tool.GetBounds();
            int x1 = Math.Max(0, (int)(b.lowerPoint.X / blockSize)), x2 = Math.Min(11, (int)(b.upperPoint.X / blockSize));
            int y1 = Math.Max(0, (int)(b.lowerPoint.Y / blockSize)), y2 = Math.Min(11, (int)(b.upperPoint.Y / blockSize));
            for (int x = x1; x <= x2; x++)
                for (int y = y1; y <= y2; y++)
                {
                    var subject = terrain.blocks[x + 12 * y].Polygons;
                    if (subject.Count == 0) continue;
                    var mine = Difference(subject, tool.vertices, out bool handled);
                    cuts++;
                    if (!handled) continue;
                    direct++;
                    var theirs = ClipperDifference(subject, tool.vertices);
                    double gap = Apart(mine, theirs);
                    Assert.True(gap < Rounding, $"block ({x}, {y}) at {centre}: {gap} square units apart");
                }
            terrain.ExecuteClip(tool);
        }
        Assert.True(cuts > 1000 && direct > 0.9 * cuts, $"{direct} of {cuts} cuts direct");
    }

    public static TheoryData<string, Paths64, Path64, bool, int> Cases() => new()
    {
        { "block wholly inside", new Paths64 { Square(4, 4, 1) }, Circle(4.5, 4.5, 1.5, 30), true, 0 },
        { "circle clear of the ring", new Paths64 { Path((4, 5), (4, 4), (5, 4)) }, Circle(6.4, 6.4, 1.5, 30), true, 1 },
        { "circle cutting a strip in two", new Paths64 { Path((1, 4.2), (1, 4), (4, 4), (4, 4.2)) }, Circle(2.5, 4.1, 0.5, 30), true, 2 },
        { "two rings sharing a corner", new Paths64 { Path((4, 5), (4, 4), (4.5, 4.5)), Path((4.5, 4.5), (5, 4), (5, 5)) }, Circle(5, 3.2, 1, 30), true, 2 },
        { "circle's corner on the block edge", new Paths64 { Square(4, 4, 1) }, Circle(4.5, 3.5, 1.5, 30), true, 1 },
        { "a ring with a hole", new Paths64 { Square(4, 4, 1), Path((4.4, 4.6), (4.6, 4.6), (4.6, 4.4), (4.4, 4.4)) }, Circle(5, 3.2, 1, 30), false, 0 },
        { "circle inside the ring", new Paths64 { Square(0, 0, 6) }, Circle(3, 3, 1, 30), false, 0 },
        { "a ring crossing itself", new Paths64 { Path((4, 4), (5, 5), (5, 4), (4, 5)) }, Circle(5, 3.2, 1, 30), false, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Plain_rings_are_cut_directly_and_the_rest_handed_back(string name, Paths64 subject, Path64 shape, bool handled, int rings)
    {
        var mine = Difference(subject, shape, out bool direct);
        Assert.True(handled == direct, $"{name}: direct {direct}");
        if (!direct) return;
        Assert.Equal(rings, mine.Count);
        Assert.All(mine, p => Assert.True(Clipper.Area(p) > 0, $"{name}: an outer ring runs counter-clockwise"));
        Assert.True(Apart(mine, ClipperDifference(subject, shape)) < Rounding, name);
    }

    private static Path64 Square(double x, double y, double size) => Path((x, y + size), (x, y), (x + size, y), (x + size, y + size));

    /// <summary>The dig circle, as the tools build it.</summary>
    private static Path64 Circle(double x, double y, double radius, int segments)
    {
        var tool = new Scene().CreateObject("DigTool").AddComponent<RuntimeCircleClipper>();
        tool.SetDiameterAndSegment((float)radius * 2, segments);
        tool.BuildVertices(new Vector2((float)x, (float)y));
        return new Path64(tool.vertices);
    }
}
