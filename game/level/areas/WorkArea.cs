namespace Digsite.Game.Level.Areas;

/// <summary>The work area: the upgrade machine, the mines, the drills and the minion spawner.</summary>
public static class WorkArea
{
    public static void Build(LevelContext level)
    {
    }
}
