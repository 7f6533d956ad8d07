namespace Digsite.Game.Core;

/// <summary>
/// Where a minion is walking. Workers walk with <see cref="Miner"/> or <see cref="Drill"/>, warriors with
/// <see cref="Wait"/> and <see cref="Attacking"/>; both switch to <see cref="StopAction"/> on arrival so
/// the arrival is handled once.
/// </summary>
public enum Destination
{
    Miner = 0,
    Drill = 1,
    Wait = 2,
    Following = 3,
    Attacking = 4,
    StopAction = 5,
}

/// <summary>The kind of minion the spawner creates.</summary>
public enum MinionType
{
    Worker = 0,
    Warrior = 1,
}
