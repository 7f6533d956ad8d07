using System.Numerics;

namespace Digsite.Game.Autoplay;

// Gathering: clods and gold close by first (they are quick to get and easy to lose track of), then the
// next lane of sand, then whatever is left lying anywhere once the sand is gone.
internal sealed partial class BotBrain
{
    private const float NearRange = 6f;

    private bool CollectNear(Vector3 player, out BotGoal goal) => Collect(player, NearRange, out goal);

    private bool CollectAnywhere(Vector3 player, out BotGoal goal) => Collect(player, float.MaxValue / 4, out goal);

    private bool Collect(Vector3 player, float range, out BotGoal goal)
    {
        goal = default;
        bool clod = Nearest(world.Clods, player, range, out var c);
        bool gold = Nearest(world.LooseGold, player, range, out var g);
        if (!clod && !gold) return false;
        var at = !gold || (clod && Vector3.DistanceSquared(c, player) <= Vector3.DistanceSquared(g, player)) ? c : g;
        // Touching is enough: the player's reach is a box three units wide.
        goal = BotGoal.WalkTo(BotTask.Collect, at, arrive: 0.6f);
        return true;
    }

    private bool Dig(Vector3 player, double now, out BotGoal goal)
    {
        goal = default;
        if (!digging.Next(world.Fields, player, now, out var target, out float pace)) return false;
        goal = BotGoal.WalkTo(BotTask.Dig, target, pace, arrive: 0.3f);
        return true;
    }
}
