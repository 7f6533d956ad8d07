using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Core;
using Digsite.Game.Players;
using Digsite.Tests.Game;

namespace Digsite.Tests.Combat;

/// <summary>
/// A flat walkable field with the game manager, the HUD and a bare player, plus warriors and enemies as
/// the templates build them minus the looks: tag, kinematic body, box, agent, bare animator, health with
/// its kind flag, and the behaviour. Bare animators play nothing, so a test deals each hit itself.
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
        Scene.CreateObject("Ground").AddComponent(new NavSurface { Size = new Vector2(60, 60), CellSize = 0.25f, AgentRadius = 0.3f });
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
        using var batch = Scene.Batch();
        var (root, agent, animator) = Character("Warrior" + index, Tags.Minion, at, 3.5f, 0.5f);
        var bar = HealthBar(root);
        root.AddComponent(new Health { isMinion = true, maxHealth = maxHealth, canvas = bar.holder, healthbarFill = bar.fill });
        var warrior = root.AddComponent(new WarriorController { navMeshAgent = agent, animator = animator, index = index, isSpawned = spawned });
        Player.AddWarrior(warrior);
        return warrior;
    }

    /// <summary>An enemy as the waves create it; <see cref="Enemy.Init"/> is left to the test.</summary>
    public Enemy AddEnemy(Vector3 at, string name = "Enemy", float maxHealth = 1f)
    {
        using var batch = Scene.Batch();
        var (root, agent, animator) = Character(name, Tags.Enemy, at, Fighters.ChaseSpeed, 0f);
        var bar = HealthBar(root);
        root.AddComponent(new Health { isEnemy = true, maxHealth = maxHealth, canvas = bar.holder, healthbarFill = bar.fill });
        return root.AddComponent(new Enemy { agent = agent, animator = animator });
    }

    /// <summary>A standing target with health only, tagged like a warrior; it never fights back.</summary>
    public Health AddDummy(Vector3 at, float maxHealth = 1f) => Game.AddEnemy("Dummy", at, Tags.Minion, maxHealth);

    /// <summary>The enemy template of <see cref="AddEnemy"/>, for the spawner.</summary>
    public Template EnemyTemplate => new("Enemy", root =>
    {
        root.Name = "Enemy";
        var (_, agent, animator) = Character(root, Tags.Enemy, Fighters.ChaseSpeed, 0f);
        var bar = HealthBar(root);
        root.AddComponent(new Health { isEnemy = true, canvas = bar.holder, healthbarFill = bar.fill });
        root.AddComponent(new Enemy { agent = agent, animator = animator });
    });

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

    private (SceneObject root, NavAgent agent, Animator animator) Character(string name, string tag, Vector3 at, float speed, float stopping) =>
        Character(Scene.CreateObject(name, at), tag, speed, stopping);

    private static (SceneObject root, NavAgent agent, Animator animator) Character(SceneObject root, string tag, float speed, float stopping)
    {
        root.Tag = tag;
        root.AddComponent(new RigidBody { FreezeRotation = true, UseGravity = false, LinearDamping = 2f });
        root.AddComponent(new BoxCollider { Center = new Vector3(0, 0.9f, 0), Size = new Vector3(0.6f, 1.8f, 0.5f) });
        var animator = root.AddComponent<Animator>();
        var agent = root.AddComponent(new NavAgent { Speed = speed, StoppingDistance = stopping, Radius = 0.3f });
        return (root, agent, animator);
    }

    private static (Transform holder, Image fill) HealthBar(SceneObject owner)
    {
        var holder = owner.Scene.CreateObject("HealthCanvas", new Vector3(0, 2.4f, 0), owner.Transform);
        holder.AddComponent(new Canvas { Mode = CanvasMode.World });
        var fill = owner.Scene.CreateObject("Fill", holder.Transform).AddComponent<Image>();
        return (holder.Transform, fill);
    }
}
