using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Level.Areas;
using Digsite.Game.Players;
using Digsite.Game.Stations;
using Digsite.Game.Workers;
using Digsite.Tests.Game;

namespace Digsite.Tests.Stations;

/// <summary>The first level's openers with the physics world reporting the player's steps into their zones.</summary>
public class OpenerPlayTests
{
    [Fact]
    public void Walking_onto_the_mine_opener_with_rock_opens_the_mine_one_step_per_physics_step_and_its_first_miner_walks_in()
    {
        using var log = new LogCapture();
        var scene = new Scene();
        FirstLevel.Build(scene);
        var manager = scene.FindComponent<GameManager>()!;
        var player = scene.Find(ObjectNames.Player)!.GetComponent<Player>()!;
        var openers = new List<ConstructionOpener>();
        scene.FindComponents(openers);
        var opener = openers.Single(o => o.price == Pacing.MinePrice);
        var mine = opener.targetRootObject!;
        const int rock = 200;
        manager.UpdateRockBalance(rock);
        Assert.False(mine.ActiveSelf);

        var toZone = WorkArea.MineZone - player.Transform.Position;
        var dir = Vector3.Normalize(new Vector3(toZone.X, 0, toZone.Z));
        scene.Input.Joystick.SetAxes(dir.X, dir.Z);
        for (int i = 0; i < 600 && opener.price == Pacing.MinePrice; i++) scene.Frame(GameFixture.Frame);
        scene.Input.Joystick.SetAxes(0, 0);
        long firstPayment = scene.Time.StepCount;
        Assert.Equal(Pacing.MinePrice - (Pacing.MinePrice / 100 + 1), opener.price);

        for (int i = 0; i < 300 && !mine.ActiveSelf; i++) scene.Frame(GameFixture.Frame);

        // Every 0.02 s physics step passes the 0.01 s interval, so each step pays one instalment.
        int steps = 0;
        for (int left = Pacing.MinePrice; left > 0; left -= left / 100 + 1) steps++;
        Assert.Equal(firstPayment + steps - 1, scene.Time.StepCount);
        Assert.True(mine.GetComponent<IsActive>()!.isOpen);
        Assert.Equal(rock - Pacing.MinePrice, manager.rockBalance);
        Assert.True(opener.IsDestroyed);
        scene.RunSeconds(1.2f);
        Assert.Equal(Vector3.One, mine.Transform.LocalScale);
        Assert.DoesNotContain(scene.Objects, o => o.Name == "Dirt" && !o.IsDestroyed);

        // The mine comes with a miner, who walks over from the kiosk and starts the gold.
        var controller = mine.GetComponent<MineController>()!;
        for (int i = 0; i < 40 * 60 && controller.myMinions.Count == 0; i++) scene.Frame(GameFixture.Frame);
        Assert.Single(controller.myMinions);
        Assert.True(controller.IsWorking);
        Assert.Empty(log.Errors);
    }
}
