using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Level.Areas;
using Digsite.Game.Players;
using Digsite.Game.Stations;
using Digsite.Game.Workers;
using Digsite.Tests.Game;

namespace Digsite.Tests.Stations;

/// <summary>The first level's forge and minion store, with the player walking into them through real physics.</summary>
public class SpendingPlayTests
{
    private const float Frame = GameFixture.Frame;

    private static (Scene scene, GameManager gm, Player player) Level()
    {
        var scene = new Scene();
        FirstLevel.Build(scene);
        scene.Run(2, Frame);
        return (scene, GameManager.Instance!, scene.Find(ObjectNames.Player)!.GetComponent<Player>()!);
    }

    /// <summary>Steers the joystick through <paramref name="waypoints"/>, stopping on the last one.</summary>
    private static void Walk(Scene scene, Player player, params Vector3[] waypoints)
    {
        var stick = scene.Input.Joystick;
        foreach (var to in waypoints)
        {
            for (int i = 0; i < 20 * 60; i++)
            {
                var d = to - player.Transform.Position;
                d.Y = 0;
                if (d.Length() < 0.15f) break;
                var dir = Vector3.Normalize(d) * MathF.Min(1f, d.Length());
                stick.SetAxes(dir.X, dir.Z);
                scene.Frame(Frame);
            }
        }
        stick.SetAxes(0, 0);
        scene.Frame(Frame);
    }

    [Fact]
    public void Three_gold_pieces_carried_onto_the_forge_become_three_warriors_who_walk_to_their_waiting_points()
    {
        using var log = new LogCapture();
        var (scene, gm, player) = Level();
        var forge = scene.FindComponent<ForceController>()!;

        // Along the row of loose gold east of the start, south of the piece beyond it, then round the
        // workshop's plot onto the forge's pad.
        Walk(scene, player, new Vector3(7f, 0, -14.4f), new Vector3(11.6f, 0, -14.4f), new Vector3(11.6f, 0, StationsArea.ForgeZone.Z));
        Assert.Equal(3, gm.goldBalance);
        Assert.Equal(3, player.stackableObjects.Count);
        var pieces = player.stackableObjects.ToList();
        Walk(scene, player, StationsArea.ForgeZone);
        Assert.False(forge.canInteract);

        scene.RunSeconds(3.2f, Frame);
        Assert.Equal(0, gm.goldBalance);
        Assert.Empty(player.stackableObjects);
        Assert.All(pieces, p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.Equal(3, player.myWarriors.Count);
        Assert.Equal([0, 1, 2], player.myWarriors.Select(w => w.index));

        for (int i = 0; i < 20 * 60 && player.myWarriors.Any(w => w.myDestination != Destination.StopAction); i++) scene.Frame(Frame);
        foreach (var w in player.myWarriors)
        {
            Assert.Equal(Destination.StopAction, w.myDestination);
            var point = gm.warriorWaitingPoints[w.index].Transform.Position;
            Assert.True(Vector3.Distance(point with { Y = 0 }, w.Transform.Position with { Y = 0 }) < 0.5f, $"warrior {w.index} stands at {w.Transform.Position}, its point is {point}");
        }
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_storehouse_opens_as_the_minion_store_whose_pad_takes_gold_two_seconds_later_and_makes_a_drill_worker()
    {
        using var log = new LogCapture();
        var (scene, gm, player) = Level();
        // The store waits inside its building, which is switched off until it opens.
        var store = scene.Objects.Select(o => o.GetComponent<MinionStore>()).Single(c => c is not null)!;
        // Five pieces at the player's feet, copied from the level's own gold piece.
        using (scene.Batch())
            for (int i = 0; i < MinionStore.PiecesPerWorker; i++)
                scene.Instantiate(new GameTemplates(scene).GoldPiece, player.Transform.Position + new Vector3(0.3f * i - 0.6f, 0, 0.5f));
        scene.Run(3, Frame);
        Assert.Equal(5, gm.goldBalance);
        gm.UpdateRockBalance(StationsArea.StorehousePrice);

        Walk(scene, player, StationsArea.StorehouseZone);
        var building = store.SceneObject;
        for (int i = 0; i < 10 * 60 && !building.ActiveSelf; i++) scene.Frame(Frame);
        Assert.True(building.GetComponent<IsActive>()!.isOpen);
        double opened = scene.Time.Now;

        // Paying for the building pays no gold into it: the store's volume is off for two seconds.
        scene.RunSeconds(1.9f, Frame);
        Assert.False(store.panelCollider!.Enabled);
        Assert.Equal(5, gm.goldBalance);
        for (int i = 0; i < 30 && !store.panelCollider.Enabled; i++) scene.Frame(Frame);
        Assert.InRange(scene.Time.Now - opened, 1.98, 2.03);

        // A second inside, five throws 0.2 s apart, then 2 s to the worker.
        scene.RunSeconds(1f + 1f + 0.1f, Frame);
        Assert.Equal(0, gm.goldBalance);
        Assert.Empty(player.stackableObjects);
        var workers = new List<MinionController>();
        scene.FindComponents(workers);
        Assert.Empty(workers);
        scene.RunSeconds(2f, Frame);
        scene.FindComponents(workers);
        var worker = Assert.Single(workers);
        Assert.Same(gm.drillControllers[0], worker.myDrillController);
        Assert.Empty(store.stackables);
        Assert.Empty(player.myWarriors);
        Assert.Empty(log.Errors);
    }
}
