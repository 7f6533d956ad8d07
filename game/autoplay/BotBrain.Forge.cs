using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Stations;

namespace Digsite.Game.Autoplay;

// Gold on the back: the forge turns every piece into a warrior, the store every five into a drill worker.
// Both take all the pieces carried once they start, so the bot goes with no more than it wants turned.
// The bot keeps an army of a set size and forges again as warriors fall: enough for the largest wave with
// some to spare before the waves begin, a full formation once they have. More would only stand about.
internal sealed partial class BotBrain
{
    /// <summary>Pieces worth a walk to the forge, unless fewer warriors are missing.</summary>
    private const int ForgeBatch = 4;

    /// <summary>Warriors beyond the largest wave kept before the waves begin, to stand in for the first losses.</summary>
    private const int EarlyReserve = 3;

    /// <summary>Pieces the bot may forge past its army's size rather than carry them about for good.</summary>
    private const int ForgeSlack = 2;

    /// <summary>The army the bot keeps: the largest wave and a reserve until the waves begin, then the whole formation.</summary>
    private int ArmySize
    {
        get
        {
            int points = Math.Max(world.WarriorPoints, 1);
            return world.InhibitorLevel >= 2 ? points : Math.Min(points, WarriorsForWaves + EarlyReserve);
        }
    }

    /// <summary>Warriors to forge to bring the army up to its size.</summary>
    private int WarriorsMissing => Math.Max(0, ArmySize - world.Warriors);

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
