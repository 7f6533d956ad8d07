using System.Numerics;
using Digsite.Game.Combat;

namespace Digsite.Game.Autoplay;

// Joining a fight. The sword swings at the first enemy that comes into the player's reach; one that was
// already inside when the last target fell or left is never taken up, however long the player stands by it.
// So a player that stands at its enemy without swinging steps back until the enemy is out of reach, and
// comes in again.
internal sealed partial class BotBrain
{
    /// <summary>Close enough that the enemy stands in the player's reach.</summary>
    private const float FightArrive = 1.1f;

    /// <summary>How long the player may stand at its enemy without a swing before it steps out and in again.</summary>
    private const double SwingWait = 0.6;

    /// <summary>Far enough that the enemy is out of the player's reach whichever way the player faces.</summary>
    private const float OutOfReach = 3f;

    private double idleAtEnemySince = -1;
    private bool backingOff;

    private BotGoal Fight(Vector3 player, Health enemy, double now)
    {
        var at = enemy.Transform.Position with { Y = 0f };
        float d = Vector3.Distance(player, at);
        if (backingOff && d >= OutOfReach) backingOff = false;
        if (!backingOff)
        {
            if (d > FightArrive + 0.5f || world.Swinging) idleAtEnemySince = -1;
            else if (idleAtEnemySince < 0) idleAtEnemySince = now;
            else if (now - idleAtEnemySince > SwingWait) backingOff = true;
        }
        BotGoal goal;
        if (backingOff)
        {
            idleAtEnemySince = -1;
            var away = player - at;
            away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitX;
            goal = BotGoal.WalkTo(BotTask.Fight, at + away * (OutOfReach + 0.4f), arrive: 0.3f);
        }
        else goal = BotGoal.WalkTo(BotTask.Fight, at, arrive: FightArrive);
        goal.Subject = enemy;
        return goal;
    }
}
