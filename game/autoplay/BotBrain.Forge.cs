using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Stations;

namespace Digsite.Game.Autoplay;

// Gold on the back: the forge turns every piece into a warrior, the store every five into a drill worker.
// Both take all the pieces carried once they start, so the bot goes with no more than it wants turned.
// A wave's enemies pair with the oldest warriors, the most worn since nothing heals; the rest stand by,
// and should the paired ones fall first, every enemy left strikes them one by one unopposed while the
// player cuts it down. Each of them is time bought, and the front once it has fallen, so the bot keeps
// the formation full, forging again as warriors fall; past it they would only crowd its places.
internal sealed partial class BotBrain
{
    /// <summary>Pieces worth a walk to the forge, unless fewer warriors are missing.</summary>
    private const int ForgeBatch = 4;

    /// <summary>Places in the formation left short when gathering gold, so pieces picked up for something else can still be forged.</summary>
    private const int ForgeSlack = 2;

    /// <summary>Places left in the formation: the most pieces the bot takes to the forge.</summary>
    private int FormationRoom => Math.Max(0, Math.Max(world.WarriorPoints, 1) - world.Warriors);

    /// <summary>Warriors to forge, gold to gather for them: the formation all but its slack.</summary>
    private int WarriorsMissing => Math.Max(0, FormationRoom - ForgeSlack);

    private bool ForgeWarriors(out BotGoal goal)
    {
        goal = default;
        var forge = world.Forge;
        int carried = world.CarriedGold;
        // A transfer under way goes on without the player, so there is nothing to stay for.
        if (forge is null || !forge.IsActiveAndEnabled || carried == 0 || !forge.canInteract) return false;
        int missing = WarriorsMissing;
        if (carried > FormationRoom) return false;
        // Workers first: the kiosk wants the gold while it has places to sell.
        if (KioskOpen()) return false;
        // Leaving does not stop a transfer once begun, so the bot stays only until it has.
        if (Current.Task == BotTask.ForgeWarriors && ReferenceEquals(Current.Subject, forge))
        {
            goal = Current;
            return true;
        }
        if (carried < Math.Min(ForgeBatch, Math.Max(missing, 1))) return false;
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
