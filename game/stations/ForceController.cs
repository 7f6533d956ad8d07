using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Players;
using Digsite.Game.Stacking;

namespace Digsite.Game.Stations;

/// <summary>
/// The warrior forge. The moment the player stands in its volume with gold on the back, it takes the gold
/// pieces one per second from the top of the stack down: each jumps onto <see cref="goldPoint"/> and costs
/// one gold, and the piece's own landing turns it into a warrior of the player. The forge stays paused
/// until the transfer ends; leaving does not stop it, so every piece carried when it began still goes.
/// </summary>
public sealed class ForceController : Interactable
{
    public const float SecondsPerPiece = 1f, JumpSeconds = 0.5f;

    /// <summary>Where the pieces land; each becomes its child.</summary>
    public Transform? goldPoint;

    // Pieces this transfer has thrown; only these leave the player's list at its end.
    private readonly List<Stackable> thrown = new();

    public ForceController()
    {
        interval = 0f;
        interactionTag = Tags.Player;
        canInteract = true;
    }

    protected override void OnStart() => SetUp.Require(goldPoint, this, "a gold point (goldPoint)");

    public override void DoAction(Player player)
    {
        canInteract = false;
        if (CarriedGold.Any(player)) StartRoutine(TakeItemsFromPlayer(player));
        else canInteract = true;
    }

    /// <summary>Throws every gold piece the player carries now, top first, one per second.</summary>
    public IEnumerator<Wait> TakeItemsFromPlayer(Player player)
    {
        var stack = player.stackableObjects;
        for (int i = stack.Count - 1; i >= 0; i--)
        {
            var piece = CarriedGold.At(stack, i);
            if (CarriedGold.IsCarried(player, piece))
            {
                piece!.StackToTargetWithJump(goldPoint!, 0, JumpSeconds);
                thrown.Add(piece);
                GameManager.Instance?.UpdateGoldBalance(-1);
                GameSounds.Play(Scene, GameSounds.Coin);
            }
            yield return Wait.Seconds(SecondsPerPiece);
        }
        CarriedGold.Drop(player, thrown);
        StartInteract();
    }
}
