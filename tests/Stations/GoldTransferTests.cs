using System.Numerics;
using Digsite.Game.Stations;
using Digsite.Game.Workers;
using Digsite.Tests.Workers;

namespace Digsite.Tests.Stations;

/// <summary>What the gold-taking stations leave on the player's back, and when the store refuses gold.</summary>
public class GoldTransferTests
{
    [Theory]
    [InlineData("forge", 1.2f)]
    [InlineData("store", 0.3f)]
    public void A_piece_picked_up_during_a_transfer_stays_on_the_back_and_in_the_list_and_is_spent_next_time(string kind, float pickUpAt)
    {
        var f = new SpendingFixture();
        f.Work.AddDrill(new Vector3(-8, 0, -4));
        var thrown = f.Carry(3);
        Interactable station = kind == "forge" ? f.AddForge() : f.AddStore();
        f.StandUntilAction(station);
        f.RunSeconds(pickUpAt);
        var late = f.PickUp();
        for (int i = 0; i < 300 && !station.canInteract; i++) f.Run();
        Assert.True(station.canInteract);
        f.RunSeconds(0.6f);

        // Only the three thrown pieces left the list; the late one rests on the back, re-laid to the bottom slot.
        Assert.Same(late, Assert.Single(f.Player.stackableObjects));
        Assert.Same(f.Player.objectKeeper, late.Transform.Parent);
        WorkersFixture.AssertClose(Vector3.Zero, late.Transform.LocalPosition);
        Assert.Equal(1, f.Manager.goldBalance);
        Assert.All(thrown, p => Assert.NotSame(f.Player.objectKeeper, p.Transform.Parent));

        f.StandUntilAction(station);
        f.RunSeconds(1.2f);
        Assert.Empty(f.Player.stackableObjects);
        Assert.Equal(0, f.Manager.goldBalance);
        Assert.NotSame(f.Player.objectKeeper, late.Transform.Parent);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_no_drill_has_room_the_store_takes_no_gold_and_what_it_holds_waits_for_one(bool workerOnItsWay)
    {
        var f = new SpendingFixture();
        var drill = f.Work.AddDrill(new Vector3(-8, 0, -4));
        f.Carry(5);
        var store = f.AddStore();
        // A first purchase while the drill still has room.
        f.StandUntilAction(store);
        f.RunSeconds(1.1f);
        Assert.Equal(5, store.stackables.Count);
        // Then the drill's place goes before the store's worker is due.
        if (workerOnItsWay) Assert.True(MinionSpawner.instance!.DrillExampleButton());
        else drill.AddMiner(f.Work.IdleWorker(new Vector3(-8, 0, -6)));
        int workers = f.SpawnedWorkers();

        f.Carry(5);
        StationFixture.Stay(store, f.PlayerCollider);
        for (int i = 0; i < 60; i++) StationFixture.Stay(store, f.PlayerCollider);
        Assert.True(store.canInteract, "the store pauses and resumes at once");
        Assert.Equal(5, f.Player.stackableObjects.Count);
        Assert.All(f.Player.stackableObjects, p => Assert.Same(f.Player.objectKeeper, p.Transform.Parent));
        Assert.Equal(5, f.Manager.goldBalance);

        f.RunSeconds(4.5f);
        Assert.Equal(workers, f.SpawnedWorkers());
        Assert.Equal(5, store.stackables.Count);
        Assert.All(store.stackables, p => Assert.False(p.SceneObject.IsDestroyed));

        // A drill with room turns the held pieces into its worker within the next two seconds.
        var second = f.Work.AddDrill(new Vector3(8, 0, -4));
        f.RunSeconds(2.05f);
        Assert.Equal(workers + 1, f.SpawnedWorkers());
        Assert.Empty(store.stackables);
        Assert.Same(second, f.Work.Workers().Last().myDrillController);
    }
}
