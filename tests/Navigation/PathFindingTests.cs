using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Navigation;

public class PathFindingTests
{
    public static TheoryData<float> WallAngles => new() { 0f, 30f, 45f, 90f };

    [Theory]
    [MemberData(nameof(WallAngles))]
    public void Path_goes_round_an_obstacle_keeping_the_agent_radius(float yaw)
    {
        var f = new NavFixture();
        var wall = f.Wall("Wall", Vector3.Zero, new Vector2(1, 8), yaw);
        var corners = new List<Vector3>();

        var status = f.World.FindPath(new Vector3(-6, 0, 0.3f), new Vector3(6, 0, -0.2f), corners);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.True(corners.Count >= 3, "a wall in the way needs at least one turn");
        Assert.Equal(new Vector3(6, 0, -0.2f), corners[^1]);
        // Every sampled point of the path keeps the radius from the wall, turned as the wall is turned.
        var unturn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw * MathUtil.Deg2Rad);
        var local = corners.Select(c => Vector3.Transform(c, unturn)).ToList();
        Assert.True(NavFixture.Clearance(local, Vector3.Zero, new Vector2(1, 8)) >= 0.4f - 1e-3f);
        // Straightened: not much longer than the taut string round the wall's end.
        float straight = NavFixture.Flat(corners[^1] - corners[0]);
        float length = NavFixture.PathLength(corners);
        Assert.InRange(length, straight, straight * 1.6f);
        Assert.True(wall.IsActiveAndEnabled);
    }

    [Fact]
    public void Walking_agent_never_enters_the_obstacle_margin()
    {
        var f = new NavFixture();
        f.Wall("Wall", new Vector3(0, 0, 1), new Vector2(6, 1));
        var agent = f.Agent("Walker", new Vector3(0.3f, 0, -4));
        agent.Destination = new Vector3(-0.2f, 0, 5);
        float least = float.MaxValue;
        for (int i = 0; i < 600 && !NavFixture.Arrived(agent); i++)
        {
            f.Run(1);
            least = MathF.Min(least, NavFixture.DistanceToBox(agent.Transform.Position, new Vector3(0, 0, 1), new Vector2(6, 1)));
        }
        Assert.True(NavFixture.Arrived(agent), $"stuck at {agent.Transform.Position}");
        Assert.True(least > 0.3f, $"came within {least} of the wall");
    }

    [Fact]
    public void No_path_leads_through_a_wall_across_the_whole_ground()
    {
        var f = new NavFixture();
        f.Wall("Wall", Vector3.Zero, new Vector2(22, 1));
        var corners = new List<Vector3>();

        var status = f.World.FindPath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), corners);

        Assert.Equal(NavPathStatus.Partial, status);
        Assert.All(corners, c => Assert.True(c.Z < -0.5f, $"corner {c} lies on or beyond the wall"));
        // The end is the nearest reachable point: right in front of the wall, one margin away.
        Assert.InRange(corners[^1].Z, -0.5f - 0.4f - 0.25f, -0.5f - 0.4f);
        Assert.InRange(corners[^1].X, -0.25f, 0.25f);
    }

    public static TheoryData<Vector3, Vector3> OffSurface => new()
    {
        // Outside the ground: the end lies just inside its border, by the agent radius.
        { new Vector3(30, 0, 2), new Vector3(9.6f, 0, 2) },
        { new Vector3(-3, 0, -40), new Vector3(-3, 0, -9.6f) },
        // Inside an obstacle: the end lies on the nearest side of its margin.
        { new Vector3(4, 0, 0.9f), new Vector3(4, 0, 1.9f) },
    };

    [Theory]
    [MemberData(nameof(OffSurface))]
    public void Destination_off_the_surface_gives_the_nearest_reachable_point(Vector3 destination, Vector3 expected)
    {
        var f = new NavFixture();
        f.Wall("Block", new Vector3(4, 0, 0), new Vector2(2, 3));
        var corners = new List<Vector3>();

        var status = f.World.FindPath(new Vector3(-4, 0, 0), destination, corners);

        Assert.Equal(NavPathStatus.Partial, status);
        Assert.True(Vector3.Distance(corners[^1], expected) < 0.3f, $"ended at {corners[^1]}, expected near {expected}");
        Assert.True(f.World.IsWalkable(corners[^1]));
    }

    [Fact]
    public void Destination_in_an_enclosed_pocket_ends_at_the_nearest_point_outside()
    {
        var f = new NavFixture();
        // A closed ring of four walls round (5, 5).
        f.Wall("N", new Vector3(5, 0, 7), new Vector2(5, 0.5f));
        f.Wall("S", new Vector3(5, 0, 3), new Vector2(5, 0.5f));
        f.Wall("E", new Vector3(7.25f, 0, 5), new Vector2(0.5f, 4.5f));
        f.Wall("W", new Vector3(2.75f, 0, 5), new Vector2(0.5f, 4.5f));
        var corners = new List<Vector3>();

        var status = f.World.FindPath(new Vector3(-5, 0, 5), new Vector3(5, 0, 5), corners);

        Assert.Equal(NavPathStatus.Partial, status);
        var end = corners[^1];
        bool outside = MathF.Abs(end.X - 5) > 2.5f + 0.4f - 1e-3f || MathF.Abs(end.Z - 5) > 2.25f + 0.4f - 1e-3f;
        Assert.True(outside, $"ended at {end}, inside the ring");
        // The north side is nearest: its outer margin lies 2.65 from the pocket's centre.
        Assert.InRange(NavFixture.Flat(end - new Vector3(5, 0, 5)), 2.65f, 2.65f + 0.36f);
    }

    [Fact]
    public void Start_inside_an_obstacle_margin_first_leads_back_onto_the_surface()
    {
        var f = new NavFixture();
        f.Wall("Station", Vector3.Zero, new Vector2(2, 2));
        var corners = new List<Vector3>();

        var status = f.World.FindPath(new Vector3(1.2f, 0, 0), new Vector3(6, 0, 0), corners);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(new Vector3(1.2f, 0, 0), corners[0]);
        Assert.True(f.World.IsWalkable(corners[1]));
        Assert.True(corners[1].X > 1.4f);
    }

    [Fact]
    public void Line_of_sight_does_not_slip_through_a_diagonal_gap()
    {
        var f = new NavFixture(cellSize: 1f, agentRadius: 0);
        // Two blocks touching only at a corner at (0, 0).
        f.Wall("A", new Vector3(-0.5f, 0, 0.5f), new Vector2(1, 1));
        f.Wall("B", new Vector3(0.5f, 0, -0.5f), new Vector2(1, 1));
        f.Scene.Run(2, NavFixture.Frame);

        Assert.False(f.World.LineOfSight(new Vector3(-1.5f, 0, -1.5f), new Vector3(1.5f, 0, 1.5f)));
        Assert.True(f.World.LineOfSight(new Vector3(-1.5f, 0, -1.5f), new Vector3(-1.5f, 0, 1.5f)));
    }

    [Fact]
    public void A_search_asked_again_between_the_same_cells_finds_what_a_fresh_search_finds_until_the_ground_changes()
    {
        // Each answer is checked against a ground built the same way that has never been asked anything.
        static List<Vector3> Fresh(float wallX, Vector3 from, Vector3 to)
        {
            var g = new NavFixture();
            g.Wall("Wall", new Vector3(wallX, 0, 1), new Vector2(1, 12));
            var corners = new List<Vector3>();
            g.World.FindPath(from, to, corners);
            return corners;
        }
        var f = new NavFixture();
        var wall = f.Wall("Wall", new Vector3(0, 0, 1), new Vector2(1, 12));
        var first = new List<Vector3>();
        var corners = new List<Vector3>();
        f.World.FindPath(new Vector3(-6, 0, 0.3f), new Vector3(6, 0, -0.2f), first);
        int recalled = f.World.RecalledSearches;

        // Other points in the same two cells (cells of 0.25 from -10): the cells found before, pulled taut from these points.
        var from = new Vector3(-5.9f, 0, 0.26f);
        var to = new Vector3(6.2f, 0, -0.05f);
        f.World.FindPath(from, to, corners);
        Assert.Equal(recalled + 1, f.World.RecalledSearches);
        Assert.Equal(Fresh(0, from, to), corners);
        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);

        // The wall moves across the way remembered: the same question searches the ground as it is now.
        wall.Transform.Position = new Vector3(-3, 0, 1);
        f.World.FindPath(from, to, corners);
        Assert.Equal(recalled + 1, f.World.RecalledSearches);
        Assert.Equal(Fresh(-3, from, to), corners);
        Assert.NotEqual(first.Skip(1).SkipLast(1), corners.Skip(1).SkipLast(1));
        Assert.True(NavFixture.Clearance(corners, new Vector3(-3, 0, 1), new Vector2(1, 12)) >= 0.4f - 1e-3f);
    }
}
