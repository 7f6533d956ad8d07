/*
 * Follows workers from the order given by Init to their arrival at a mine or drill, where they
 * join its list and take up their pose. Each test makes a worker from the spawner's prefab, runs
 * the scene, calls Init and then steps time. A destination of StopAction marks a worker with
 * nothing left to reach, both after an arrival and after an order to wait, so the tests also look
 * at the agent, the pose or the site's list to tell the two apart.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Workers;

namespace Digsite.Tests.Workers;

public class MinionControllerTests
{
    /// <summary>
    /// The worker has no orders yet; the caller gives them through Init.
    /// </summary>
    private static MinionController Worker(WorkersFixture f, Vector3 at)
    {
        var o = f.Scene.Instantiate(f.Spawner.newMinionPrefab!, at, Quaternion.Identity);
        return o.GetComponent<MinionController>()!;
    }

    [Fact]
    public void Arrival_at_a_mine_is_handled_once_and_leaves_the_worker_in_its_mining_pose()
    {
        var f = new WorkersFixture();
        var mine = f.AddMine(new Vector3(6, 0, 6));
        var w = Worker(f, new Vector3(-6, 0, -6));
        f.Run();
        w.Init(MinionType.Worker, Destination.Miner, mine);
        // The walking speed reaches the animator within Init itself, before any further step.
        Assert.Equal(4f, w.animator!.GetFloat(AnimParams.Speed));
        Assert.True(f.RunUntil(() => w.myDestination == Destination.StopAction, 10f), "the worker never arrived");

        // Arrival switches off both the agent and the collider, and the pickaxe comes out for
        // mining.
        Assert.False(w.navMeshAgent!.Enabled);
        Assert.Equal(0f, w.navMeshAgent.Speed);
        Assert.False(w.GetComponent<Collider>()!.Enabled);
        Assert.True(w.pickaxe!.ActiveSelf);
        Assert.Equal(1f, w.animator.GetLayerWeight(AnimParams.ActionLayer));
        Assert.Equal(0f, w.animator.GetFloat(AnimParams.Speed));
        Assert.Equal(AnimParams.MineState, w.animator.GetInteger(AnimParams.State));
        Assert.Equal([w], mine.myMinions);

        // Even with its agent back on and within reach of the stop point, the arrival does not run again.
        w.navMeshAgent.Enabled = true;
        // Speed and target are given back as well, so the agent offers all it did at the first
        // arrival. A second run would show as another list entry or a label of 2/3.
        w.navMeshAgent.Speed = 4f;
        w.navMeshAgent.Destination = mine.stopPoint!.Position;
        f.RunSeconds(2f);
        Assert.Single(mine.myMinions);
        Assert.Equal("1/3", mine.minionNumberText!.Value);
        Assert.Equal(Destination.StopAction, w.myDestination);
    }

    /// <summary>
    /// The comparison is strict: at 2 with a stopping distance of 2 the worker is still on its way,
    /// at 1.9 it has arrived.
    /// </summary>
    [Theory]
    // distance to the stop point, stopping distance, arrived
    [InlineData(2f, 2f, false)]
    [InlineData(1.9f, 2f, true)]
    [InlineData(3f, 2f, false)]
    public void Only_a_remaining_distance_strictly_below_the_stopping_distance_counts_as_arrived(float distance, float stopping, bool arrived)
    {
        // The agent does not move, so its remaining distance stays the straight distance to the stop point.
        var f = new WorkersFixture(stoppingDistance: stopping, speed: 0f);
        var mine = f.AddMine(new Vector3(0, 0, 2));
        // Set off along X only, so the straight distance to the stop point is exactly the given
        // one.
        var w = Worker(f, mine.stopPoint!.Position - new Vector3(distance, 0, 0));
        f.Run();
        w.Init(MinionType.Worker, Destination.Miner, mine);
        f.RunSeconds(0.2f);
        Assert.Equal(arrived, w.myDestination == Destination.StopAction);
        // An arrived worker's agent is off and has dropped its path.
        if (!arrived) Assert.Equal(distance, w.navMeshAgent!.RemainingDistance, 4);
        Assert.Equal(arrived ? 1 : 0, mine.myMinions.Count);
    }

    [Fact]
    public void A_worker_whose_path_is_still_pending_has_not_arrived_even_standing_on_the_stop_point()
    {
        var f = new WorkersFixture();
        var mine = f.AddMine(new Vector3(0, 0, 2));
        // It stands on the target from the start, so distance alone would call it arrived.
        var w = Worker(f, mine.stopPoint!.Position);
        f.Run();
        w.Init(MinionType.Worker, Destination.Miner, mine);
        // The physics step that follows is called by hand on the worker alone, so the scene has no
        // turn to deliver the path first. Running a scene frame here would defeat the test.
        Assert.True(w.navMeshAgent!.PathPending);
        ((Component)w).OnPhysicsStep();
        Assert.Equal(Destination.Miner, w.myDestination);
        Assert.Empty(mine.myMinions);
        // The next step has the path, and the worker is there.
        f.RunSeconds(0.05f);
        // Once the path is there, the same position counts as an arrival.
        Assert.Equal([w], mine.myMinions);
    }

    [Fact]
    public void A_drill_worker_ends_on_the_stop_point_facing_minus_180_half_a_second_after_arriving()
    {
        // A stopping distance of 1 leaves a visible gap for the tweens to close.
        var f = new WorkersFixture(stoppingDistance: 1f);
        var drill = f.AddDrill(new Vector3(5, 0, 5));
        var w = Worker(f, new Vector3(-5, 0, -5));
        f.Run();
        w.Init(MinionType.Worker, Destination.Drill, drill);
        // Returns as soon as the arrival is handled, while the tweens have hardly begun; the gap
        // has to be measured before more time is run.
        Assert.True(f.RunUntil(() => w.myDestination == Destination.StopAction, 10f));
        // Stopped short of the point by up to its stopping distance; the tweens finish the way.
        Assert.True(Vector3.Distance(w.Transform.Position, drill.stopPoint!.Position) > 0.05f);
        Assert.Equal(AnimParams.DrillState, w.animator!.GetInteger(AnimParams.State));
        // A drill worker keeps its pickaxe hidden, unlike a miner.
        Assert.False(w.pickaxe!.ActiveSelf);
        // Half a second is the time the tweens have to bring the worker to the exact point and
        // heading.
        f.RunSeconds(0.5f);
        WorkersFixture.AssertClose(drill.stopPoint.Position, w.Transform.Position);
        Assert.True(WorkersFixture.YawGap(MathUtil.FromEuler(0, -180, 0), w.Transform.Rotation) < 0.1f);
        Assert.Equal([w], drill.myMinions);
    }

    [Fact]
    public void Of_two_workers_sent_to_one_drill_the_first_to_arrive_works_and_the_second_stands_uncounted()
    {
        var f = new WorkersFixture();
        var drill = f.AddDrill(new Vector3(0, 0, 6));
        // About 6 units from the drill, against about 16 for the other worker.
        var near = Worker(f, new Vector3(0, 0, 0));
        var far = Worker(f, new Vector3(-8, 0, -8));
        f.Run();
        // The far worker is sent first, so the place goes by order of arrival and not by order of
        // sending.
        far.Init(MinionType.Worker, Destination.Drill, drill);
        near.Init(MinionType.Worker, Destination.Drill, drill);
        Assert.True(f.RunUntil(() => WorkersFixture.Working(near) && WorkersFixture.Working(far), 15f));
        Assert.Equal([near], drill.myMinions);
        Assert.Equal("1/1", drill.minionNumberText!.Value);
        // The late worker takes the drilling pose and loses its collider as if it had been
        // accepted; only the drill's list and label leave it out.
        Assert.Equal(AnimParams.DrillState, far.animator!.GetInteger(AnimParams.State));
        Assert.False(far.GetComponent<Collider>()!.Enabled);
        // Both have left the list of those on the way, the refused one too.
        Assert.Empty(drill.minionsOnTheWay);
    }

    [Fact]
    public void A_worker_sent_where_there_is_no_room_stays_idle_and_never_arrives()
    {
        var f = new WorkersFixture();
        var drill = f.AddDrill(new Vector3(0, 0, 6));
        // Fills the drill's one place before the worker under test gets its orders.
        drill.AddMiner(f.IdleWorker(new Vector3(5, 0, 5)));
        // Already on the stop point, so it would arrive at once if it had been given the drill as
        // its target.
        var w = Worker(f, drill.stopPoint!.Position);
        f.Run();
        // No drill is passed, so the worker has no site to join, and the order to wait follows
        // directly.
        w.Init(MinionType.Worker, Destination.Drill);
        w.Init(MinionType.Worker, Destination.Wait);
        f.RunSeconds(1f);
        Assert.Null(w.myDrillController);
        // The agent is still on, which sets this idle worker apart from an arrived one with the
        // same StopAction destination.
        Assert.True(w.navMeshAgent!.Enabled);
        Assert.Equal(Destination.StopAction, w.myDestination);
        Assert.Single(drill.myMinions);
    }
}
