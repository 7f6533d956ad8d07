using Digsite.Engine;

namespace Digsite.Game.Players;

/// <summary>
/// The kiosk's buttons from the keyboard: while the player stands at the machine (its panel growing or
/// open), 1 presses the drill-worker button and 2 the mine-worker button, as a click would, so a button
/// showing "MAX" ignores its key too. The keys are printed on the buttons by the level.
/// </summary>
public sealed class UpgradeMachineKeys : Component
{
    public const Key DrillKey = Key.Digit1;
    public const Key MineKey = Key.Digit2;

    /// <summary>The machine whose buttons the keys press.</summary>
    public UpgradeMachine? machine;

    protected override void OnUpdate()
    {
        var m = machine;
        if (m is null || !m.panelScaleUp) return;
        if (Input.KeyPressed(DrillKey)) Press(m.playerCapacityButton);
        else if (Input.KeyPressed(MineKey)) Press(m.playerSpeedButton);
    }

    private static void Press(SceneObject? buttonObject) => buttonObject?.GetComponent<Button>()?.Click();
}
