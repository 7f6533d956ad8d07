namespace Digsite.Game.Level.Areas;

/// <summary>The combat area: the Inhibitor, the enemy spawner, the warriors' waiting points and the wave warning.</summary>
public static class CombatArea
{
    public static void Build(LevelContext level)
    {
    }
}
