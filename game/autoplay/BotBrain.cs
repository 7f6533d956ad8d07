using System.Numerics;
using Digsite.Engine;

namespace Digsite.Game.Autoplay;

/// <summary>
/// The bot's choice of what to do next, made a few times a second: staying alive first, then spending what
/// it has at the stations, then gathering (clods and gold nearby, digging, everything left lying about).
/// Each rule is a small method in the partial file of its kind; the first one that has something to do wins.
/// A goal the bot could not reach is set aside for a while, so it does not walk into the same wall forever.
/// </summary>
internal sealed partial class BotBrain
{
    /// <summary>How long an unreachable place is left alone.</summary>
    private const double GiveUpSeconds = 20.0;

    private readonly BotWorld world;
    private readonly DigPlanner digging = new();
    private readonly List<Vector3> avoided = new();
    private readonly List<double> avoidedUntil = new();

    public BotBrain(BotWorld world) => this.world = world;

    public BotGoal Current { get; private set; }

    /// <summary>Picks the goal for the coming moments.</summary>
    public BotGoal Think(double now)
    {
        ExpireAvoided(now);
        var player = world.PlayerPosition;
        BotGoal goal;
        if (world.PlayerDead) goal = BotGoal.Idle(player);
        else if (!Survive(player, now, out goal)
            && !Spend(player, out goal)
            && !CollectNear(player, out goal)
            && !Dig(player, now, out goal)
            && !CollectAnywhere(player, out goal)
            && !SpendWhatIsLeft(player, out goal)
            && !RubRocks(player, out goal))
            goal = Rest(player);
        Current = goal;
        return goal;
    }

    /// <summary>Nothing to do: wait at the rest point, out of the way of the mine's gold.</summary>
    private BotGoal Rest(Vector3 player)
    {
        var goal = BotGoal.WalkTo(BotTask.Idle, world.RestPoint, arrive: 1f);
        goal.Hold = true;
        return goal;
    }

    /// <summary>The navigator could not get there: leave that place (or that sand field) alone for a while.</summary>
    public void GaveUp(BotGoal goal, double now)
    {
        if (goal.Task == BotTask.Dig) digging.SkipField(now + GiveUpSeconds);
        avoided.Add(goal.Target);
        avoidedUntil.Add(now + GiveUpSeconds);
    }

    private bool Avoided(Vector3 p)
    {
        foreach (var a in avoided) if (Vector3.DistanceSquared(a, p) < 1f) return true;
        return false;
    }

    private void ExpireAvoided(double now)
    {
        for (int i = avoided.Count - 1; i >= 0; i--)
        {
            if (now < avoidedUntil[i]) continue;
            avoided.RemoveAt(i);
            avoidedUntil.RemoveAt(i);
        }
    }

    /// <summary>The nearest point of <paramref name="points"/> within <paramref name="range"/> that is not set aside.</summary>
    private bool Nearest(List<Vector3> points, Vector3 from, float range, out Vector3 best)
    {
        best = default;
        float bestD = range * range;
        bool found = false;
        foreach (var p in points)
        {
            float d = Vector3.DistanceSquared(p, from);
            if (d > bestD || Avoided(p)) continue;
            bestD = d;
            best = p;
            found = true;
        }
        return found;
    }
}
