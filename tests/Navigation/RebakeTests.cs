/*
 * Checks that the walkable grid follows obstacles that are switched, moved, resized or carried by
 * a parent, and that agents react to the change. RebakeTests makes single changes and looks at
 * agents, IsWalkable, debug lines and the bake counters. RebakeAgreesWithFullBake makes many
 * random changes and compares the grid with one baked in a single pass. A change reaches the grid
 * while the scene runs, so each test runs frames between changing an obstacle and looking at the
 * result.
 */
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Navigation;

public class RebakeTests
{
    /// <summary>
    /// DeactivateParent is the indirect case: the wall's own active flag and Enabled stay as they
    /// were, and only its parent changes.
    /// </summary>
    public enum SwitchOff { DeactivateObject, DeactivateParent, DisableComponent, DestroyObject }

    [Theory]
    [InlineData(SwitchOff.DeactivateObject)]
    [InlineData(SwitchOff.DeactivateParent)]
    [InlineData(SwitchOff.DisableComponent)]
    [InlineData(SwitchOff.DestroyObject)]
    public void Switching_a_blocking_wall_off_opens_the_way(SwitchOff how)
    {
        var f = new NavFixture();
        var level = f.Scene.CreateObject("Level");
        // The wall is 22 wide on a ground of 20, so there is no way round it and the first path
        // can only be Partial.
        var wall = f.Wall("TutorialWall", Vector3.Zero, new Vector2(22, 1));
        wall.Transform.SetParent(level.Transform);
        var agent = f.Agent("Minion", new Vector3(0, 0, -6));
        agent.Destination = new Vector3(1, 0, 6);
        f.Run(240);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.True(agent.Transform.Position.Z < -0.5f, "walked through the wall");
        // Read after the first bake, so the checks at the end measure only what switching the wall
        // off costs.
        int areaBakes = f.World.AreaBakes, fullBakes = f.World.FullBakes;

        switch (how)
        {
            case SwitchOff.DeactivateObject: wall.SceneObject.SetActive(false); break;
            case SwitchOff.DeactivateParent: level.SetActive(false); break;
            case SwitchOff.DisableComponent: wall.Enabled = false; break;
            case SwitchOff.DestroyObject: f.Scene.Destroy(wall.SceneObject); break;
        }

        // The agent had stopped at the nearest point; the opened way sends it on without a new request.
        f.Run(2);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // The path was replaced without a request, so nothing is left pending.
        Assert.False(agent.PathPending);
        Assert.True(f.RunUntilArrived(8, agent), $"stuck at {agent.Transform.Position}");
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.True(agent.Transform.Position.Z > 5);
        Assert.Equal(fullBakes, f.World.FullBakes);
        // One switch must cost exactly one area bake and, by the check above, no full bake.
        Assert.Equal(areaBakes + 1, f.World.AreaBakes);
    }

    [Fact]
    public void Wall_switched_on_across_a_walking_agent_turns_it_back_to_the_nearest_point()
    {
        var f = new NavFixture();
        var wall = f.Wall("Gate", Vector3.Zero, new Vector2(22, 1));
        // Switched off before the first frame, so the agent sets out on a Complete path straight
        // across the gate.
        wall.SceneObject.SetActive(false);
        var agent = f.Agent("Minion", new Vector3(0, 0, -8));
        agent.Destination = new Vector3(0, 0, 8);
        // Half a second takes the agent from z = -8 to about -6.25, still well short of the wall
        // when it appears.
        f.Run(30);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);

