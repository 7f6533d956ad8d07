using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Core;
using Digsite.Game.Players;
using Digsite.Game.Stacking;
using Digsite.Game.Stations;
using Digsite.Game.Terrain;

namespace Digsite.Game.Autoplay;

/// <summary>
/// What the bot knows of the game, read from the scene as a player reads the screen: where the player
/// stands, the balances, the sand still whole, the pieces lying about and the stations. It only reads;
/// every list is refilled in scene order, so two runs of one game see the same things in the same order.
/// </summary>
internal sealed class BotWorld
{
    private readonly Scene scene;

    public BotWorld(Scene scene)
    {
        this.scene = scene;
        Ground = new BotGround(this);
    }

    /// <summary>Straight-line walkability over the grid and the sand.</summary>
    public BotGround Ground { get; }

    public Scene Scene => scene;
    public Player? Player { get; private set; }
    public Health? PlayerHealth { get; private set; }
    public GameManager? Manager { get; private set; }

    public bool Ready => Player.Exists() && Manager.Exists();
    public bool PlayerDead => PlayerHealth is { isDead: true } || Player is null || !Player.IsActiveAndEnabled;
    public Vector3 PlayerPosition => Player!.Transform.Position with { Y = 0f };
    public int Rock => Manager!.rockBalance;
    public int Gold => Manager!.goldBalance;

    /// <summary>Gold pieces on the player's back (a piece a station has thrown is listed until its transfer ends).</summary>
    public int CarriedGold { get; private set; }

    /// <summary>Places at mines and drills that no worker has taken or is walking to.</summary>
    public int WorkerPlaces { get; private set; }

    /// <summary>Places in the warriors' formation.</summary>
    public int WarriorPoints => Manager!.warriorWaitingPoints.Length;

    /// <summary>Where the player stood when the bot took over: a quiet place to wait, away from the mine.</summary>
    public Vector3 RestPoint { get; private set; }

    /// <summary>Sand fields, each with the blocks that would still throw a clod.</summary>
    public readonly List<DestructibleTerrain> Fields = new();

    /// <summary>Clods on the ground that nobody has touched yet.</summary>
    public readonly List<Vector3> Clods = new();

    /// <summary>Gold pieces lying where the player can pick them up.</summary>
    public readonly List<Vector3> LooseGold = new();

    public readonly List<ConstructionOpener> Openers = new();

    /// <summary>Rocks that dent, in scene order.</summary>
    public readonly List<MeshDeformer> Rocks = new();

    /// <summary>The kiosk that sells workers, once the level has one.</summary>
    public UpgradeMachine? Machine { get; private set; }

    public Inhibitor? Inhibitor { get; private set; }

    /// <summary>The warrior forge, once the level has one.</summary>
    public ForceController? Forge { get; private set; }

    /// <summary>The minion store, once its building stands.</summary>
    public MinionStore? Store { get; private set; }

    /// <summary>Places at drills that no worker has taken or is walking to.</summary>
    public int DrillPlaces { get; private set; }

    /// <summary>The player's warriors still standing.</summary>
    public int Warriors { get; private set; }

    /// <summary>True when something in the level turns gold into warriors.</summary>
    public bool CanForge => Forge is not null;

    /// <summary>True while the player's sword is out at an enemy.</summary>
    public bool Swinging => Player is { } p && p.target.Exists();

    /// <summary>The player's health as a share of its full health.</summary>
    public float PlayerHealthShare => PlayerHealth is { maxHealth: > 0f } h ? h.health / h.maxHealth : 1f;

    /// <summary>Living enemies, with their positions.</summary>
    public readonly List<Health> Enemies = new();

    /// <summary>Finds the player and the game manager; false until the level has them.</summary>
    public bool TryBind()
    {
        if (Ready) return true;
        var playerObject = scene.FindWithTag(Tags.Player);
        Player = playerObject?.GetComponent<Player>();
        PlayerHealth = playerObject?.GetComponent<Health>();
        // Not GameManager.Instance: asking it before the level exists would log an error.
        Manager = scene.FindComponent<GameManager>();
        if (Ready) RestPoint = PlayerPosition;
        return Ready;
    }

    /// <summary>Reads the scene again; the bot does this a few times a second, not every frame.</summary>
    public void Refresh(double now)
    {
        // Stations and fields come and go rarely (an opened building, a fallen wall): a look once a second.
        if (now >= nextSurvey)
        {
            nextSurvey = now + SurveySeconds;
            Survey();
        }
        ReadClods();
        ReadGold();
        ReadEnemies();
        ReadWarriors();
        ReadGoldUses();
    }

    private const double SurveySeconds = 1.0;
    private double nextSurvey;

    private void Survey()
    {
        Fields.Clear();
        Fields.AddRange(scene.ActiveComponents<DestructibleTerrain>());
        Openers.Clear();
        Openers.AddRange(scene.ActiveComponents<ConstructionOpener>());
        Rocks.Clear();
        foreach (var r in scene.ActiveComponents<MeshDeformer>())
            if (r.Tag == Tags.DeformableMesh) Rocks.Add(r);
        Machine = First(scene.ActiveComponents<UpgradeMachine>());
        Inhibitor = First(scene.ActiveComponents<Inhibitor>());
        Forge = First(scene.ActiveComponents<ForceController>());
        Store = First(scene.ActiveComponents<MinionStore>());
    }

    private static T? First<T>(ComponentList<T> list) where T : Component => list.Count > 0 ? list[0] : null;

