/*
 * Sets up the small world in which spawner and kiosk tests run. The constructor creates the
 * ground, the spawn point and a spawner with worker and warrior templates on top of a GameFixture.
 * Tests then add mines, drills, players or idle workers, advance time with Run, RunSeconds or
 * RunUntil, and inspect the result through Workers and the static helpers. Mines and drills join
 * the manager's lists in the order they are added, unless register is false.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Players;
using Digsite.Game.Stacking;
using Digsite.Game.Workers;
using Digsite.Tests.Game;

namespace Digsite.Tests.Workers;

/// <summary>
/// A flat walkable field with the two singletons, a minion spawner, and mines and drills added on demand,
/// each with its stop point, work points, slots and labels as the level wires them.
/// </summary>
internal sealed class WorkersFixture
{
    public readonly GameFixture Game;
    public readonly MinionSpawner Spawner;
    public readonly Transform SpawnPoint;

    public Scene Scene => Game.Scene;
    public GameManager Manager => Game.Manager;

    public WorkersFixture(int gold = 0, float stoppingDistance = 0.5f, float speed = 4f)
    {
        // Must come first, because Scene and Manager only forward to Game and are used from the
        // next line on.
        Game = new GameFixture(gold: gold);
        using var batch = Scene.Batch();
        Scene.CreateObject("Ground").AddComponent(new NavSurface { Size = new Vector2(40, 40) });
        SpawnPoint = Scene.CreateObject("WorkerSpawnPoint", new Vector3(0, 0, -10)).Transform;
        Manager.workerSpawnPoint = SpawnPoint;
        var worker = WorkerTemplate(stoppingDistance, speed);
        var warrior = new Template("Warrior", root => root.AddComponent<WarriorController>());
        Spawner = Scene.CreateObject("MinionSpawner").AddComponent(new MinionSpawner { newMinionPrefab = worker, warriorPrefab = warrior });
    }

    /// <summary>A worker as the game needs one: agent, animator with the work layer, a hidden pickaxe and a collider.</summary>
    public static Template WorkerTemplate(float stoppingDistance, float speed) => new("Worker", root =>
    {
        root.AddComponent(new CapsuleCollider { IsTrigger = true, Height = 1.8f, Radius = 0.35f });
        var agent = root.AddComponent(new NavAgent { StoppingDistance = stoppingDistance, Speed = speed });
        var animator = root.AddComponent(new Animator { Controller = Clips.Worker });
        var pickaxe = root.Scene.CreateObject("Pickaxe", root.Transform);
        pickaxe.SetActive(false);
        // Added last, since it takes the agent, animator and pickaxe built above. The agent
        // reference is also what lets tests tell these workers from idle ones.
        root.AddComponent(new MinionController { navMeshAgent = agent, animator = animator, pickaxe = pickaxe });
    });

    /// <summary>
    /// Builds a mine with three work points and three gold slots, of which the first freeSlots are
    /// empty. With register false the manager does not list it, so it has to be handed to the
    /// spawner directly.
    /// </summary>
    public MineController AddMine(Vector3 at, int freeSlots = 3, int multiplier = 1, bool register = true)
    {
        using var batch = Scene.Batch();
        var root = Scene.CreateObject("Mine", at);
        // Positions are relative to the mine: one placed at z = 5 has its stop point at z = 3.
        var stop = Scene.CreateObject("StopPoint", new Vector3(0, 0, -2), root.Transform).Transform;
        var work = new Transform[3];
        // Here i - 1 spreads the points over x = -1, 0 and 1, nearer to the mine than the stop
        // point.
        for (int i = 0; i < 3; i++) work[i] = Scene.CreateObject("WorkPoint", new Vector3(i - 1, 0, -1.2f), root.Transform).Transform;
        var slots = Scene.CreateObject("GoldPoints", new Vector3(3, 0, 0), root.Transform);
        var points = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            points[i] = Scene.CreateObject("Slot", new Vector3(0, 0, i), slots.Transform);
            // Occupies the slots from freeSlots upward with a child object. With freeSlots = 1,
            // slot 0 stays empty and slots 1 and 2 are filled; with 3 or more none is.
            if (i >= freeSlots) Scene.CreateObject("Taken", points[i].Transform);
        }
        var (_, label) = CountPanel(root.Transform, "0/3");
        var mine = root.AddComponent(new MineController
        {
            goldObject = MineGold,
            goldPoints = slots.AddComponent(new GoldPoints { points = points }),
            stopPoint = stop,
            workPoints = work,
            minionNumberText = label,
            multiplier = multiplier,
        });
        if (register) Manager.mineControllers.Add(mine);
        return mine;
    }

    public DrillController AddDrill(Vector3 at, int multiplier = 5, bool register = true)
    {
        using var batch = Scene.Batch();
        var root = Scene.CreateObject("Drill", at);
        var stop = Scene.CreateObject("StopPoint", new Vector3(0, 0, -1.5f), root.Transform).Transform;
        var (_, label) = CountPanel(root.Transform, "0/1");
        var holder = Scene.CreateObject("IndicatorHolder", new Vector3(0, 2, 0), root.Transform);
        holder.Transform.LocalScale = new Vector3(0.01f);
        var indicator = Scene.CreateObject("Indicator", holder.Transform);
        // Hidden before the drill is created, so the drill starts with its indicator off.
        indicator.SetActive(false);
        var drill = root.AddComponent(new DrillController
        {
            stopPoint = stop,
            minionNumberText = label,
            dirtNumberCanvas = indicator.Transform,
            multiplier = multiplier,
            drillAnimator = root.AddComponent(new Animator { Controller = Clips.DrillMachine }),
        });
        // The order of adding matters: the spawner tests expect the first drill added to be served
        // before the second.
        if (register) Manager.drillControllers.Add(drill);
        return drill;
    }

    /// <summary>
    /// Nests the label in a panel inside a world canvas above the owner. The text is only the
    /// starting value, such as "0/3" for a mine or "0/1" for a drill.
    /// </summary>
    private (SceneObject panel, Text label) CountPanel(Transform owner, string text)
    {
        var canvas = Scene.CreateObject("CountCanvas", new Vector3(0, 3, 0), owner);
        canvas.AddComponent(new Canvas { Mode = CanvasMode.World });
        var panel = Scene.CreateObject("CountPanel", canvas.Transform);
        panel.AddComponent<Image>();
        var label = Scene.CreateObject("Count", panel.Transform).AddComponent(new Text { Value = text });
        return (panel, label);
    }

    /// <summary>The mine's gold piece: the player picks it up by its trigger box, off until it lands.</summary>
    public static readonly Template MineGold = new("MineGold", root =>
    {
        root.AddComponent(new BoxCollider { IsTrigger = true, Enabled = false });
        root.AddComponent(new Stackable { stackType = StackableType.Gold });
    });

    /// <summary>A worker standing where it was made, not walking: for mines and drills that are fed by hand.</summary>
    public MinionController IdleWorker(Vector3 at)
    {
        using var batch = Scene.Batch();
        // The controller is added bare, so navMeshAgent is null. Do not pass such a worker to
        // Working, which reads the agent without a null check.
        return Scene.CreateObject("IdleWorker", at).AddComponent<MinionController>();
    }

    public void Run(int frames = 1) => Game.Run(frames);

    public void RunSeconds(float seconds) => Game.RunSeconds(seconds);

    /// <summary>Runs until <paramref name="done"/> holds, at most <paramref name="seconds"/>; true when it did.</summary>
    public bool RunUntil(Func<bool> done, float seconds)
    {
        // The condition is tested before each frame and once more after the last, so one met by
        // the final frame still counts. Ten seconds allow 600 frames; zero seconds run none and
        // test the condition once.
        for (int i = 0; i < seconds * 60; i++)
        {
            if (done()) return true;
            Run();
        }
        return done();
    }

    /// <summary>Workers in the scene, in creation order.</summary>
    public List<MinionController> Workers()
    {
        var list = new List<MinionController>();
        Scene.FindComponents(list);
        return list;
    }

    /// <summary>
    /// Holds once a worker has reached its goal and its agent is off. It does not prove that the
    /// place took the worker: one refused by a full drill passes too, so tests also check
    /// myMinions.
    /// </summary>
    public static bool Working(MinionController w) => w.myDestination == Destination.StopAction && !w.navMeshAgent!.Enabled;

    /// <summary>
    /// The tolerance limits the straight distance between the two vectors, not each component.
    /// Angles are not wrapped, so 0 and 360 degrees count as far apart.
    /// </summary>
    public static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Yaw difference in degrees, wrapped into [0, 180].</summary>
    public static float YawGap(Quaternion a, Quaternion b)
    {
        // Turns the forward axis by each rotation and takes the yaw from its X and Z, which leaves
        // pitch out of the comparison.
        var fa = Vector3.Transform(Vector3.UnitZ, a);
        var fb = Vector3.Transform(Vector3.UnitZ, b);
        float da = MathF.Atan2(fa.X, fa.Z), db = MathF.Atan2(fb.X, fb.Z);
        float d = MathF.Abs(da - db) * 180f / MathF.PI;
        // Yaws of 170 and -170 differ by 340, which becomes the short way round, 360 - 340 = 20.
        return d > 180 ? 360 - d : d;
    }

    public Player AddPlayer(Vector3 at) => Game.AddPlayer(at);
}
