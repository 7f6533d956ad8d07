/*
 * Builds the whole first level, steers the player onto one opener with the joystick, and counts
 * physics steps while the price drains from the rock balance. The step count is taken at the first
 * payment and compared when the building turns active, so the test depends on one payment per
 * step.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Level.Areas;
using Digsite.Game.Players;
using Digsite.Game.Stations;
using Digsite.Tests.Game;

namespace Digsite.Tests.Stations;

/// <summary>The first level's openers with the physics world reporting the player's steps into their zones.</summary>
public class OpenerPlayTests
{
    [Fact]
    public void Walking_onto_the_cheap_opener_with_100_rock_opens_its_building_one_rock_per_physics_step()
    {
        using var log = new LogCapture();
        var scene = new Scene();
        FirstLevel.Build(scene);
        var manager = scene.FindComponent<GameManager>()!;
        var player = scene.Find(ObjectNames.Player)!.GetComponent<Player>()!;
        var openers = new List<ConstructionOpener>();
        scene.FindComponents(openers);
        var opener = openers.Single(o => o.price == StationsArea.WorkshopPrice);
        var building = opener.targetRootObject!;
        manager.UpdateRockBalance(100);
        Assert.False(building.ActiveSelf);

        // Height is dropped before normalizing, so the stick gets full deflection along the
        // ground.
        var toZone = StationsArea.WorkshopZone - player.Transform.Position;
        var dir = Vector3.Normalize(new Vector3(toZone.X, 0, toZone.Z));
        scene.Input.Joystick.SetAxes(dir.X, dir.Z);
        for (int i = 0; i < 600 && opener.price == StationsArea.WorkshopPrice; i++) scene.Frame(GameFixture.Frame);
        scene.Input.Joystick.SetAxes(0, 0);
        // Taken in the frame the price first dropped; the next check proves just one rock was paid
        // by then, leaving 59 of 60 steps.
        long firstPayment = scene.Time.StepCount;
        Assert.Equal(StationsArea.WorkshopPrice - 1, opener.price);

        for (int i = 0; i < 300 && !building.ActiveSelf; i++) scene.Frame(GameFixture.Frame);

        // Below 100 the step is 1 and every 0.02 s physics step passes the 0.01 s interval: 60 steps in all.
        Assert.Equal(firstPayment + StationsArea.WorkshopPrice - 1, scene.Time.StepCount);
        Assert.True(building.GetComponent<IsActive>()!.isOpen);
        // 100 - 60 leaves 40, so nothing is charged beyond the price.
        Assert.Equal(100 - StationsArea.WorkshopPrice, manager.rockBalance);
        Assert.True(opener.IsDestroyed);
        // The flag and balance are right at once, but full scale and the disappearance of the dirt
        // are checked only after this time.
        scene.RunSeconds(1.2f);
        Assert.Equal(Vector3.One, building.Transform.LocalScale);
        Assert.DoesNotContain(scene.Objects, o => o.Name == "Dirt" && !o.IsDestroyed);
        Assert.Empty(log.Errors);
    }
}
