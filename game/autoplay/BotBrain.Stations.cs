using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Stations;

namespace Digsite.Game.Autoplay;

// Spending: rock on the cheapest construction the bot can pay in full, and, once nothing is left to
// gather, whatever rock is left on the cheapest one still closed.
internal sealed partial class BotBrain
{
    /// <summary>The most enemies a wave brings: the bot wants a warrior for each before it starts the waves.</summary>
    private const int WarriorsForWaves = 7;

    /// <summary>Rock worth the walk to the Inhibitor when the goal is further off than that.</summary>
    private const int InhibitorBatch = 300;

    private const int InhibitorTrickle = 30;

    /// <summary>In front of the crystal, on the marker's ring.</summary>
    private static readonly Vector3 InhibitorStand = new(0f, 0f, -2.4f);

    private bool Spend(Vector3 player, out BotGoal goal) =>
        OpenConstruction(player, fullPriceOnly: true, out goal) || BuyWorkers(player, out goal) || ForgeWarriors(out goal)
        || BuyAtStore(out goal) || FeedInhibitor(out goal);

    private bool FeedInhibitor(out BotGoal goal)
    {
        goal = default;
        var inhibitor = world.Inhibitor;
        if (inhibitor is null || !inhibitor.IsActiveAndEnabled || world.Rock <= 0 || world.Enemies.Count > 0) return false;
        // Stay while the rock lasts, but not for the trickle the drills bring in meanwhile.
        if (Current.Task == BotTask.FeedInhibitor && ReferenceEquals(Current.Subject, inhibitor) && world.Rock >= InhibitorTrickle)
        {
            goal = Current;
            return true;
        }
        // The second level starts the waves: only with a warrior for every enemy, or when nothing forges any.
        if (inhibitor.currentLevel < 2 && world.Warriors < WarriorsForWaves && world.CanForge) return false;
        long left = inhibitor.goalResourceAmount - inhibitor.currentResourceAmount;
        if (world.Rock < Math.Min(left, InhibitorBatch)) return false;
        var stand = world.ZoneOf(inhibitor) + InhibitorStand;
        if (Avoided(stand)) return false;
        goal = BotGoal.StandIn(BotTask.FeedInhibitor, inhibitor, stand);
        return true;
    }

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
            if (Avoided(world.ZoneOf(o))) continue;
            if (best is null || o.price < best.price) best = o;
        }
        if (best is null) return false;
        goal = BotGoal.StandIn(BotTask.OpenConstruction, best, world.ZoneOf(best));
        return true;
    }
}
