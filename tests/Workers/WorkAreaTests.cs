/*
 * Plays the level built by FirstLevel from purchase to pickup. One test checks that the work area
 * is wired and that paths lead from the spawn point to the stop points. The other steers the
 * player with the joystick, buys a worker, follows it around the obstacles, and waits for the
 * mine's first gold to reach the player. That test is one long sequence in which each stage starts
 * from the state the previous one left, so its steps cannot be reordered.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Level.Areas;
using Digsite.Game.Players;
using Digsite.Game.Workers;
using Digsite.Tests.Game;

namespace Digsite.Tests.Workers;

/// <summary>The first level's work area, through real physics and navigation.</summary>
public class WorkAreaTests
{
    private const float Frame = GameFixture.Frame;

    /// <summary>
    /// Builds the level and runs two frames before looking anything up, so the callers see a scene
    /// that has already started.
    /// </summary>
    private static (Scene scene, GameManager gm, Player player, UpgradeMachine machine) Level()
    {
        var scene = new Scene();
        FirstLevel.Build(scene);
        scene.Run(2, Frame);
        return (scene, GameManager.Instance!, scene.Find(ObjectNames.Player)!.GetComponent<Player>()!, scene.FindComponent<UpgradeMachine>()!);
    }

    private static List<NavObstacle> Obstacles(Scene scene)
    {
        var list = new List<NavObstacle>();
        scene.FindComponents(list);
        return list;
    }

    [Fact]
    public void The_work_area_is_wired_and_every_stop_point_is_reachable_from_the_worker_spawn_point()
    {
        var (scene, gm, _, machine) = Level();
        Assert.Single(gm.mineControllers);
        Assert.Equal(2, gm.drillControllers.Count);
        Assert.Same(MinionSpawner.instance, scene.FindComponent<MinionSpawner>());
        Assert.Equal("2", machine.playerSpeedButton!.GetChild(0).GetComponent<Text>()!.Value);
        Assert.Equal("2", machine.playerCapacityButton!.GetChild(0).GetComponent<Text>()!.Value);
        Assert.Equal("0/3", gm.mineControllers[0].minionNumberText!.Value);

        var world = NavWorld.Of(scene);
        var corners = new List<Vector3>();
        var from = gm.workerSpawnPoint!.Position;
        var stops = gm.mineControllers.Select(m => m.stopPoint!).Concat(gm.drillControllers.Select(d => d.stopPoint!));
        foreach (var stop in stops)
        {
            Assert.True(world.FindPath(from, stop.Position, corners) == NavPathStatus.Complete, $"{stop.SceneObject.Parent} is cut off");
            // The path's last corner must lie at the stop itself. Both heights are set to zero, so
            // only the distance on the ground counts.
            WorkersFixture.AssertClose(stop.Position with { Y = 0 }, corners[^1] with { Y = 0 }, 0.05f);
        }
    }

    [Fact]
    public void A_worker_bought_at_the_kiosk_walks_around_obstacles_to_the_mine_whose_first_gold_reaches_the_player()
    {
        var (scene, gm, player, machine) = Level();
        var stick = scene.Input.Joystick;
        var mine = gm.mineControllers[0];

        // East along the row of loose gold into the kiosk's volume; the panel grows.
        stick.SetAxes(1, 0);
        // Stops as soon as the kiosk notices the player. The limit of 240 frames keeps a missed
        // trigger from looping forever, and the assertion after the loop reports it.
        for (int i = 0; i < 240 && !machine.panelScaleUp; i++) scene.Frame(Frame);
        stick.SetAxes(0, 0);
        Assert.True(machine.panelScaleUp);
        Assert.True(gm.goldBalance >= 3, $"the loose gold pays for a worker; balance {gm.goldBalance}");
        // Long enough for the opening pulls to finish, as the scale is exactly one only after a
        // pull has ended.
        scene.Run(60, Frame);
        Assert.Equal(Vector3.One, machine.upgradePanel!.Transform.LocalScale);

        // How much gold the walk collects is not fixed, so the purchase is checked as a difference
        // of two from these values.
        int gold = gm.goldBalance, carried = player.stackableObjects.Count;
        Assert.True(machine.playerSpeedButton!.GetComponent<Button>()!.Click());
        Assert.Equal(gold - 2, gm.goldBalance);
        Assert.Equal(carried - 2, player.stackableObjects.Count);
        var worker = Assert.Single(FindAll<MinionController>(scene));
        Assert.Same(mine, worker.myMineController);

        // The straight way runs through the kiosk; the worker goes around it and every other footprint.
        var kiosk = machine.GetComponent<NavObstacle>()!.ComputeFootprint();
        var start = worker.Transform.Position;
        var stop = mine.stopPoint!.Position;
        // Guards the test itself: if the straight line cleared the kiosk, the obstacle check below
        // would pass without any detour.
        Assert.True(MinDistanceAlong(kiosk, start, stop) < WalkableGround.AgentRadius, "the kiosk should stand in the straight way");
        var footprints = Obstacles(scene).Select(o => o.ComputeFootprint()).ToList();
        // Negative until the mine takes the worker on, then the scene time of that moment, from
        // which the gold's delay is measured.
        double accepted = -1;
        for (int i = 0; i < 20 * 60 && accepted < 0; i++)
        {
            scene.Frame(Frame);
            var p = worker.Transform.Position;
            var flat = new Vector2(p.X, p.Z);
            // Distances are checked only while the agent steers. Once it is switched off the
            // worker is brought to a work point, where the clearance no longer has to hold.
            if (worker.navMeshAgent!.Enabled)
                foreach (var f in footprints)
                    Assert.True(f.Distance(flat) > WalkableGround.AgentRadius - 0.15f, $"the worker cut through an obstacle at {p}");
            if (mine.myMinions.Count == 1) accepted = scene.Time.Now;
        }
        Assert.True(accepted > 0, "the worker never reached the mine");
        Assert.Equal(Destination.StopAction, worker.myDestination);
        Assert.True(worker.pickaxe!.ActiveSelf);

        // The first piece comes 3 s after the worker was taken on, and lands half a second later.
        var slot = mine.goldPoints!.points[0];
        while (slot.ChildCount == 0 && scene.Time.Now < accepted + 4) scene.Frame(Frame);
        Assert.InRange(scene.Time.Now - accepted, 3.0, 3.0 + 2 * Frame);
        var piece = slot.GetChild(0);
        Assert.False(piece.GetComponent<Collider>()!.Enabled);
        // The collider stays off during the flight, so the piece cannot be picked up early; these
        // frames cover the half second until it lands.
        scene.Run(33, Frame);
        Assert.True(piece.GetComponent<Collider>()!.Enabled);
        WorkersFixture.AssertClose(worker.Transform.Position with { Y = 0 }, mine.workPoints[0].Position with { Y = 0 }, 0.01f);

        // The player walks over to the slot and picks the piece up.
        gold = gm.goldBalance;
        for (int i = 0; i < 15 * 60 && piece.Transform.Parent == slot.Transform; i++)
        {
            // The direction is worked out anew each frame, so the player keeps heading for the
            // slot even if something pushes it aside. The world's X and Z map to the two stick
            // axes, and the loop ends when the piece changes parent.
            var to = slot.Transform.Position - player.Transform.Position;
            var dir = Vector2.Normalize(new Vector2(to.X, to.Z));
            stick.SetAxes(dir.X, dir.Y);
            scene.Frame(Frame);
        }
        stick.SetAxes(0, 0);
        Assert.Same(player.objectKeeper, piece.Transform.Parent);
        Assert.Equal(gold + 1, gm.goldBalance);
        Assert.Equal(0, slot.ChildCount);
    }

    private static List<T> FindAll<T>(Scene scene) where T : class
    {
        var list = new List<T>();
        scene.FindComponents(list);
        return list;
    }

    private static float MinDistanceAlong(NavObstacle.Footprint f, Vector3 a, Vector3 b)
    {
        float best = float.MaxValue;
        for (int i = 0; i <= 200; i++)
        {
            var p = Vector3.Lerp(a, b, i / 200f);
            best = MathF.Min(best, f.Distance(new Vector2(p.X, p.Z)));
        }
        return best;
    }
}
