using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Stations;

namespace Digsite.Game.Autoplay;

// Gold on the back: the forge turns every piece into a warrior, the store every five into a drill worker.
// Both take all the pieces carried once they start, so the bot goes with no more than it wants turned.
// The bot keeps an army of a set strength, counted in health bars, since nothing heals: enough for the
// largest wave with some to spare. It forges again as warriors fall or are worn down, up to a warrior for
// every place in the formation; more would only stand about.
internal sealed partial class BotBrain
{
    /// <summary>Pieces worth a walk to the forge, unless fewer warriors are missing.</summary>
    private const int ForgeBatch = 4;

    /// <summary>Warriors at full health beyond the largest wave, to stand in for the first losses.</summary>
    private const int ArmyReserve = 3;

    /// <summary>Pieces the bot may forge past its army's needs rather than carry them about for good.</summary>
    private const int ForgeSlack = 2;

    /// <summary>Warriors to forge to bring the army's health back to the largest wave and its reserve, within the formation.</summary>
    private int WarriorsMissing
    {
        get
        {
            int room = Math.Max(0, Math.Max(world.WarriorPoints, 1) - world.Warriors);
            int wanted = (int)MathF.Ceiling(WarriorsForWaves + ArmyReserve - world.WarriorStrength - 0.01f);
            return Math.Clamp(wanted, 0, room);
        }
    }

    private bool ForgeWarriors(out BotGoal goal)
    {
        goal = default;
        var forge = world.Forge;
        int carried = world.CarriedGold;
        // A transfer under way goes on without the player, so there is nothing to stay for.
        if (forge is null || !forge.IsActiveAndEnabled || carried == 0 || !forge.canInteract) return false;
        int missing = WarriorsMissing;
        if (missing == 0 || carried > missing + ForgeSlack) return false;
        // Workers first: the kiosk wants the gold while it has places to sell.
        if (KioskOpen()) return false;
        // Leaving does not stop a transfer once begun, so the bot stays only until it has.
        if (Current.Task == BotTask.ForgeWarriors && ReferenceEquals(Current.Subject, forge))
        {
            goal = Current;
            return true;
        }
        if (carried < Math.Min(ForgeBatch, missing)) return false;
        var zone = world.ZoneOf(forge);
        if (Avoided(zone)) return false;
        goal = BotGoal.StandIn(BotTask.ForgeWarriors, forge, zone);
        return true;
    }

    private bool BuyAtStore(out BotGoal goal)
    {
        goal = default;
        var store = world.Store;
        // The kiosk sells drill workers for less; the store is for a level without one.
        if (store is null || !store.IsActiveAndEnabled || world.Machine is not null || !store.canInteract) return false;
        if (world.DrillPlaces == 0 || world.CarriedGold < MinionStore.PiecesPerWorker) return false;
        if (Current.Task == BotTask.BuyAtStore && ReferenceEquals(Current.Subject, store))
        {
            goal = Current;
            return true;
        }
        var zone = world.ZoneOf(store);
        if (Avoided(zone)) return false;
        goal = BotGoal.StandIn(BotTask.BuyAtStore, store, zone);
        return true;
    }
}
