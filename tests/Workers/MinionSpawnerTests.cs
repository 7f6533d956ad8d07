/*
 * Checks how MinionSpawner picks a mine or drill for a new worker, when its buttons refuse, and
 * how workers and warriors are placed. Each test builds its own WorkersFixture, adds places, runs
 * a frame so the components start, and only then presses a button. Hand-placed workers from
 * IdleWorker have a null navMeshAgent, so filtering on that field leaves just the workers the
 * spawner sent.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Workers;

namespace Digsite.Tests.Workers;

public class MinionSpawnerTests
{
    [Fact]
    public void The_spawner_registers_before_its_first_frame()
    {
        var f = new WorkersFixture();
        f.Run();
        Assert.Same(f.Spawner, MinionSpawner.instance);
    }

    [Fact]
    public void A_new_worker_starts_at_the_spawn_point_turned_180_whatever_the_point_faces()
    {
        var f = new WorkersFixture();
        f.AddMine(new Vector3(5, 0, 5));
        // The point is turned to 90 so that a worker copying its rotation would fail the check for
        // 180 below.
        f.SpawnPoint.LocalEulerAngles = new Vector3(0, 90, 0);
        f.Run();
        Assert.True(f.Spawner.MinerExampleButton());
        var w = Assert.Single(f.Workers());
        WorkersFixture.AssertClose(f.SpawnPoint.Position, w.Transform.Position);
        WorkersFixture.AssertClose(new Vector3(0, 180, 0), w.Transform.LocalEulerAngles, 0.01f);
    }

    [Fact]
    public void With_every_drill_full_the_drill_button_changes_nothing_and_with_one_free_it_sends_one_worker_there()
    {
        var f = new WorkersFixture();
        var full = f.AddDrill(new Vector3(-4, 0, 5));
        // One worker fills a drill, so the button has nowhere to send another until the second
        // drill is added.
        full.AddMiner(f.IdleWorker(Vector3.Zero));
        f.Run();
        // The object count is compared again after a further frame, so an object created by the
        // refused press would show even if it carried no worker component.
        int objects = f.Scene.ObjectCount;
        Assert.False(f.Spawner.DrillExampleButton());
        f.Run();
        Assert.Equal(objects, f.Scene.ObjectCount);

        var free = f.AddDrill(new Vector3(4, 0, 5));
        Assert.True(f.Spawner.DrillExampleButton());
        var sent = f.Workers().Where(w => w.navMeshAgent is not null).ToList();
        Assert.Same(free, Assert.Single(sent).myDrillController);
        Assert.Equal(Destination.Drill, sent[0].myDestination);
    }

    [Fact]
    public void The_buttons_with_a_target_skip_the_room_test()
    {
        var f = new WorkersFixture();
        var drill = f.AddDrill(new Vector3(0, 0, 5));
        drill.AddMiner(f.IdleWorker(Vector3.Zero));
        // Left out of Manager.mineControllers, so the spawner can reach this mine only through the
        // argument passed to the button.
        var mine = f.AddMine(new Vector3(6, 0, 5), register: false);
        f.Run();
        f.Spawner.DrillExampleButton(drill);
        f.Spawner.MinerExampleButton(mine);
        var sent = f.Workers().Where(w => w.navMeshAgent is not null).ToList();
        Assert.Equal(2, sent.Count);
        Assert.Same(drill, sent[0].myDrillController);
        Assert.Same(mine, sent[1].myMineController);
        Assert.True(f.RunUntil(() => sent.All(WorkersFixture.Working), 10f));
        Assert.Single(drill.myMinions);   // refused on arrival, as the drill is full
        Assert.Equal([sent[1]], mine.myMinions);
    }

    [Fact]
    public void Workers_bought_in_a_row_go_to_places_that_will_take_them()
    {
        var f = new WorkersFixture();
        var first = f.AddDrill(new Vector3(-4, 0, 5));
        var second = f.AddDrill(new Vector3(4, 0, 5));
        var mine = f.AddMine(new Vector3(0, 0, 10));
        // Two of the mine's three places are taken here, which leaves room for exactly one
        // purchase.
        mine.AddMiner(f.IdleWorker(Vector3.Zero));
        mine.AddMiner(f.IdleWorker(Vector3.One));
        f.Run();
        Assert.True(f.Spawner.DrillExampleButton());
        // No frame runs between these presses, so the first worker has not arrived yet. The second
        // press still goes to the other drill and the third is refused, because a promised place
        // counts as taken.
        Assert.True(f.Spawner.DrillExampleButton());
        Assert.False(f.Spawner.DrillExampleButton());
        Assert.True(f.Spawner.MinerExampleButton());
        Assert.False(f.Spawner.MinerExampleButton());
        var sent = f.Workers().Where(w => w.navMeshAgent is not null).ToList();
        Assert.Equal(3, sent.Count);
        Assert.Same(first, sent[0].myDrillController);
        Assert.Same(second, sent[1].myDrillController);
        Assert.Same(mine, sent[2].myMineController);

        Assert.True(f.RunUntil(() => sent.All(WorkersFixture.Working), 15f));
        Assert.Equal([sent[0]], first.myMinions);
        Assert.Equal([sent[1]], second.myMinions);
        Assert.Equal(3, mine.myMinions.Count);
        // Arrival must move a worker from minionsOnTheWay to myMinions; an entry left behind would
        // keep a place promised for good.
        Assert.Empty(first.minionsOnTheWay);
        Assert.Empty(mine.minionsOnTheWay);
    }

    [Fact]
    public void Warriors_get_numbers_in_creation_order_at_the_world_position_of_the_point()
    {
        var f = new WorkersFixture();
        var point = f.Scene.CreateObject("WarriorSpawn", new Vector3(3, 0, 4));
        point.Transform.LocalEulerAngles = new Vector3(0, 70, 0);
        f.Run();
        // ToArray runs the lazy query once. Without it each assertion that enumerates warriors
        // would spawn three more and shift the numbers.
        var warriors = Enumerable.Range(0, 3).Select(_ => f.Spawner.SpawnWarriorMinion(point.Transform)).ToArray();
        Assert.Equal([0, 1, 2], warriors.Select(w => w.index));
        Assert.All(warriors, w => Assert.True(w.isSpawned));
        Assert.Equal(3, f.Manager.warriorIndexes);
        WorkersFixture.AssertClose(point.Transform.Position, warriors[0].Transform.Position);
        // The point has a yaw of 70 degrees, so identity shows that only its position is used.
        Assert.Equal(Quaternion.Identity, warriors[0].Transform.Rotation);
    }
}
