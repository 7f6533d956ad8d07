using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Players;

namespace Digsite.Game.Autoplay;

// Workers: at the kiosk, two gold buys one. Mine and drill workers by turns, mines first, since gold buys
// the next workers; a side showing "MAX" is skipped.
internal sealed partial class BotBrain
{
    /// <summary>In front of the kiosk, on the camera's side, so its panel is in view and not behind the player.</summary>
    private static readonly Vector3 KioskStand = new(0f, 0f, -2.2f);

    private bool BuyWorkers(Vector3 player, out BotGoal goal)
    {
        goal = default;
        var machine = world.Machine;
        if (machine is null || !machine.IsActiveAndEnabled || world.Gold < UpgradeMachine.Price) return false;
        var mine = ButtonOf(machine.playerSpeedButton);
        var drill = ButtonOf(machine.playerCapacityButton);
        bool mineOpen = mine is { Interactable: true }, drillOpen = drill is { Interactable: true };
        if (!mineOpen && !drillOpen) return false;
        var stand = machine.Transform.Position with { Y = 0f } + KioskStand;
        if (Avoided(stand)) return false;
        bool mineTurn = machine.mineClick <= machine.rockClick;
        var press = mineOpen && (mineTurn || !drillOpen) ? mine : drill;
        goal = BotGoal.WalkTo(BotTask.BuyWorkers, stand, arrive: 0.35f);
        goal.Hold = true;
        goal.Subject = machine;
        goal.Press = press;
        return true;
    }

    private static Button? ButtonOf(SceneObject? o) => o?.GetComponent<Button>();
}
