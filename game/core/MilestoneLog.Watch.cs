/*
 * Detects milestones by comparing the scene with what the log remembers from earlier checks.
 * OnLateUpdate runs Scan when its half-second timer is due, which refreshes the cached references,
 * and then Watch on every call, which tests them. A detected change updates the remembered state
 * and goes through Note, which records it and raises Added.
 */
using Digsite.Game.Combat;
using Digsite.Engine;
using Digsite.Game.Stations;

namespace Digsite.Game.Core;

// What the log watches, one small check per kind of milestone.
public sealed partial class MilestoneLog
{
    private readonly List<ConstructionOpener> openers = new();
    private readonly List<string> openerNames = new();
    private Health? playerHealth;
    private int constructionsOpened;
    private bool playerDied;
    private bool workerWorking;
    private GameManager? manager;
    private Inhibitor? inhibitor;
    private int inhibitorLevel;

    private void Scan()
    {
        // The scene keeps the list of enabled openers; a walk over every object twice a second would cost more
        // than the rest of the log. An opener is paid only while it is active, so it is seen in time.
        var active = Scene.ActiveComponents<ConstructionOpener>();
        for (int i = 0; i < active.Count; i++)
        {
            var o = active[i];
            if (openers.Contains(o)) continue;
            openers.Add(o);
            // The name is stored now because the opener may be destroyed by the time it is noted;
            // both lists share one index.
            openerNames.Add(o.targetRootObject?.Name ?? o.Name);
        }
        if (manager is null || manager.IsDestroyed) manager = Scene.FindComponent<GameManager>();
        if (inhibitor is null || inhibitor.IsDestroyed)
        {
            inhibitor = Scene.FindComponent<Inhibitor>();
            // The level at discovery is the baseline: an Inhibitor found at level 2 gives no note
            // until it reaches 3.
            if (inhibitor is not null) inhibitorLevel = inhibitor.currentLevel;
        }
        if (spawner is null || spawner.IsDestroyed) spawner = Scene.FindComponent<EnemySpawner>();
        if (playerHealth is null || playerHealth.IsDestroyed) playerHealth = Scene.FindWithTag(Tags.Player)?.GetComponent<Health>();
    }

    private void Watch()
    {
        WatchOpeners();
        if (!workerWorking && manager is not null && AnyWorking(manager))
        {
            workerWorking = true;
            Note("first worker working");
        }
        // A jump from level 1 to 3 between two checks gives a single note, for level 3.
        if (inhibitor.Exists() && inhibitor!.currentLevel > inhibitorLevel)
        {
            inhibitorLevel = inhibitor.currentLevel;
            Note($"Inhibitor level {inhibitorLevel}");
        }
        WatchWaves();
        if (!playerDied && playerHealth is { isDead: true })
        {
            playerDied = true;
            Note("player died");
        }
    }

    private void WatchOpeners()
    {
        // Runs backwards so that RemoveAt shifts only entries already checked. If two openers
        // finish in one frame, the later one in the list is noted first.
        for (int i = openers.Count - 1; i >= 0; i--)
        {
            var o = openers[i];
            // An opener counts as opened once it is destroyed or its price is down to zero or
            // below.
            if (!o.IsDestroyed && o.price > 0) continue;
            constructionsOpened++;
            Note(constructionsOpened == 1 ? $"first construction opened ({openerNames[i]})" : $"construction opened ({openerNames[i]})");
            openers.RemoveAt(i);
            openerNames.RemoveAt(i);
        }
    }

    private static bool AnyWorking(GameManager manager)
    {
        foreach (var m in manager.mineControllers) if (m.myMinions.Count > 0) return true;
        foreach (var d in manager.drillControllers) if (d.myMinions.Count > 0) return true;
        return false;
    }
}
