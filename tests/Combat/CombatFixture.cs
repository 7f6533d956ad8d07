using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Core;
using Digsite.Game.Players;
using Digsite.Tests.Game;

namespace Digsite.Tests.Combat;

/// <summary>
/// A flat walkable field with the game manager, the HUD and the level's player, plus warriors and enemies
/// copied from the level's own templates with their animators' controllers taken out: nothing plays, the
/// animators keep the values the behaviour sets, and a test counts the attacks and deals each hit itself.
/// </summary>
internal sealed class CombatFixture
{
    public const float Frame = GameFixture.Frame;

    public GameFixture Game { get; } = new();
    public Scene Scene => Game.Scene;
    public GameManager Manager => Game.Manager;
    public Player Player { get; }

    public CombatFixture(Vector3 playerAt = default)
    {
        Scene.CreateObject("Ground").AddComponent(new NavSurface { Size = new Vector2(60, 60), CellSize = 0.25f, AgentRadius = 0.4f });
        Player = Game.AddPlayer(playerAt);
    }

    /// <summary>Waiting points at the given places, registered on the game manager.</summary>
    public SceneObject[] WaitingPoints(params Vector3[] at)
    {
        var points = new SceneObject[at.Length];
        for (int i = 0; i < at.Length; i++) points[i] = Scene.CreateObject("WarriorWait" + i, at[i]);
        Manager.warriorWaitingPoints = points;
        return points;
    }

    /// <summary>A warrior of the player's, added to its warriors like a forged one.</summary>
    public WarriorController AddWarrior(Vector3 at, int index = 0, bool spawned = false, float maxHealth = 1f)
    {
        var warrior = Copy<WarriorController>(Game.Templates.Warrior, at, "Warrior" + index, maxHealth);
        warrior.index = index;
        warrior.isSpawned = spawned;
        Player.AddWarrior(warrior);
        return warrior;
    }

    /// <summary>An enemy as the waves create it; <see cref="Enemy.Init"/> is left to the test.</summary>
    public Enemy AddEnemy(Vector3 at, string name = "Enemy", float maxHealth = 1f) =>
        Copy<Enemy>(Game.Templates.Enemy, at, name, maxHealth);

    /// <summary>A standing target with health only, tagged like a warrior; it never fights back.</summary>
    public Health AddDummy(Vector3 at, float maxHealth = 1f) => Game.AddEnemy("Dummy", at, Tags.Minion, maxHealth);

    private T Copy<T>(Template template, Vector3 at, string name, float maxHealth) where T : Component
    {
        var root = Scene.Instantiate(template, at);
        root.Name = name;
        root.GetComponent<Health>()!.maxHealth = maxHealth;
        root.GetComponent<Animator>()!.Controller = null;
        return root.GetComponent<T>()!;
    }

    public void Run(int frames = 1) => Scene.Run(frames, Frame);

    public void RunSeconds(float seconds) => Scene.RunSeconds(seconds, Frame);

    /// <summary>Runs frame by frame until <paramref name="done"/> holds; false when the time ran out first.</summary>
    public bool RunUntil(Func<bool> done, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Scene.Frame(Frame);
        }
        return done();
    }

    /// <summary>True once, when the animator's "attack" trigger has been fired since the last look; clears it.</summary>
    public static bool TookAttack(Animator animator)
    {
        if (!animator.IsTriggerSet(AnimParams.Attack)) return false;
        animator.ResetTrigger(AnimParams.Attack);
        return true;
    }

    public static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
