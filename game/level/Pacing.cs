namespace Digsite.Game.Level;

/// <summary>
/// The level's prices and starting values, set so a first game runs: the first building in about two
/// minutes, the first worker within four, the Inhibitor's second level in ten to twelve, warriors in the
/// formation before the first wave.
/// Why these: each sand block gives one clod of 2 rock, so the start field holds 640 rock in all, and a
/// player walking lanes through it digs about 800 rock a minute (a first game, wandering, a third of
/// that). The mine costs a minute of digging. Before the Inhibitor's 1000 the field is spent, on the mine,
/// the forge and maybe the store, so the rest comes from the drills: at 4 rock every 3 s a drill brings
/// 80 a minute, two drills 160, and the 700 or so still missing take the five minutes or so that lead from
/// the fourth minute to the tenth; the store's two drills, staffed, bring it in a little earlier.
/// </summary>
public static class Pacing
{
    public const int StartRock = 0;

    /// <summary>The first building: the gold mine, which comes with its first miner.</summary>
    public const int MinePrice = 120;

    /// <summary>Opens the forge: gold carried there becomes warriors.</summary>
    public const int ForgePrice = 250;

    /// <summary>Opens the storehouse as the minion store, with two more drills beside it.</summary>
    public const int StorePrice = 300;

    /// <summary>Every drill's rock factor: one worker makes it add 2 × 2 = 4 rock every 3 s.</summary>
    public const int DrillMultiplier = 2;

    /// <summary>A drill's rock per cycle with its one worker.</summary>
    public const int DrillRockPerCycle = DrillMultiplier * DrillMultiplier;
}
