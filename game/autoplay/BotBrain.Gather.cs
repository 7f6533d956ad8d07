using System.Numerics;
using Digsite.Game.Players;
using Digsite.Game.Stations;
using Digsite.Game.Terrain;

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
        // Gold is picked up only for what it can still buy: pieces on the back cannot be put down again.
        var g = default(Vector3);
        bool gold = world.CarriedGold < GoldWanted() && Nearest(world.LooseGold, player, range, out g);
        if (!clod && !gold) return false;
        var at = !gold || (clod && Vector3.DistanceSquared(c, player) <= Vector3.DistanceSquared(g, player)) ? c : g;
        // Touching is enough: the player's reach is a box three units wide.
        goal = BotGoal.WalkTo(BotTask.Collect, at, arrive: 0.6f);
        return true;
    }

    /// <summary>Pieces worth carrying: two for each worker the kiosk can still place, one for each warrior the army lacks.</summary>
    private int GoldWanted()
    {
        int wanted = 0;
        if (KioskOpen()) wanted += UpgradeMachine.Price * world.WorkerPlaces;
        if (world.Forge is { } f && f.IsActiveAndEnabled) wanted += WarriorsMissing;
        else if (world.Store is { } s && s.IsActiveAndEnabled && world.Machine is null) wanted += MinionStore.PiecesPerWorker * world.DrillPlaces;
        return wanted;
    }

    private bool KioskOpen() => world.Machine is { } m && m.IsActiveAndEnabled && world.WorkerPlaces > 0;

    private bool Dig(Vector3 player, double now, out BotGoal goal)
    {
        goal = default;
        if (!digging.Next(world.Fields, player, now, out var target, out float pace)) return false;
        goal = BotGoal.WalkTo(BotTask.Dig, target, pace, arrive: 0.3f);
        return true;
    }

    /// <summary>How far past a rock's middle each pass ends, so the player walks through it and comes back.</summary>
    private const float RockPass = 2.2f;

    private int rockSide = 1;

    /// <summary>
    /// Nothing else to do: walk back and forth through the nearest whole rock. The player's rock deformer
    /// dents it and credits a rock for each point it touches; breakable ones give way in the end.
    /// </summary>
    private bool RubRocks(Vector3 player, out BotGoal goal)
    {
        goal = default;
        MeshDeformer? best = null;
        float bestD = float.MaxValue;
        foreach (var r in world.Rocks)
        {
            if (r.Broken) continue;
            var at = r.Transform.Position with { Y = 0f };
            if (Avoided(at + new Vector3(RockPass, 0, 0)) || Avoided(at - new Vector3(RockPass, 0, 0))) continue;
            float d = Vector3.DistanceSquared(at, player);
            if (d >= bestD) continue;
            bestD = d;
            best = r;
        }
        if (best is null) return false;
        var middle = best.Transform.Position with { Y = 0f };
        var end = middle + new Vector3(RockPass * rockSide, 0f, 0f);
        if (Vector3.Distance(end, player) < 0.5f)
        {
            rockSide = -rockSide;
            end = middle + new Vector3(RockPass * rockSide, 0f, 0f);
        }
        goal = BotGoal.WalkTo(BotTask.RubRocks, end, pace: 0.6f, arrive: 0.4f);
        goal.Subject = best;
        return true;
    }
}
