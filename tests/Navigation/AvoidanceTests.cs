/*
 * Checks that agents steering past one another still reach their destinations and hardly overlap.
 * Each test lays out agents and walls in a NavFixture, assigns destinations, and then steps until
 * everyone has arrived or a time limit runs out. Closeness is measured flat between centres and
 * judged against 0.8, the sum of two radii, with some overlap tolerated.
 */
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Navigation;

public class AvoidanceTests
{
    /// <summary>
    /// An offset of 0 is the perfectly symmetrical meeting, in which neither side is the obvious
    /// one to pass on; 0.1 gives a slight lean.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void Two_agents_meeting_head_on_both_arrive_without_walking_through_each_other(float offset)
    {
        var f = new NavFixture();
        var a = f.Agent("A", new Vector3(-6, 0, 0));
        var b = f.Agent("B", new Vector3(6, 0, offset));
        a.Destination = new Vector3(6, 0, offset);
        b.Destination = new Vector3(-6, 0, 0);
        float closest = float.MaxValue;
        bool arrived = false;
        for (int i = 0; i < 600 && !arrived; i++)
        {
            f.Run(1);
            // Sampled after every step, because the closest moment is brief and would be missed by
            // looking only at the end.
            closest = MathF.Min(closest, NavFixture.Flat(a.Transform.Position - b.Transform.Position));
            arrived = NavFixture.Arrived(a) && NavFixture.Arrived(b);
        }
        Assert.True(arrived, $"A at {a.Transform.Position}, B at {b.Transform.Position}");
        // Centres may come as near as 0.65, which is 0.15 of overlap.
        Assert.True(closest > 0.8f - 0.15f, $"came {closest} close; radii sum to 0.8");
    }

    [Fact]
    public void Head_on_in_a_corridor_both_arrive()
    {
        var f = new NavFixture();
        // A corridor 2.4 wide: room for two bodies side by side once the walls' margins are taken off.
        f.Wall("North", new Vector3(0, 0, 1.7f), new Vector2(10, 1));
        // The walls' inner faces lie at 1.7 - 0.5 = 1.2 on either side. They span x from -5 to 5,
        // so both agents start outside and have to meet within.
        f.Wall("South", new Vector3(0, 0, -1.7f), new Vector2(10, 1));
        var a = f.Agent("A", new Vector3(-7, 0, 0));
        var b = f.Agent("B", new Vector3(7, 0, 0));
        a.Destination = new Vector3(7, 0, 0);
        b.Destination = new Vector3(-7, 0, 0);
        Assert.True(f.RunUntilArrived(12, a, b), $"A at {a.Transform.Position}, B at {b.Transform.Position}");
    }

    [Fact]
    public void A_crowd_crossing_a_level_with_stations_arrives_without_piling_up()
    {
        // Twenty minions walk east through a field of stations while seven enemies walk west.
        var f = new NavFixture(width: 40, depth: 30);
        // i % 3 picks x from -6, 0 and 6, and i / 3 picks z from -6 and 6, which makes two rows of
        // three.
        for (int i = 0; i < 6; i++)
            f.Wall($"Station{i}", new Vector3(-6 + (i % 3) * 6, 0, -6 + (i / 3) * 12), new Vector2(2.5f, 2.5f));
        f.Wall("Wall", new Vector3(0, 0, 0), new Vector2(1, 6));
        var all = new List<NavAgent>();
        for (int i = 0; i < 20; i++)
        {
            // Four columns 1.2 apart and five rows 2.5 apart. Destinations mirror the rows, so a
            // minion starting at z = -6 heads for z = 6 and the paths cross each other as well as
            // the enemies'.
            var m = f.Agent($"Minion{i}", new Vector3(-17 + (i % 4) * 1.2f, 0, -6 + (i / 4) * 2.5f), stoppingDistance: 0.5f);
            m.Destination = new Vector3(15 - (i % 4) * 1.2f, 0, 6 - (i / 4) * 2.5f);
            all.Add(m);
        }
        for (int i = 0; i < 7; i++)
        {
            var e = f.Agent($"Enemy{i}", new Vector3(17, 0, -6 + i * 2), stoppingDistance: 0.5f, speed: 3);
            e.Destination = new Vector3(-15, 0, 6 - i * 2);
            all.Add(e);
        }

        float worstOverlap = 0;
        string worstPair = "";
        bool arrived = false;
        for (int frame = 0; frame < 60 * 30 && !arrived; frame++)
        {
            f.Run(1);
            arrived = all.All(NavFixture.Arrived);
            // Arrival is checked every frame, but the 27 agents form 351 pairs, so overlaps are
            // sampled only every fifth frame.
            if (frame % 5 != 0) continue;
            for (int i = 0; i < all.Count; i++)
                for (int j = i + 1; j < all.Count; j++)
                {
                    // Positive only when the centres are closer than 0.8: a distance of 0.6 gives
                    // an overlap of 0.2, and 1.0 gives -0.2, which is ignored.
                    float ov = 0.8f - NavFixture.Flat(all[i].Transform.Position - all[j].Transform.Position);
                    if (ov > worstOverlap) { worstOverlap = ov; worstPair = $"{all[i].Name} {all[i].Transform.Position} v{all[i].Velocity.Length():F2} and {all[j].Name} {all[j].Transform.Position} v{all[j].Velocity.Length():F2} at frame {frame}"; }
                }
        }

        var stuck = all.Where(a => !NavFixture.Arrived(a)).Select(a => $"{a.Name} at {a.Transform.Position}").ToList();
        Assert.True(stuck.Count == 0, string.Join("; ", stuck));
        Assert.True(worstOverlap < 0.3f, $"two agents overlapped by {worstOverlap}: {worstPair}");
    }

    [Fact]
    public void Agents_spawned_on_one_spot_walking_the_same_way_move_apart()
    {
        var f = new NavFixture();
        var a = f.Agent("First", new Vector3(-6, 0, 0));
        // Exactly the same spot as the first, so their positions give no direction in which to
        // part. The destinations, one unit apart, are what differs.
        var b = f.Agent("Second", new Vector3(-6, 0, 0));
        a.Destination = new Vector3(7, 0, 0.5f);
        b.Destination = new Vector3(7, 0, -0.5f);
        f.Run(60);
        Assert.True(NavFixture.Flat(a.Transform.Position - b.Transform.Position) > 0.7f);
        Assert.True(f.RunUntilArrived(8, a, b));
    }
}
