using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Stations;

namespace Digsite.Game.Autoplay;

// Spending: rock on the cheapest construction the bot can pay in full, and, once nothing is left to
// gather, whatever rock is left on the cheapest one still closed.
internal sealed partial class BotBrain
{
    private bool Spend(Vector3 player, out BotGoal goal) =>
        OpenConstruction(player, fullPriceOnly: true, out goal) || BuyWorkers(player, out goal);

    private bool SpendWhatIsLeft(Vector3 player, out BotGoal goal) => OpenConstruction(player, fullPriceOnly: false, out goal);

    private bool OpenConstruction(Vector3 player, bool fullPriceOnly, out BotGoal goal)
    {
        goal = default;
        if (world.Rock <= 0) return false;
        // Keep paying the one in hand while rock lasts: the opener takes it step by step.
        if (Current.Task == BotTask.OpenConstruction && Current.Subject is ConstructionOpener held && held.Exists() && held.price > 0)
        {
            goal = Current;
            return true;
        }
        ConstructionOpener? best = null;
        foreach (var o in world.Openers)
        {
            if (o.price <= 0 || !o.IsActiveAndEnabled) continue;
            if (fullPriceOnly && o.price > world.Rock) continue;
            if (Avoided(BotWorld.ZoneOf(o))) continue;
            if (best is null || o.price < best.price) best = o;
        }
        if (best is null) return false;
        goal = BotGoal.StandIn(BotTask.OpenConstruction, best, BotWorld.ZoneOf(best));
        return true;
    }
}
