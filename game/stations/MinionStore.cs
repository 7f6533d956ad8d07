using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Players;
using Digsite.Game.Stacking;
using Digsite.Game.Workers;

namespace Digsite.Game.Stations;

/// <summary>
/// The minion store: the player buys drill workers with gold pieces. Standing in its volume for a second
/// with gold on the back, the player's gold pieces jump onto the store one every 0.2 s, each costing one
/// gold. Every five pieces held become a drill worker: the first 2 s after the last transfer, the next
/// every 2 s while five remain. While no drill has room (workers on their way count), the store takes no
/// gold and keeps what it holds, so no one pays for a worker that cannot be made. Its panel collider comes
/// on 2 s after the store starts, if its construction was opened by then.
/// </summary>
public sealed class MinionStore : Interactable
{
    public const float SecondsPerPiece = 0.2f, JumpSeconds = 0.5f;
    public const float SecondsPerWorker = 2f, PanelDelay = 2f;
    public const int PiecesPerWorker = 5;

    /// <summary>Switched on by <see cref="ActivatePanel"/>.</summary>
    public Collider? panelCollider;

    /// <summary>Pieces received and not yet turned into workers, oldest first.</summary>
    public List<Stackable> stackables;

    /// <summary>The running <see cref="WoodCraftEnumerator"/>, restarted by every transfer.</summary>
    public Routine? woodCraft;

    private readonly List<Stackable> thrown = new();

    public MinionStore()
    {
        interval = 1f;
        interactionTag = Tags.Player;
        canInteract = true;
        stackables = new List<Stackable>();
    }

    protected override void OnStart()
    {
        if (SetUp.RequireComponent<IsActive>(this).isOpen) Invoke(Methods.ActivatePanel, PanelDelay);
    }

    public void ActivatePanel() => SetUp.Require(panelCollider, this, "a panel collider (panelCollider)").Enabled = true;

    public override void DoAction(Player player)
    {
        StopInteract();
        if (CarriedGold.Any(player) && DrillHasRoom()) StartRoutine(TakeItemsFromPlayer(player));
        else StartInteract();
    }

    /// <summary>Takes every gold piece the player carries now, top first, one every 0.2 s; then restarts the workers.</summary>
    public IEnumerator<Wait> TakeItemsFromPlayer(Player player)
    {
        var stack = player.stackableObjects;
        for (int i = stack.Count - 1; i >= 0; i--)
        {
            var piece = CarriedGold.At(stack, i);
            if (CarriedGold.IsCarried(player, piece))
            {
                stackables.Add(piece!);
                piece!.StackToTargetWithJump(Transform, 0, JumpSeconds);
                GameManager.Instance?.UpdateGoldBalance(-1);
                GameSounds.Play(Scene, GameSounds.Coin);
                // Never collectable again; the piece itself stays on the store until a worker uses it up.
                Destroy(piece);
                thrown.Add(piece);
            }
            yield return Wait.Seconds(SecondsPerPiece);
        }
        CarriedGold.Drop(player, thrown);
        StartInteract();
        StopRoutine(woodCraft);
        woodCraft = StartRoutine(WoodCraftEnumerator());
    }

    /// <summary>One drill worker per five pieces held, every 2 s; without a drill with room the pieces wait.</summary>
    public IEnumerator<Wait> WoodCraftEnumerator()
    {
        while (stackables.Count >= PiecesPerWorker)
        {
            yield return Wait.Seconds(SecondsPerWorker);
            if (MinionSpawner.instance is not { } spawner || !spawner.DrillExampleButton()) continue;
            GameSounds.Play(Scene, GameSounds.WorkerBought);
            for (int k = 0; k < PiecesPerWorker; k++)
            {
                Destroy(stackables[0].SceneObject);
                stackables.RemoveAt(0);
            }
        }
    }

    private static bool DrillHasRoom() => GameManager.Instance is { } gm && WorkPlaces.FirstDrillWithRoom(gm) is not null;
}
