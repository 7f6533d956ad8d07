using Digsite.Game.Core;

namespace Digsite.Game.Workers;

/// <summary>
/// The room test shared by the spawner's buttons and the workers: the first mine or drill, in registry
/// order, whose accepted workers and workers on their way together are fewer than its places.
/// </summary>
internal static class WorkPlaces
{
    public static MineController? FirstMineWithRoom(GameManager gm)
    {
        var mines = gm.mineControllers;
        for (int i = 0; i < mines.Count; i++)
            if (mines[i].HasRoom()) return mines[i];
        return null;
    }

    public static DrillController? FirstDrillWithRoom(GameManager gm)
    {
        var drills = gm.drillControllers;
        for (int i = 0; i < drills.Count; i++)
            if (drills[i].HasRoom()) return drills[i];
        return null;
    }
}
