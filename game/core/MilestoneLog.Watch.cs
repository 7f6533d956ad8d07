using Digsite.Game.Combat;
using Digsite.Game.Stations;

namespace Digsite.Game.Core;

// What the log watches, one small check per kind of milestone.
public sealed partial class MilestoneLog
{
    private readonly List<ConstructionOpener> openers = new();
    private readonly List<ConstructionOpener> scratchOpeners = new();
    private readonly List<string> openerNames = new();
    private Health? playerHealth;
    private int constructionsOpened;
    private bool playerDied;
    private bool workerWorking;
    private GameManager? manager;

    private void Scan()
    {
        scratchOpeners.Clear();
        Scene.FindComponents(scratchOpeners);
        foreach (var o in scratchOpeners)
        {
            if (openers.Contains(o)) continue;
            openers.Add(o);
            openerNames.Add(o.targetRootObject?.Name ?? o.Name);
        }
        if (manager is null || manager.IsDestroyed) manager = Scene.FindComponent<GameManager>();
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
        if (!playerDied && playerHealth is { isDead: true })
        {
            playerDied = true;
            Note("player died");
        }
    }

    private void WatchOpeners()
    {
        for (int i = openers.Count - 1; i >= 0; i--)
        {
            var o = openers[i];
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
