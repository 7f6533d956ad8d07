using System.Numerics;
using Digsite.Game.Stations;

namespace Digsite.Game.Autoplay;

// Hunted with too few warriors: enemies left over from a wave follow the player for good, and only warriors
// whose own enemy fell take them on, so the army must be forged again meanwhile. Hunters run about as fast
// as the player, so the bot runs its errands on the way: it dashes for the gold or the forge when it is
// nearer to them than any hunter, and otherwise flees into the sand, where none follows (and, with
// warriors after its hunters, back toward those warriors). The forge's transfer goes on once begun, so a
// touch of its pad is enough.
internal sealed partial class BotBrain
{
    /// <summary>How much nearer than the nearest hunter the errand must be for a dash.</summary>
    private const float DashLead = 3f;

    /// <summary>The closest a dash may pass a hunter.</summary>
    private const float DashClearance = 3f;

    private BotGoal Flee(Vector3 player)
    {
        bool errand = Errand(player, out var at, out var forge);
        // Warriors after a hunter catch it only if the player leads it back to them.
        if (world.Pursuers(out var pursuers))
        {
            bool dash = errand && SafeDash(player, at);
            var lead = BotGoal.WalkTo(BotTask.Evade, dash ? at : FleePoint(player, pursuers, PursuerLean), arrive: dash ? 0.3f : 0.5f);
            lead.Subject = forge;
            return lead;
        }
        if (errand && SafeDash(player, at))
        {
            var dash = BotGoal.WalkTo(BotTask.Evade, at, arrive: 0.3f);
            dash.Subject = forge;
            return dash;
        }
        if (errand && LurePoint(player, at, out var lure))
        {
            var wait = BotGoal.WalkTo(BotTask.Evade, lure, arrive: 0.5f);
            wait.Subject = forge;
            return wait;
        }
        // No dash yet: into the sand, where the lure can begin, rather than toward an errand in a corner.
        var home = Sanctuary(player, out var sand) ? sand : errand ? at : Home(player);
        var goal = BotGoal.WalkTo(BotTask.Evade, FleePoint(player, home), arrive: 0.5f);
        goal.Subject = forge;
        return goal;
    }

    /// <summary>Where the army's next warriors come from: the forge's pad with gold on the back, else the nearest gold wanted.</summary>
    private bool Errand(Vector3 player, out Vector3 at, out ForceController? forge)
    {
        at = default;
        forge = null;
        if (WarriorsMissing == 0) return false;
        if (world.Forge is { } f && f.IsActiveAndEnabled && f.canInteract && world.CarriedGold > 0 && world.CarriedGold <= FormationRoom)
        {
            forge = f;
            at = world.ZoneOf(f);
            return true;
        }
        return world.CarriedGold < GoldWanted() && Nearest(world.LooseGold, player, float.MaxValue / 4, out at);
    }

    /// <summary>True when the player reaches <paramref name="at"/> well before any hunter and passes none of them closely.</summary>
    private bool SafeDash(Vector3 player, Vector3 at)
    {
        float mine = Vector3.Distance(player, at);
        foreach (var t in threats)
        {
            if (HunterWay(t, at) < mine + DashLead) return false;
            // One behind the player is left behind by the dash, unless it is near enough to strike first.
            bool behind = Vector3.Dot(t - player, at - player) <= 0f && Vector3.Distance(t, player) >= DashClearance * 0.75f;
            if (!behind && DistanceToSegment(t, player, at) < DashClearance) return false;
        }
        return true;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-6f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}