    private void ReadClods()
    {
        Clods.Clear();
        foreach (var d in scene.ActiveComponents<Dirt>())
        {
            if (d.Collected) continue;
            // The clod's trigger comes on when it lands; until then it cannot be picked up.
            var box = d.GetComponentInChildren<Collider>();
            if (box is null || !box.Enabled) continue;
            Clods.Add(d.Transform.Position with { Y = 0f });
        }
    }

    private void ReadGold()
    {
        LooseGold.Clear();
        var keeper = Player!.objectKeeper;
        foreach (var g in scene.ActiveComponents<Stackable>())
        {
            if (keeper is not null && g.Transform.Parent == keeper) continue;
            var box = g.GetComponent<BoxCollider>();
            if (box is null || !box.Enabled) continue;
            LooseGold.Add(g.Transform.Position with { Y = 0f });
        }
    }

    private void ReadEnemies()
    {
        Enemies.Clear();
        var list = Manager!.enemies;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.Exists()) continue;
            var h = e.GetComponent<Health>();
            if (h is null || h.isDead || !h.Enabled) continue;
            Enemies.Add(h);
        }
    }

    private void ReadGoldUses()
    {
        int carried = 0;
        var keeper = Player!.objectKeeper;
        foreach (var s in Player.stackableObjects)
            if (s.Exists() && s.Transform.Parent == keeper) carried++;
        CarriedGold = carried;
        int places = 0;
        foreach (var m in Manager!.mineControllers) places += Math.Max(0, m.maxMinion - m.myMinions.Count - m.minionsOnTheWay.Count);
        int drills = 0;
        foreach (var d in Manager.drillControllers) drills += Math.Max(0, d.maxMinion - d.myMinions.Count - d.minionsOnTheWay.Count);
        WorkerPlaces = places + drills;
        DrillPlaces = drills;
    }

    private void ReadWarriors()
    {
        int n = 0;
        foreach (var w in Player!.myWarriors)
            if (w.Exists() && w.GetComponent<Health>() is { isDead: false }) n++;
        Warriors = n;
    }

    /// <summary>True when one of the player's warriors is after <paramref name="enemy"/> within <paramref name="range"/>.</summary>
    public bool Chased(Health enemy, float range)
    {
        var at = enemy.Transform.Position;
        foreach (var w in Player!.myWarriors)
            if (w.Exists() && w.myTarget == enemy.Transform && Vector3.DistanceSquared(w.Transform.Position, at) < range * range) return true;
        return false;
    }

    /// <summary>Where the warriors after an enemy that hunts the player are, on average; false with none.</summary>
    public bool Pursuers(out Vector3 centre)
    {
        centre = Vector3.Zero;
        int n = 0;
        foreach (var w in Player!.myWarriors)
        {
            if (!w.Exists() || !w.myTarget.Exists() || w.myTarget!.SceneObject.GetComponent<Enemy>() is not { Enabled: true } e || e.target != Player.Transform) continue;
            centre += w.Transform.Position with { Y = 0f };
            n++;
        }
        if (n > 0) centre /= n;
        return n > 0;
    }

    /// <summary>True when <paramref name="enemy"/> strikes a warrior that fights no enemy, and so stands and takes it.</summary>
    public bool PreysOnIdle(Health enemy) =>
        enemy.GetComponent<Enemy>() is { target: { } t } && t != Player!.Transform && t.Exists()
        && t.SceneObject.GetComponent<WarriorController>() is { } w && !w.myTarget.Exists();

    /// <summary>True when <paramref name="enemy"/> is after the player rather than a warrior.</summary>
    public bool Hunts(Health enemy) => enemy.GetComponent<Enemy>() is { } e && e.target == Player!.Transform;

    private readonly List<BoxCollider> boxes = new();

    /// <summary>Half the width of the player's own trigger box, and a little room past it.</summary>
    private const float PlayerReach = 1.5f, PadMargin = 0.3f;

    /// <summary>
    /// The pads the player should walk around on the way to <paramref name="goal"/>: those of stations that
    /// would take what it carries unasked (gold at the forge and the store, rock at the Inhibitor), all but the
    /// one the goal is about.
    /// </summary>
    public void Pads(Component? goal, BotDetours into)
    {
        into.Clear();
        if (CarriedGold > 0)
        {
            AddPad(Forge, goal, into);
            AddPad(Store, goal, into);
        }
        if (Rock > 0) AddPad(Inhibitor, goal, into);
    }

    private void AddPad(Component? station, Component? goal, BotDetours into)
    {
        if (station is null || ReferenceEquals(station, goal) || !station.IsActiveAndEnabled) return;
        boxes.Clear();
        station.SceneObject.GetComponents(boxes);
        foreach (var b in boxes)
        {
            if (!b.IsTrigger) continue;
            var bounds = b.Bounds;
            into.Add(bounds.Center with { Y = 0f }, MathF.Max(bounds.Extents.X, bounds.Extents.Z) + PlayerReach + PadMargin);
        }
        boxes.Clear();
    }

    /// <summary>Where the player should stand to be inside a station's trigger: its centre on the ground.</summary>
    public Vector3 ZoneOf(Component station)
    {
        boxes.Clear();
        station.SceneObject.GetComponents(boxes);
        foreach (var b in boxes)
            if (b.IsTrigger) return b.Bounds.Center with { Y = 0f };
        return station.Transform.Position with { Y = 0f };
    }
}
