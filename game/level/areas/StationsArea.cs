namespace Digsite.Game.Level.Areas;

/// <summary>The stations: the construction openers, the warrior forge and the minion store.</summary>
public static class StationsArea
{
    public static void Build(LevelContext level)
    {
    }
}
