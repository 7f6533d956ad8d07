using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Core;
using Digsite.Game.Players;
using Digsite.Game.Stacking;
using Digsite.Game.Terrain;

namespace Digsite.Tests.Game;

/// <summary>Small headless scenes: the two singletons, a bare player, an enemy with health, gold pieces.</summary>
internal sealed class GameFixture
{
    public const float Frame = 1f / 60f;

    public Scene Scene { get; } = new();
    public GameManager Manager { get; }
    public CanvasManager Hud { get; }
    public Text RockLabel { get; }
    public Text GoldLabel { get; }

    public GameFixture(int rock = 0, int gold = 0)
    {
        using var batch = Scene.Batch();
        var gm = Scene.CreateObject("GameManager");
        Manager = gm.AddComponent(new GameManager { rockBalance = rock, goldBalance = gold });
        var hud = Scene.CreateObject("HUD");
        hud.AddComponent<Canvas>();
        RockLabel = Scene.CreateObject("Rock", hud.Transform).AddComponent(new Text { Value = "rock?" });
        GoldLabel = Scene.CreateObject("Gold", hud.Transform).AddComponent(new Text { Value = "gold?" });
        Hud = hud.AddComponent(new CanvasManager { rockBalanceText = RockLabel, goldBalanceText = GoldLabel });
    }

    /// <summary>A player as the level builds it, minus the looks: body, trigger box, movement, health, player.</summary>
    public Player AddPlayer(Vector3 position = default, float speed = 2f)
    {
        using var batch = Scene.Batch();
        var root = Scene.CreateObject("Player", position);
        root.Tag = "Player";
        root.AddComponent(new RigidBody { FreezeRotation = true });
        root.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2) });
        var animator = root.AddComponent<Animator>();
        root.AddComponent(new PlayerMovement { speed = speed, joystick = Scene.Input.Joystick });
        var keeper = Scene.CreateObject("ObjectKeeper", new Vector3(0, 1.2f, -0.6f), root.Transform);
        var sword = Scene.CreateObject("Kilic", root.Transform);
        sword.SetActive(false);
        var bar = AddHealthBar(root);
        root.AddComponent(new Health { isPlayer = true, canvas = bar.holder, healthbarFill = bar.fill });
        var levelCanvas = Scene.CreateObject("LevelCanvas", root.Transform);
        levelCanvas.Transform.LocalScale = new Vector3(2, 2, 2);
        var level = Scene.CreateObject("LevelText", levelCanvas.Transform).AddComponent(new Text { Value = "Lv. 54" });
        var particle = Scene.CreateObject("LevelParticle", root.Transform);
        var powerUp = Scene.CreateObject("PowerUp", root.Transform);
        powerUp.Transform.LocalScale = Vector3.Zero;
        var tool = Scene.CreateObject("Tool", root.Transform);
        tool.Tag = "Deformer";
        var deformer = tool.AddComponent(new RuntimeCircleClipper { player = root });
        return root.AddComponent(new Player
        {
            objectKeeper = keeper.Transform,
            kilic = sword,
            animator = animator,
            levelText = level,
            levelParticle = particle,
            powerUpText = powerUp.Transform,
            deformer = deformer,
        });
    }

    /// <summary>An enemy-tagged character with health and one ragdoll bone below it.</summary>
    public Health AddEnemy(string name, Vector3 position, string tag = "Enemy", float maxHealth = 1f)
    {
        using var batch = Scene.Batch();
        var root = Scene.CreateObject(name, position);
        root.Tag = tag;
        root.AddComponent(new RigidBody());
        root.AddComponent(new BoxCollider());
        root.AddComponent<Animator>();
        var bone = Scene.CreateObject(name + "Bone", new Vector3(0, 1, 0), root.Transform);
        bone.AddComponent(new RigidBody());
        bone.AddComponent(new CapsuleCollider());
        var bar = AddHealthBar(root);
        return root.AddComponent(new Health { isEnemy = tag == "Enemy", maxHealth = maxHealth, canvas = bar.holder, healthbarFill = bar.fill });
    }

    /// <summary>A gold piece lying free with its trigger box on.</summary>
    public Stackable AddGold(Vector3 position)
    {
        using var batch = Scene.Batch();
        var piece = Scene.CreateObject("Gold", position);
        piece.AddComponent(new BoxCollider { IsTrigger = true });
        return piece.AddComponent(new Stackable { stackType = StackableType.Gold });
    }

    private (Transform holder, Image fill) AddHealthBar(SceneObject owner)
    {
        var holder = Scene.CreateObject("HealthCanvas", new Vector3(0, 2.4f, 0), owner.Transform);
        holder.AddComponent(new Canvas { Mode = CanvasMode.World });
        var fill = Scene.CreateObject("Fill", holder.Transform).AddComponent<Image>();
        return (holder.Transform, fill);
    }

    public void Run(int frames = 1) => Scene.Run(frames, Frame);

    public void RunSeconds(float seconds) => Scene.RunSeconds(seconds, Frame);

    public static void Enter(Component receiver, Collider other) => ((Component)receiver).OnTriggerEnter(other);

    public static void Leave(Component receiver, Collider other) => ((Component)receiver).OnTriggerLeave(other);

    public static Collider ColliderOf(Component c) => c.GetComponent<Collider>()!;
}
