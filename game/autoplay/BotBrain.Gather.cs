using System.Numerics;
using Digsite.Game.Players;
using Digsite.Game.Stations;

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

    /// <summary>Pieces worth carrying: two for each worker the kiosk can still place, one for each warrior the forge can still make.</summary>
    private int GoldWanted()
    {
        int wanted = 0;
        if (KioskOpen()) wanted += UpgradeMachine.Price * world.WorkerPlaces;
        if (world.Forge is { } f && f.IsActiveAndEnabled) wanted += world.WarriorSlots;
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
}