        wall.SceneObject.SetActive(true);
        f.Run(400);

        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // Nearest walkable cell centre at z = -1.125, then the stopping distance short of it.
        Assert.InRange(agent.Transform.Position.Z, -1.45f, -0.9f);
    }

    [Fact]
    public void Moving_an_obstacle_clears_its_old_place_and_blocks_its_new_one()
    {
        var f = new NavFixture();
        var rock = f.Wall("Rock", new Vector3(-3, 0, 0), new Vector2(2, 2));
        f.Run(2);
        Assert.False(f.World.IsWalkable(new Vector3(-3, 0, 0)));

        rock.Transform.Position = new Vector3(4, 0, 4);
        f.Run(2);

        Assert.True(f.World.IsWalkable(new Vector3(-3, 0, 0)));
        Assert.False(f.World.IsWalkable(new Vector3(4, 0, 4)));
        // Half the rock's width plus the agent radius is 1.4, so the margin ends at x = 5.4. The
        // point at 5.3 lies in a cell centred at 5.375, inside it; 5.5 falls in the next cell,
        // centred at 5.625.
        Assert.False(f.World.IsWalkable(new Vector3(5.3f, 0, 4)), "the margin moves with it");
        Assert.True(f.World.IsWalkable(new Vector3(5.5f, 0, 4)));
    }

    [Fact]
    public void Overlapping_obstacles_keep_blocking_where_one_of_them_is_switched_off()
    {
        var f = new NavFixture();
        var a = f.Wall("A", new Vector3(0, 0, 0), new Vector2(4, 1));
        f.Wall("B", new Vector3(1, 0, 0), new Vector2(1, 4));
        f.Run(2);

        a.SceneObject.SetActive(false);
        f.Run(2);

        // The three points are covered by A alone, by both, and by B alone. Clearing A's whole
        // area without baking B into it again would wrongly free the second.
        Assert.True(f.World.IsWalkable(new Vector3(-1.5f, 0, 0)));
        Assert.False(f.World.IsWalkable(new Vector3(1, 0, 0)));
        Assert.False(f.World.IsWalkable(new Vector3(1, 0, 1.5f)));
    }

    [Fact]
    public void Circle_obstacle_blocks_its_radius_plus_the_agent_radius()
    {
        var f = new NavFixture();
        var o = f.Scene.CreateObject("Pillar", new Vector3(2, 0, 2));
        o.Transform.LocalScale = new Vector3(2, 1, 2);
        o.AddComponent(new NavObstacle { Shape = NavObstacleShape.Circle, Radius = 0.5f });
        f.Run(2);

        // The scale of 2 doubles the radius of 0.5 to 1, and the agent radius makes it 1.4. So 1.3
        // is blocked and 1.55 free, and the diagonal point, at 0.9 times the square root of 2, or
        // 1.27, is blocked.
        Assert.False(f.World.IsWalkable(new Vector3(2 + 1.3f, 0, 2)));
        Assert.True(f.World.IsWalkable(new Vector3(2 + 1.55f, 0, 2)));
        Assert.False(f.World.IsWalkable(new Vector3(2 + 0.9f, 0, 2 + 0.9f)));
    }

    [Fact]
    public void Debug_lines_outline_the_surface_and_follow_agent_paths()
    {
        var f = new NavFixture(width: 10, depth: 10);
        f.Wall("Block", Vector3.Zero, new Vector2(2, 2));
        var agent = f.Agent("Walker", new Vector3(-4, 0, 0));
        agent.Destination = new Vector3(4, 0, 0.5f);
        f.Run(3);
        var lines = new List<NavDebugLine>();

        f.World.GetDebugLines(lines);

        var edges = lines.Where(l => l.Color == NavWorld.SurfaceEdgeColor).ToList();
        var path = lines.Where(l => l.Color == NavWorld.PathColor).ToList();
        // Border outline (shrunk by the radius) plus the block's outline: total length of both rectangles.
        float outline = edges.Sum(l => Vector3.Distance(l.A, l.B));
        // Exact sides would be 10 - 0.8 = 9.2 for the border and 2 + 0.8 = 2.8 for the block. The
        // ranges leave about a cell of play, since the outline follows whole cells.
        Assert.InRange(outline, 4 * 9.2f + 4 * 2.5f, 4 * 9.5f + 4 * 3.3f);
        Assert.True(path.Count >= 2);
        Assert.Equal(agent.Corners[^1].X, path[^1].B.X, 3);
    }
}

/// <summary>
/// Compares many small area bakes with one full bake of the same end state, to catch cells left
/// wrong where neighbouring margins overlap.
/// </summary>
public class RebakeAgreesWithFullBake
{
    /// <summary>
    /// Builds the same obstacles for the same seed, as long as the random draws keep their number
    /// and order. The before callback edits them ahead of the first frame, so its changes go into
    /// the first full bake.
    /// </summary>
    private static (Scene scene, List<SceneObject> obstacles) Level(int seed, float cellSize, Action<List<SceneObject>>? before = null)
    {
        var scene = new Scene();
        scene.CreateObject("Ground").AddComponent(new NavSurface { Size = new Vector2(24, 24), CellSize = cellSize });
        var random = new Random(seed);
        var list = new List<SceneObject>();
        for (int i = 0; i < 25; i++)
        {
            // Packed close together, so margins of neighbours reach into each other's re-baked areas.
            var o = scene.CreateObject($"Obstacle{i}", new Vector3(random.NextSingle() * 16 - 8, 0, random.NextSingle() * 16 - 8));
            o.Transform.LocalScale = new Vector3(0.3f + random.NextSingle() * 3, 1, 0.3f + random.NextSingle() * 3);
            o.Transform.LocalEulerAngles = new Vector3(0, random.NextSingle() * 360, 0);
            o.AddComponent(new NavObstacle { Shape = i % 4 == 0 ? NavObstacleShape.Circle : NavObstacleShape.Box });
            list.Add(o);
        }
        before?.Invoke(list);
        scene.Run(2, NavFixture.Frame);
        return (scene, list);
    }

