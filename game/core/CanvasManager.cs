using System.Globalization;
using Digsite.Engine;

namespace Digsite.Game.Core;

/// <summary>
/// The HUD: two labels showing the rock and gold balances of <see cref="GameManager"/>. Before its first
/// frame it shows the scene's starting balances; afterwards only balance changes rewrite a label.
/// </summary>
public sealed class CanvasManager : Component
{
    private static CanvasManager? instance;

    public Text? rockBalanceText;
    public Text? goldBalanceText;

    public CanvasManager()
    {
        rockBalanceText = null;
        goldBalanceText = null;
    }

    /// <summary>The registered HUD, or null (without a message) when there is none.</summary>
    public static CanvasManager? Instance => instance is null || instance.IsDestroyed ? null : instance;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        UpdateRockBalance();
        UpdateGoldBalance();
    }

    /// <summary>Writes the rock balance as a plain decimal number ("-" when negative, no grouping).</summary>
    public void UpdateRockBalance()
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        SetUp.Require(rockBalanceText, this, "a rock balance label").Value = gm.rockBalance.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Writes the gold balance as a plain decimal number ("-" when negative, no grouping).</summary>
    public void UpdateGoldBalance()
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        SetUp.Require(goldBalanceText, this, "a gold balance label").Value = gm.goldBalance.ToString(CultureInfo.InvariantCulture);
    }
}
