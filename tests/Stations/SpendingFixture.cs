using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Core;
using Digsite.Game.Players;
using Digsite.Game.Stacking;
using Digsite.Game.Stations;
using Digsite.Game.Workers;
using Digsite.Tests.Game;
using Digsite.Tests.Workers;

namespace Digsite.Tests.Stations;

/// <summary>
/// The stations that take gold: the level's player with its warrior spawn point and spawn effect, a minion
/// spawner forging the level's warriors, a row of waiting points for them, drills on demand, and gold
/// pieces the player picks up through their own pickup. Stations get no volume of their own, so a test
/// decides exactly when the player stands in one.
/// </summary>
internal sealed class SpendingFixture
{
    public WorkersFixture Work { get; }
    public Scene Scene => Work.Scene;
    public GameManager Manager => Work.Manager;
    public Player Player { get; }
    public Collider PlayerCollider { get; }
    public Transform WarriorSpawnPoint { get; }

    public const int WaitingPoints = 8;

    public SpendingFixture()
    {
        Work = new WorkersFixture();
        Player = Work.AddPlayer(Vector3.Zero);
        PlayerCollider = GameFixture.ColliderOf(Player);
        WarriorSpawnPoint = Scene.CreateObject("WarriorSpawnPoint", new Vector3(-6, 0, 6)).Transform;
        Player.warriorSpawnPoint = WarriorSpawnPoint;
        Player.spawnParticle = Work.Game.Templates.SpawnEffect;
        Work.Spawner.warriorPrefab = Work.Game.Templates.Warrior;
        Manager.warriorWaitingPoints = Enumerable.Range(0, WaitingPoints)
            .Select(i => Scene.CreateObject("WarriorWait" + i, new Vector3(-12 + 2 * i, 0, 12)))
            .ToArray();
        Run();
    }

    /// <summary>Picks up <paramref name="count"/> gold pieces and lets them settle on the back.</summary>
    public List<Stackable> Carry(int count)
    {
        var pieces = new List<Stackable>();
        for (int i = 0; i < count; i++) pieces.Add(PickUp());
        RunSeconds(Stackable.PickupDuration + 0.05f);
        return pieces;
    }

    /// <summary>One gold piece picked up now, still in its flight to the top of the stack.</summary>
    public Stackable PickUp()
    {
        // Far from the player, so only this pickup reaches it.
        var piece = Work.Game.AddGold(new Vector3(30, 0, 30));
        Run();
        GameFixture.Enter(piece, PlayerCollider);
        return piece;
    }

    public ForceController AddForge()
    {
        var root = Scene.CreateObject("Forge", new Vector3(20, 0, 20));
        var goldPoint = Scene.CreateObject("GoldPoint", new Vector3(0, 1, 0), root.Transform).Transform;
        var forge = root.AddComponent(new ForceController { goldPoint = goldPoint });
        Run();
        return forge;
    }

    /// <summary>A store on a construction root whose flag is <paramref name="open"/>, its panel collider off; started.</summary>
    public MinionStore AddStore(bool open = true)
    {
        var root = Scene.CreateObject("Store", new Vector3(-20, 0, 20));
        root.AddComponent(new IsActive { isOpen = open });
        var panel = root.AddComponent(new BoxCollider { IsTrigger = true, Enabled = false });
        var store = root.AddComponent(new MinionStore { panelCollider = panel });
        Run();
        return store;
    }

    /// <summary>Reports the player inside <paramref name="station"/> step after step until its action runs.</summary>
    public void StandUntilAction(Interactable station)
    {
        for (int i = 0; i < 200 && station.canInteract; i++) StationFixture.Stay(station, PlayerCollider);
        Assert.False(station.canInteract, "the station never acted");
    }

    public List<WarriorController> Warriors()
    {
        var list = new List<WarriorController>();
        Scene.FindComponents(list);
        return list;
    }

    /// <summary>Workers the spawner has made (the idle ones a test places by hand have no agent).</summary>
    public int SpawnedWorkers() => Work.Workers().Count(w => w.navMeshAgent is not null);

    public void Run(int frames = 1) => Work.Run(frames);

    public void RunSeconds(float seconds) => Work.RunSeconds(seconds);

    /// <summary>Steps frame by frame for <paramref name="seconds"/>, noting the time, from <paramref name="start"/>, each time <paramref name="count"/> changes.</summary>
    public List<double> TimesOfChange(Func<int> count, double start, float seconds)
    {
        var times = new List<double>();
        int last = count();
        for (int i = 0; i < seconds * 60; i++)
        {
            Run();
            int now = count();
            for (; last != now; last += Math.Sign(now - last)) times.Add(Scene.Time.Now - start);
        }
        return times;
    }
}
