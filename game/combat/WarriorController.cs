using Digsite.Engine;

namespace Digsite.Game.Combat;

/// <summary>
/// One of the player's warriors. Its waiting and fighting come with the warrior forge; for now the class
/// gives the player's list of warriors its element type.
/// </summary>
public class WarriorController : Component
{
    /// <summary>The warrior's number, handed out by the spawner; selects its waiting point.</summary>
    public int index;

    /// <summary>Set by the spawner; only a spawned warrior walks to a waiting point.</summary>
    public bool isSpawned;
}
