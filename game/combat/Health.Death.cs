using Digsite.Game.Players;

namespace Digsite.Game.Combat;

// Death bookkeeping: what moves and steers the dead character is switched off by its kind flags, and the
// character leaves the game's lists by its tag. Enemies and warriors complete the two partial steps.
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
            var movement = GetComponent<PlayerMovement>();
            if (movement is not null) movement.Enabled = false;
            var player = GetComponent<Player>();
            if (player is not null) player.Enabled = false;
            return;
        }
        SwitchOffFighterBehaviour();
    }

    /// <summary>The navigation agent and the enemy or warrior behaviour of a dead fighter.</summary>
    partial void SwitchOffFighterBehaviour();

    /// <summary>Out of the player's warriors (tag "Minion") or the game's live enemies (tag "Enemy").</summary>
    partial void RemoveFromLists();
}
