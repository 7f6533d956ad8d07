using System.Globalization;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Stacking;
using Digsite.Game.Workers;

namespace Digsite.Game.Players;

/// <summary>Workers present (or on their way) and places available, summed over the mines or the drills.</summary>
public struct CurrentMax
{
    public int current;
    public int max;
}

/// <summary>
/// A kiosk selling workers. While the player stands in its trigger volume its panel grows to full size,
/// and shrinks away when the player leaves. The panel's two buttons each buy a worker for 2 gold: one for
/// a drill (the "capacity" side, by its field names) and one for a mine (the "speed" side). A purchase
/// asks the spawner for the worker, takes the gold, counts the purchase on its label and throws two gold
/// pieces from the player's stack onto the kiosk. A side with no place left shows "MAX" and stops taking clicks.
/// </summary>
public sealed partial class UpgradeMachine : Component
{
    public const int Price = 2;
    public const string MaxText = "MAX";
    public const float PieceJumpSeconds = 0.5f;

    /// <summary>The panel whose local scale grows and shrinks.</summary>
    public SceneObject? upgradePanel;

    /// <summary>True while the player is inside the trigger volume.</summary>
    public bool panelScaleUp;

    /// <summary>Counts the drill-worker purchases.</summary>
    public Text? playerCapacityText;

    /// <summary>Counts the mine-worker purchases.</summary>
    public Text? playerSpeedText;

    /// <summary>The drill-worker button; its child 0 carries the price label.</summary>
    public SceneObject? playerCapacityButton;

    /// <summary>The mine-worker button; its child 0 carries the price label.</summary>
    public SceneObject? playerSpeedButton;

    public int rockClick;
    public int mineClick;

    public UpgradeMachine()
    {
        panelScaleUp = false;
        rockClick = 0;
        mineClick = 0;
    }

    protected override void OnStart()
    {
        SetUp.Require(upgradePanel, this, "a panel (upgradePanel)");
        UpdateUI();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == Tags.Player) panelScaleUp = true;
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.Tag == Tags.Player) panelScaleUp = false;
    }

    /// <summary>Buys a drill worker; the drill-worker button is bound to this.</summary>
    public void DrillMinionButton()
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.goldBalance < Price) return;
        // Only a worker actually made is paid for: with every drill taken or promised the press does nothing.
        if (MinionSpawner.instance is not { } spawner || !spawner.DrillExampleButton()) return;
        gm.UpdateGoldBalance(-Price);
        rockClick++;
        SetUp.Require(playerCapacityText, this, "a drill purchase label (playerCapacityText)").Value = rockClick.ToString(CultureInfo.InvariantCulture);
        PayWithPieces();
        UpdateUI();
    }

    /// <summary>Buys a mine worker; the mine-worker button is bound to this.</summary>
    public void MinerMinionButton()
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.goldBalance < Price) return;
        if (MinionSpawner.instance is not { } spawner || !spawner.MinerExampleButton()) return;
        gm.UpdateGoldBalance(-Price);
        mineClick++;
        SetUp.Require(playerSpeedText, this, "a mine purchase label (playerSpeedText)").Value = mineClick.ToString(CultureInfo.InvariantCulture);
        PayWithPieces();
        UpdateUI();
    }

    private void PayWithPieces()
    {
        var player = Scene.FindWithTag(Tags.Player)?.GetComponent<Player>();
        if (player is not null) TakeItemsFromPlayerWithAmount(player, Price);
    }

    /// <summary>Takes up to <paramref name="amount"/> gold pieces off the bottom of the player's stack; each jumps onto the kiosk and vanishes.</summary>
    public void TakeItemsFromPlayerWithAmount(Player player, int amount)
    {
        for (int n = 0; n < amount; n++)
        {
            var piece = LowestGold(player);
            if (piece is null) continue;
            player.RemoveStackable(piece);
            piece.StackToTargetWithJumpp(Transform, 0, PieceJumpSeconds);
        }
    }

    // Entries a station has already thrown (off the back, or their component gone) stay listed until that
    // station's transfer ends; they are not the player's to spend here.
    private static Stackable? LowestGold(Player player)
    {
        var stack = player.stackableObjects;
        for (int i = 0; i < stack.Count; i++)
            if (Stations.CarriedGold.IsCarried(player, stack[i])) return stack[i];
        return null;
    }

    /// <summary>Workers accepted by or walking to the mines, and the mines' places.</summary>
    public CurrentMax GetMinMaxForMiner()
    {
        var result = new CurrentMax();
        var gm = GameManager.Instance;
        if (gm is null) return result;
        foreach (var mine in gm.mineControllers)
        {
            result.current += mine.myMinions.Count + mine.minionsOnTheWay.Count;
            result.max += mine.maxMinion;
        }
        return result;
    }

    /// <summary>Workers accepted by or walking to the drills, and the drills' places.</summary>
    public CurrentMax GetMinMaxForDrill()
    {
        var result = new CurrentMax();
        var gm = GameManager.Instance;
        if (gm is null) return result;
        foreach (var drill in gm.drillControllers)
        {
            result.current += drill.myMinions.Count + drill.minionsOnTheWay.Count;
            result.max += drill.maxMinion;
        }
        return result;
    }

    /// <summary>
    /// Shows the price on each side that still has a place, "MAX" (and no more clicks) on a side without one.
    /// Runs before the first frame and after every purchase; places never free up, so "MAX" stays.
    /// </summary>
    public void UpdateUI()
    {
        var mines = GetMinMaxForMiner();
        var speedButton = SetUp.Require(playerSpeedButton, this, "a mine-worker button (playerSpeedButton)");
        if (mines.current >= mines.max) SetMax(speedButton); else SetPrice(speedButton, Price);
        var drills = GetMinMaxForDrill();
        var capacityButton = SetUp.Require(playerCapacityButton, this, "a drill-worker button (playerCapacityButton)");
        if (drills.current >= drills.max) SetMax(capacityButton); else SetPrice(capacityButton, Price);
    }

    public void SetPrice(SceneObject priceObject, int price) => PriceLabel(priceObject).Value = price.ToString(CultureInfo.InvariantCulture);

    public void SetMax(SceneObject btnObject)
    {
        var button = btnObject.GetComponent<Button>()
            ?? throw new InvalidOperationException($"{nameof(UpgradeMachine)} on '{Name}': '{btnObject.Name}' has no Button.");
        button.Interactable = false;
        PriceLabel(btnObject).Value = MaxText;
    }

    private Text PriceLabel(SceneObject buttonObject)
    {
        if (buttonObject.ChildCount == 0 || buttonObject.GetChild(0).GetComponent<Text>() is not { } label)
            throw new InvalidOperationException($"{nameof(UpgradeMachine)} on '{Name}': child 0 of '{buttonObject.Name}' must carry the price label.");
        return label;
    }
}
