using System.Globalization;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Players;

namespace Digsite.Game.Stations;

/// <summary>
/// Stands in front of a construction that is not built yet. While the player stays inside it takes rock in
/// steps of about a hundredth of the remaining price (one by one below 100), shows what is left and pulls
/// clods from the player at every step. At 0 the construction comes up with a punch and the opener goes.
/// Out of rock, it pauses until the player steps out; the price left is kept for the next visit.
/// </summary>
public sealed class ConstructionOpener : Interactable
{
    /// <summary>Rock still to pay; the construction opens when it reaches 0.</summary>
    public int price;

    /// <summary>Shows <see cref="price"/> after every payment; its scene text should show the starting price.</summary>
    public Text? remainingPriceText;

    /// <summary>Root of the construction, inactive until opened.</summary>
    public SceneObject? targetRootObject;

    /// <summary>Template of the clods pulled from the player.</summary>
    public Template? dirtPrefab;

    public ConstructionOpener()
    {
        interval = 0.01f;
        interactionTag = Tags.Player;
        canInteract = true;
    }

    protected override void OnStart()
    {
        SetUp.Require(remainingPriceText, this, "a remaining price label");
        SetUp.Require(targetRootObject, this, "a construction root (targetRootObject)");
        SetUp.Require(dirtPrefab, this, "a dirt template");
    }

    /// <summary>Leaving resumes a paused opener; the count so far is kept.</summary>
    public override void InteractionExit(Player player) => StartInteract();

    public override void DoAction(Player player)
    {
        var manager = GameManager.Instance;
        if (price == 0 || manager is null || manager.rockBalance <= 0)
        {
            StopInteract();
            return;
        }
        PayMoney(player.Transform, price);
    }

    /// <summary>Pays one step of <paramref name="currentPrice"/> / 100 + 1, never more than the rock balance.</summary>
    public void PayMoney(Transform playerT, int currentPrice)
    {
        var manager = GameManager.Instance;
        if (manager is null) return;
        int payment = Math.Min(currentPrice / 100 + 1, manager.rockBalance);
        price -= payment;
        manager.UpdateRockBalance(-payment);
        st = 0f;
        remainingPriceText!.Value = price.ToString(CultureInfo.InvariantCulture);
        SpawnMoney(playerT);
    }

    /// <summary>Opens the construction once the price is paid, then throws this step's clods either way.</summary>
    public void SpawnMoney(Transform playerT)
    {
        if (price <= 0) Open();
        DirtFlyIn.Throw(Scene, dirtPrefab!, playerT, Transform);
    }

    private void Open()
    {
        var root = targetRootObject!;
        root.SetActive(true);
        root.Transform.PunchScale(root.Transform.LocalScale * 0.25f, 1f, vibrato: 0, elasticity: 1f);
        var flag = root.GetComponent<IsActive>();
        if (flag is not null) flag.isOpen = true;
        // Gone at the end of the frame: this step's clods still take this opener's position as their target.
        Destroy(SceneObject);
    }
}