    [Theory]
    [InlineData(1, 0.25f)]
    [InlineData(2, 0.3f)]
    [InlineData(3, 0.5f)]
    public void Area_rebakes_after_toggles_and_moves_match_a_fresh_bake(int seed, float cellSize)
    {
        var (scene, obstacles) = Level(seed, cellSize);
        // A separate generator picks the changes, so the draws that lay out the level are not
        // disturbed.
        var random = new Random(seed * 31);
        for (int round = 0; round < 40; round++)
        {
            var o = obstacles[random.Next(obstacles.Count)];
            // Every third round moves an obstacle by up to 0.5 along x and z; the others toggle
            // one. That makes 13 moves and 27 toggles in 40 rounds.
            if (round % 3 == 2) o.Transform.Position += new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f);
            else o.SetActive(!o.ActiveSelf);
            // Two frames cover at least one physics step, so each change is baked before the next
            // one is made.
            scene.Run(2, NavFixture.Frame);
        }

        // The same end state, baked once from scratch.
        var (fresh, _) = Level(seed, cellSize, list =>
        {
            for (int i = 0; i < list.Count; i++)
            {
                // Only position and active state need copying; shape, scale and rotation come out
                // the same from the seed.
                list[i].Transform.Position = obstacles[i].Transform.Position;
                list[i].SetActive(obstacles[i].ActiveSelf);
            }
        });

        var baked = NavWorld.Of(scene).Grid;
        var full = NavWorld.Of(fresh).Grid;
        // Guards the comparison itself: one level must have got its grid through area bakes and
        // the other without any, or equal grids would prove nothing.
        Assert.True(NavWorld.Of(scene).AreaBakes > 20);
        Assert.Equal(0, NavWorld.Of(fresh).AreaBakes);
        Assert.Equal(full.Walkable.Length, baked.Walkable.Length);
        int differ = 0;
        for (int c = 0; c < full.Walkable.Length; c++) if (full.Walkable[c] != baked.Walkable[c]) differ++;
        Assert.Equal(0, differ);
        // Both label from scratch in the same cell order, so equal partitions carry equal numbers.
        Assert.Equal(full.Region, baked.Region);
    }

    [Fact]
    public void An_obstacle_carried_by_a_moving_parent_is_baked_where_it_is_each_step()
    {
        var f = new NavFixture();
        var cart = f.Scene.CreateObject("Cart", new Vector3(-4, 0, 0));
        var crate = f.Wall("Crate", Vector3.Zero, new Vector2(1, 1));
        // Without keeping the world pose, the crate's local position of zero now counts from the
        // cart, which puts it at (-4, 0, 0).
        crate.Transform.SetParent(cart.Transform, keepWorldPose: false);
        f.Run(2);
        Assert.False(f.World.IsWalkable(new Vector3(-4, 0, 0)));

        // Only the parent moves, once and then again: the crate itself is never written.
        cart.Transform.Position = new Vector3(4, 0, 0);
        // After three, four and five frames the clock stands at 0.05, 0.067 and 0.083 s, each past
        // another multiple of the 0.02 s step. Changing the frame counts here can leave a check
        // without a step before it.
        f.Run(1);
        Assert.True(f.World.IsWalkable(new Vector3(-4, 0, 0)));
        Assert.False(f.World.IsWalkable(new Vector3(4, 0, 0)));
        cart.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        cart.Transform.Position = new Vector3(4, 0, 5);
        f.Run(1);
        Assert.True(f.World.IsWalkable(new Vector3(4, 0, 0)));
        Assert.False(f.World.IsWalkable(new Vector3(4, 0, 5)));
        // Its own size changes too without a move.
        var end = crate.Transform.TransformPoint(new Vector3(2.5f, 0, 0));
        Assert.True(f.World.IsWalkable(end));
        crate.Size = new Vector3(6, 1, 1);
        f.Run(1);
        Assert.False(f.World.IsWalkable(end));
    }
}
