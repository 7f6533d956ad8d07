using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Level.Areas;
using Digsite.Game.Players;
using Digsite.Game.Stations;
using Digsite.Game.Workers;
using Digsite.Tests.Game;

namespace Digsite.Tests.Workers;

/// <summary>The first level's work area, through real physics and navigation.</summary>
public class WorkAreaTests
{
    private const float Frame = GameFixture.Frame;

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
        // Two at the heart of the base, two that come up with the store.
        Assert.Equal(WorkArea.DrillPositions.Length + StationsArea.StoreDrillPositions.Length, gm.drillControllers.Count);
        Assert.All(gm.drillControllers, d => Assert.Equal(Pacing.DrillMultiplier, d.multiplier));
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
            WorkersFixture.AssertClose(stop.Position with { Y = 0 }, corners[^1] with { Y = 0 }, 0.05f);
        }
    }

    [Fact]
    public void A_miner_bought_before_the_mine_opens_waits_at_its_site_and_starts_when_it_opens_and_its_gold_reaches_the_player()
    {
        using var log = new LogCapture();
        var (scene, gm, player, machine) = Level();
        var stick = scene.Input.Joystick;
        var mine = gm.mineControllers[0];
        Assert.False(mine.SceneObject.ActiveInHierarchy);

        // Along the row of loose gold, round the sand's east side, up to the kiosk at the heart.
        Walk(scene, player, new Vector3(7f, 0f, -14.3f), new Vector3(13.2f, 0f, -14.3f), new Vector3(13.2f, 0f, 8f), WorkArea.MachinePosition);
        Assert.True(machine.panelScaleUp);
        Assert.True(gm.goldBalance >= 3, $"the loose gold pays for a worker; balance {gm.goldBalance}");
        scene.Run(60, Frame);
        Assert.Equal(Vector3.One, machine.upgradePanel!.Transform.LocalScale);

        int gold = gm.goldBalance, carried = player.stackableObjects.Count;
        Assert.True(machine.playerSpeedButton!.GetComponent<Button>()!.Click());
        Assert.Equal(gold - 2, gm.goldBalance);
        Assert.Equal(carried - 2, player.stackableObjects.Count);
        var worker = Assert.Single(FindAll<MinionController>(scene));
        Assert.Same(mine, worker.myMineController);

        // The worker goes round every footprint on its way, and is taken on at the closed site.
        var footprints = Obstacles(scene).Where(o => o.IsActiveAndEnabled).Select(o => o.ComputeFootprint()).ToList();
        for (int i = 0; i < 30 * 60 && mine.myMinions.Count == 0; i++)
        {
            scene.Frame(Frame);
            var p = worker.Transform.Position;
            var flat = new Vector2(p.X, p.Z);
            if (worker.navMeshAgent!.Enabled)
                foreach (var f in footprints)
                    Assert.True(f.Distance(flat) > WalkableGround.AgentRadius - 0.15f, $"the worker cut through an obstacle at {p}");
        }
        Assert.Single(mine.myMinions);
        scene.RunSeconds(2f * MineController.CycleSeconds, Frame);
        Assert.False(mine.IsWorking);
        Assert.All(mine.goldPoints!.points, slot => Assert.Equal(0, slot.ChildCount));

        // The opener brings the mine up; its cycle starts then, and its own first miner is on the way too.
        var opener = scene.Objects.Select(o => o.GetComponent<ConstructionOpener>()).Single(o => o is not null && o.targetRootObject == mine.SceneObject)!;
        gm.UpdateRockBalance(opener.price);
        while (!opener.IsDestroyed && opener.price > 0) opener.DoAction(player);
        double opened = scene.Time.Now;
        scene.Frame(Frame);
        Assert.True(mine.IsWorking);
        Assert.Single(mine.minionsOnTheWay);

        // The first piece comes a cycle after the opening, and lands half a second later.
        var slot = mine.goldPoints!.points[0];
        while (slot.ChildCount == 0 && scene.Time.Now < opened + 4) scene.Frame(Frame);
        Assert.InRange(scene.Time.Now - opened, MineController.CycleSeconds - Frame, MineController.CycleSeconds + 2 * Frame);
        var piece = slot.GetChild(0);
        scene.Run(33, Frame);
        Assert.True(piece.GetComponent<Collider>()!.Enabled);

        // The player walks over to the slot and picks the piece up.
        gold = gm.goldBalance;
        for (int i = 0; i < 20 * 60 && piece.Transform.Parent == slot.Transform; i++)
        {
            var to = slot.Transform.Position - player.Transform.Position;
            var dir = Vector2.Normalize(new Vector2(to.X, to.Z));
            stick.SetAxes(dir.X, dir.Y);
            scene.Frame(Frame);
        }
        stick.SetAxes(0, 0);
        Assert.Same(player.objectKeeper, piece.Transform.Parent);
        Assert.True(gm.goldBalance > gold);
        Assert.Empty(log.Errors);
    }

    /// <summary>Steers the joystick through <paramref name="waypoints"/>, stopping on the last one.</summary>
    internal static void Walk(Scene scene, Player player, params Vector3[] waypoints)
    {
        var stick = scene.Input.Joystick;
        foreach (var to in waypoints)
            for (int i = 0; i < 20 * 60; i++)
            {
                var d = to - player.Transform.Position;
                d.Y = 0;
                if (d.Length() < 0.15f) break;
                var dir = Vector3.Normalize(d) * MathF.Min(1f, d.Length());
                stick.SetAxes(dir.X, dir.Z);
                scene.Frame(Frame);
            }
        stick.SetAxes(0, 0);
        scene.Frame(Frame);
    }

    private static List<T> FindAll<T>(Scene scene) where T : class
    {
        var list = new List<T>();
        scene.FindComponents(list);
        return list;
    }
}
