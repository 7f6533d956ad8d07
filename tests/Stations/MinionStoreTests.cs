/*
 * Times a MinionStore against the frame clock of a SpendingFixture scene: carried pieces leave the
 * player one by one, and a worker comes two seconds after the last of them. The gold tests share
 * one path: Carry loads the player, AddStore starts the store, Transfer stands in it until its
 * action has ended, and NextWorker measures the wait from the time Transfer returned. The last
 * test uses no gold and watches only when the panel collider switches on.
 */
using System.Numerics;
using Digsite.Game.Stations;
using Digsite.Tests.Game;

namespace Digsite.Tests.Stations;

public class MinionStoreTests
{
    private const double Frame = GameFixture.Frame;

    /// <summary>
    /// Times are read only between frames, so an event can show up to a frame late; the half frame
    /// on top absorbs rounding.
    /// </summary>
    private static void AssertAt(double expected, double actual, string what) =>
        Assert.True(Math.Abs(expected - actual) <= 1.5 * Frame, $"{what}: expected at {expected:0.000} s, came at {actual:0.000} s");

    /// <summary>Stands in the store until it acts, then runs until the transfer ends; the time it ended.</summary>
    private static double Transfer(SpendingFixture f, MinionStore store, double expectedSeconds)
    {
        f.StandUntilAction(store);
        double start = f.Scene.Time.Now;
        // canInteract stays false while pieces move. If it never returns, the cap ends the loop
        // and the time check fails.
        for (int i = 0; i < 600 && !store.canInteract; i++) f.Run();
        AssertAt(expectedSeconds, f.Scene.Time.Now - start, "end of the transfer");
        return f.Scene.Time.Now;
    }

    /// <summary>Runs until a worker more than <paramref name="before"/> exists; the time it came.</summary>
    private static double NextWorker(SpendingFixture f, int before, float seconds = 5f)
    {
        for (int i = 0; i < seconds * 60 && f.SpawnedWorkers() == before; i++) f.Run();
        // Requires exactly one more, so a timeout fails and so do two workers in one frame.
        Assert.Equal(before + 1, f.SpawnedWorkers());
        return f.Scene.Time.Now;
    }

    [Fact]
    public void Seven_pieces_make_one_worker_two_seconds_after_the_transfer_and_three_more_top_the_rest_up_to_a_second()
    {
        var f = new SpendingFixture();
        f.Work.AddDrill(new Vector3(-8, 0, -4));
        f.Work.AddDrill(new Vector3(8, 0, -4));
        var pieces = f.Carry(7);
        var store = f.AddStore();

        double ended = Transfer(f, store, 7 * 0.2);
        Assert.Equal(0, f.Manager.goldBalance);
        Assert.Empty(f.Player.stackableObjects);
        Assert.Equal(7, store.stackables.Count);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed)); // never collectable again...
        Assert.All(pieces, p => Assert.Same(store.Transform, p.Transform.Parent)); // ...but still there

        AssertAt(2, NextWorker(f, 0) - ended, "first worker");
        Assert.Equal(2, store.stackables.Count);
        // The store has already let go of the five spent pieces; their scene objects are counted
        // one frame later.
        f.Run();
        Assert.Equal(5, pieces.Count(p => p.SceneObject.IsDestroyed));
        // Gold spent at the store buys workers only.
        Assert.Empty(f.Player.myWarriors);
        Assert.All(pieces.Where(p => !p.SceneObject.IsDestroyed), p => Assert.True(p.SceneObject.ActiveSelf));
        // Longer than the two-second wait, so the two leftovers would have shown a worker if they
        // could make one.
        f.RunSeconds(3f);
        Assert.Equal(1, f.SpawnedWorkers());

        // 2 left over + 3 new = 5, exactly one worker's price.
        f.Carry(3);
        ended = Transfer(f, store, 3 * 0.2);
        AssertAt(2, NextWorker(f, 1) - ended, "second worker");
        Assert.Empty(store.stackables);
    }

    [Fact]
    public void Four_pieces_are_all_taken_and_wait_for_more()
    {
        var f = new SpendingFixture();
        f.Work.AddDrill(new Vector3(-8, 0, -4));
        f.Carry(4);
        var store = f.AddStore();
        Transfer(f, store, 4 * 0.2);
        f.RunSeconds(5f);
        Assert.Equal(0, f.SpawnedWorkers());
        Assert.Equal(4, store.stackables.Count);
        Assert.Equal(0, f.Manager.goldBalance);
    }

    [Fact]
    public void A_second_transfer_during_the_wait_starts_the_two_seconds_again()
    {
        var f = new SpendingFixture();
        f.Work.AddDrill(new Vector3(-8, 0, -4));
        f.Carry(5);
        var store = f.AddStore();
        Transfer(f, store, 1.0);
        // This pause, the pickup and the second stand must fit within the first two-second wait,
        // or a worker would come before the restart.
        f.RunSeconds(0.2f);
        f.Carry(1);
        double second = Transfer(f, store, 0.2);
        AssertAt(2, NextWorker(f, 0) - second, "worker after the second transfer");
        Assert.Single(store.stackables);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_panel_collider_comes_on_two_seconds_after_start_only_when_the_construction_is_open(bool open)
    {
        var f = new SpendingFixture();
        var store = f.AddStore(open);
        // AddStore has already run one frame, so the two checks fall just before and just after
        // two seconds.
        f.RunSeconds(1.9f);
        Assert.False(store.panelCollider!.Enabled);
        f.RunSeconds(0.15f);
        Assert.Equal(open, store.panelCollider.Enabled);
    }
}
