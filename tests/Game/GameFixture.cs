using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Players;
using Digsite.Game.Stacking;

namespace Digsite.Tests.Game;

/// <summary>
/// Small headless scenes: the two singletons (game manager and the level's HUD) and, on request, the
/// level's own player, training dummies and gold pieces, each copied from the scene's template set.
/// </summary>
internal sealed class GameFixture
{
    public const float Frame = 1f / 60f;

    public Scene Scene { get; } = new();
    public GameManager Manager { get; }
    public CanvasManager Hud { get; }
    public Text RockLabel { get; }
    public Text GoldLabel { get; }

    /// <summary>The templates the level builds with, one set for this scene.</summary>
    public GameTemplates Templates { get; }

    public GameFixture(int rock = 0, int gold = 0)
    {
        using var batch = Scene.Batch();
        var gm = Scene.CreateObject("GameManager");
        Manager = gm.AddComponent(new GameManager { rockBalance = rock, goldBalance = gold });
        Hud = Digsite.Game.Level.Hud.Create(Scene);
        RockLabel = Hud.rockBalanceText!;
        GoldLabel = Hud.goldBalanceText!;
        Templates = new GameTemplates(Scene);
    }

    /// <summary>The level's player at <paramref name="position"/>, walking at <paramref name="speed"/>.</summary>
    public Player AddPlayer(Vector3 position = default, float speed = PlayerTemplate.Speed)
    {
        using var batch = Scene.Batch();
        var root = Scene.Instantiate(Templates.Player, position);
        root.GetComponent<PlayerMovement>()!.speed = speed;
        return root.GetComponent<Player>()!;
    }

    /// <summary>
    /// The level's training dummy, renamed and retagged: a rigged character with health, an own box
    /// collider and the ragdoll bones below it (the hips are <see cref="Bones.Hips"/>).
    /// </summary>
    public Health AddEnemy(string name, Vector3 position, string tag = Tags.Enemy, float maxHealth = 1f)
    {
        using var batch = Scene.Batch();
        var root = Scene.Instantiate(Templates.TrainingDummy, position);
        root.Name = name;
        root.Tag = tag;
        var health = root.GetComponent<Health>()!;
        health.maxHealth = maxHealth;
        return health;
    }

    /// <summary>The level's gold piece lying free with its trigger box on.</summary>
    public Stackable AddGold(Vector3 position)
    {
        using var batch = Scene.Batch();
        return Scene.Instantiate(Templates.GoldPiece, position).GetComponent<Stackable>()!;
    }

    public void Run(int frames = 1) => Scene.Run(frames, Frame);

    public void RunSeconds(float seconds) => Scene.RunSeconds(seconds, Frame);

    public static void Enter(Component receiver, Collider other) => ((Component)receiver).OnTriggerEnter(other);

    public static void Leave(Component receiver, Collider other) => ((Component)receiver).OnTriggerLeave(other);

    public static Collider ColliderOf(Component c) => c.GetComponent<Collider>()!;

    /// <summary>The ragdoll's root bone of a character built from the level's rig.</summary>
    public static SceneObject Hips(Component character) => character.SceneObject.FindDescendant(Bones.Hips)!;
}
