using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Players;

namespace Digsite.Game.Combat;

// Death bookkeeping: what moves and steers the dead character is switched off by its kind flags, and the
// character leaves the game's lists by its tag, so nobody picks a dead fighter as the next target.
public sealed partial class Health
{
    private void RunDeathBookkeeping()
    {
        SwitchOffBehaviour();
        RemoveFromLists();
    }

    private void SwitchOffBehaviour()
    {
        if (isPlayer)
        {
            Disable(GetComponent<PlayerMovement>());
            Disable(GetComponent<Player>());
            return;
        }
        Disable(GetComponent<NavAgent>());
        if (isEnemy) Disable(GetComponent<Enemy>());
        else if (isMinion) Disable(GetComponent<WarriorController>());
    }

    /// <summary>
    /// A "Minion" leaves the warriors of the player (the object tagged "Player"), an "Enemy" the game's live
    /// enemies; the first occurrence each, nothing when absent. Without a player in the scene a warrior's
    /// death touches no list.
    /// </summary>
    private void RemoveFromLists()
    {
        if (Tag == Tags.Player) return;
        if (Tag == Tags.Minion)
        {
            var player = Scene.FindWithTag(Tags.Player)?.GetComponent<Player>();
            var warrior = GetComponent<WarriorController>();
            if (player is not null && warrior is not null) player.myWarriors.Remove(warrior);
        }
        else if (Tag == Tags.Enemy)
        {
            var enemy = GetComponent<Enemy>();
            if (enemy is not null) GameManager.Instance?.enemies.Remove(enemy);
        }
    }

    private static void Disable(Component? c)
    {
        if (c is not null) c.Enabled = false;
    }
}
