/*
 * Takes a snapshot of a scene's totals by searching it for components at the moment of the call.
 * Read combines scene-wide searches with the balances and lists held by the manager and the
 * player, and a missing source counts as zero. StateHash hashes the result first and then the
 * positions that WalkersWithoutHealth collects.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Players;
using Digsite.Game.Stations;
using Digsite.Game.Workers;

namespace Digsite.Game.Core;

/// <summary>
/// The game's numbers at one moment, read from the scene: balances, constructions, workers, warriors,
/// enemies and the Inhibitor's level. The milestone log's summary and the state hash both use it.
/// </summary>
public readonly record struct GameTally
{
    public int Rock { get; init; }
    public int Gold { get; init; }
    public int OpenConstructions { get; init; }
    public int ClosedConstructions { get; init; }
    public int Workers { get; init; }
    /// <summary>
    /// Sum of the minion lists of the manager's mines and drills, so it is 0 without a manager even
    /// when Workers is not. Two mines with 2 and 1 minions and a drill with 1 give 4.
    /// </summary>
    public int WorkingWorkers { get; init; }
    public int Warriors { get; init; }
    public int Enemies { get; init; }
    public int InhibitorLevel { get; init; }
    /// <summary>
    /// False also when the scene has no tagged player or that player has no Health.
    /// </summary>
    public bool PlayerDead { get; init; }

    public static GameTally Read(Scene scene)
    {
        var manager = scene.FindComponent<GameManager>();
        var flags = new List<IsActive>();
        scene.FindComponents(flags);
        int open = 0;
        foreach (var f in flags) if (f.isOpen) open++;
        var openers = new List<ConstructionOpener>();
        scene.FindComponents(openers);
        var workers = new List<MinionController>();
        scene.FindComponents(workers);
        int working = 0;
        if (manager is not null)
        {
            foreach (var m in manager.mineControllers) working += m.myMinions.Count;
            foreach (var d in manager.drillControllers) working += d.myMinions.Count;
        }
        var inhibitor = scene.FindComponent<Inhibitor>();
        var player = scene.FindWithTag(Tags.Player);
        var playerHealth = player?.GetComponent<Health>();
        return new GameTally
        {
            Rock = manager?.rockBalance ?? 0,
            Gold = manager?.goldBalance ?? 0,
            OpenConstructions = open,
            ClosedConstructions = openers.Count,
            Workers = workers.Count,
            WorkingWorkers = working,
            Warriors = player?.GetComponent<Player>()?.myWarriors.Count ?? 0,
            Enemies = manager?.enemies.Count ?? 0,
            InhibitorLevel = inhibitor?.currentLevel ?? 0,
            PlayerDead = playerHealth is { isDead: true },
        };
    }

    /// <summary>Positions of the characters that have no health of their own (workers), in scene order.</summary>
    public static void WalkersWithoutHealth(Scene scene, List<Vector3> into)
    {
        // Appends without clearing the list, so earlier entries stay in front. StateHash adds the
        // positions in this order, so a changed order changes the hash.
        var workers = new List<MinionController>();
        scene.FindComponents(workers);
        foreach (var w in workers) into.Add(w.Transform.Position);
    }
}
