using System.Numerics;
using BenchmarkDotNet.Attributes;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Players;

namespace Digsite.Bench;

/// <summary>
/// The first level with a wave in full fight: 20 warriors at their waiting points, 7 enemies each paired
/// with a warrior and in reach of it, and the player, all with agents, animators and kinematic bones.
/// </summary>
internal sealed class CombatLevel
{
    public const int Warriors = 20, Enemies = 7;

    public Scene Scene { get; } = new(seed: 5);
    public List<Health> WarriorSide { get; } = new();
    public List<Health> EnemySide { get; } = new();

    /// <summary>Hit points nobody runs out of by fighting, so the fight goes on until a side is felled.</summary>
    private const float Endless = 1e9f;

    public CombatLevel()
    {
        FirstLevel.Build(Scene);
        var manager = GameManager.Instance!;
        manager.tutorialWall!.SetActive(false);
        var player = Scene.Find(ObjectNames.Player)!.GetComponent<Player>()!;
        WarriorSide.Add(player.GetComponent<Health>()!);
        var warriorTemplate = WarriorTemplate.Create();
        var enemyTemplate = EnemyTemplate.Create();
        for (int i = 0; i < Warriors; i++)
        {
            var at = manager.warriorWaitingPoints[i].Transform.Position;
            var w = Scene.Instantiate(warriorTemplate, at, Quaternion.Identity).GetComponent<WarriorController>()!;
            w.index = i;
            w.isSpawned = true;
            player.AddWarrior(w);
            WarriorSide.Add(Tough(w));
        }
        for (int i = 0; i < Enemies; i++)
        {
            var at = manager.warriorWaitingPoints[i].Transform.Position + new Vector3(0.5f, 0f, 2.5f);
            var e = Scene.Instantiate(enemyTemplate, at, Quaternion.Identity).GetComponent<Enemy>()!;
            e.Init(i, player);
            EnemySide.Add(Tough(e));
        }
        Scene.RunSeconds(3f, 1f / 60f);
        // Measure the fight the summary names, not a walk: every enemy must be striking its warrior by now.
        foreach (var h in EnemySide)
        {
            var e = h.GetComponent<Enemy>()!;
            if (e.target is null || Vector3.Distance(e.Transform.Position, e.target.Position) > 1.75f)
                throw new InvalidOperationException($"{e.Name} is not in reach of its warrior after the set-up.");
        }
    }

    private static Health Tough(Component c)
    {
        var h = c.GetComponent<Health>()!;
        h.maxHealth = Endless;
        return h;
    }

    /// <summary>One frame with one physics step: the frames a 60 Hz display sees most.</summary>
    public void Frame() => Scene.Frame(Scene.Time.StepTime);

    public static void Fell(List<Health> side)
    {
        foreach (var h in side) h.TakeDamage(2f * Endless);
    }
}

/// <summary>One frame of a wave in full fight. Nobody dies, so it must not allocate.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class CombatFightBenchmarks
{
    private CombatLevel level = null!;

    [GlobalSetup]
    public void Setup() => level = new CombatLevel();

    [Benchmark]
    public void FightFrame() => level.Frame();
}

/// <summary>
/// <see cref="FallFrame"/>: the frame in which a whole side dies at once and its first ragdoll step runs
/// (the 7 enemies, or the 20 warriors and the player). <see cref="FallingFrame"/>: a frame a few steps
/// later, every ragdoll of that side awake and falling. Each iteration needs a fresh level; the global
/// set-up plays falls first so the measured frame runs optimised code, as in a game long in play. Each of
/// them plays on for a few seconds: the solver's loops over a pile of ragdolls are otherwise still
/// unoptimised code after a dozen short falls, which made a third of the measured frames about 1 ms slower.
/// Forty of them: the JIT goes on compiling hotter versions of the death's and the level building's code
/// until about the thirtieth fall (each iteration builds a level again, which a game never does), and with
/// six the twenty measured frames ran beside it, about a quarter slower and more spread.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 20, invocationCount: 1)]
public class CombatFallBenchmarks
{
    private CombatLevel level = null!;

    [Params("Enemies", "Warriors")]
    public string Side = "Enemies";

    private const int WarmUpFalls = 40;

    private List<Health> Fallen => Side == "Enemies" ? level.EnemySide : level.WarriorSide;

    [GlobalSetup]
    public void WarmUp()
    {
        for (int round = 0; round < WarmUpFalls; round++)
        {
            level = new CombatLevel();
            CombatLevel.Fell(Fallen);
            for (int i = 0; i < 150; i++) level.Frame();
        }
    }

    [IterationSetup(Target = nameof(FallFrame))]
    public void SetupFall() => level = new CombatLevel();

    [Benchmark]
    public void FallFrame()
    {
        CombatLevel.Fell(Fallen);
        level.Frame();
    }

    [IterationSetup(Target = nameof(FallingFrame))]
    public void SetupFalling()
    {
        level = new CombatLevel();
        CombatLevel.Fell(Fallen);
        for (int i = 0; i < 5; i++) level.Frame();
    }

    [Benchmark]
    public void FallingFrame() => level.Frame();
}

/// <summary>
/// A lost wave: the warriors and the player lie dead, and the enemies that went for the player look for a
/// new target every frame, for good. It must not allocate.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class CombatIdleBenchmarks
{
    private CombatLevel level = null!;

    [GlobalSetup]
    public void Setup()
    {
        level = new CombatLevel();
        CombatLevel.Fell(level.WarriorSide);
        // Paired with the player instead of a warrior, as the enemies past the warriors' count are.
        var player = level.WarriorSide[0].Transform;
        foreach (var h in level.EnemySide) h.GetComponent<Enemy>()!.target = player;
        level.Scene.RunSeconds(4f, 1f / 60f);
    }

    [Benchmark]
    public void IdleFrame() => level.Frame();
}
