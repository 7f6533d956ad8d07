using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;

namespace Digsite.Game.Autoplay;

// Staying alive. An enemy after the player is outrun: the player is faster than any enemy, and a
// warrior whose own enemy falls takes on the next one, so the bot runs toward its warriors; but an enemy
// with such a warrior at its heels is stood up to, since it stops to strike and the warrior catches it. With no enemy
// after it and health to spare, the bot joins the fight nearest to it; the sword swings by itself once an
// enemy is within reach.
internal sealed partial class BotBrain
{
    /// <summary>Enemies closer than this that hunt the player make it run.</summary>
    private const float ThreatRange = 12f;
    private const float FleeStep = 5f;
    private const int FleeDirections = 16;
    private const float FightHealth = 0.6f;

    /// <summary>Room from the hunters given up for each metre nearer home; more toward warriors chasing a hunter.</summary>
    private const float HomeLean = 0.15f, PursuerLean = 0.4f;

    /// <summary>Room from the hunters that a flight into the sand counts as.</summary>
    private const float SandRoom = 3f;

    /// <summary>A warrior this close behind a hunter catches it once it stops.</summary>
    private const float ChasedRange = 6f;

    /// <summary>Blows' worth of a metre's walk, and how many blows the enemy being fought counts for less than another.</summary>
    private const float StepCost = 0.3f, StayWithFight = 1f;

    private readonly List<Vector3> threats = new();

    private bool Survive(Vector3 player, double now, out BotGoal goal)
    {
        goal = default;
        if (world.Enemies.Count == 0) return false;
        threats.Clear();
        bool strong = world.PlayerHealthShare >= FightHealth;
        bool inSand = world.Ground.FieldAt(player) is not null;
        Health? best = null;
        int bestRank = int.MaxValue;
        float bestD = float.MaxValue;
        foreach (var e in world.Enemies)
        {
            var at = e.Transform.Position with { Y = 0f };
            float d = Vector3.Distance(at, player);
            int rank;
            if (world.Hunts(e))
            {
                // In the sand no hunter comes near, but those waiting at its rim still bar the way out.
                if (d >= ThreatRange)
                {
                    if (inSand && d < 2 * ThreatRange) threats.Add(at);
                    continue;
                }
                // A hunter with a warrior at its heels is held up when the player stands: fight it there.
                // One a single blow fells goes down before it can strike.
                if (world.Chased(e, ChasedRange)) rank = 1;
                else if (strong && e.health <= Players.Player.AttackDamage) rank = 0;
                else
                {
                    threats.Add(at);
                    continue;
                }
            }
            // An enemy at a warrior that has no enemy of its own fells it unopposed: that one first.
            else rank = world.PreysOnIdle(e) ? 0 : 1;
            // The weakest first, as each one felled strikes no more; a few steps count as much as a blow.
            float cost = e.health / Players.Player.AttackDamage + d * StepCost;
            // Staying with the enemy in hand saves walking out of reach and in again.
            if (Current.Task == BotTask.Fight && ReferenceEquals(Current.Subject, e)) cost -= StayWithFight;
            if (rank > bestRank || (rank == bestRank && cost >= bestD)) continue;
            best = e;
            bestRank = rank;
            bestD = cost;
        }
        if (threats.Count > 0)
        {
            goal = Flee(player);
            return true;
        }
        if (best is null || !strong) return false;
        goal = Fight(player, best, now);
        return true;
    }

    /// <summary>
    /// A walkable point a few steps off that keeps the most room from the hunters, leaning toward the
    /// warriors (or the middle of the base) so the run does not end in a corner.
    /// </summary>
    private Vector3 FleePoint(Vector3 player, Vector3 home, float lean = HomeLean)
    {
        var nav = world.Scene.GetSystem<NavWorld>();
        // A clear straight run first; standing where the grid sees no clear line (brushing a wall), any
        // direction that leads onto open ground; and away at all costs when even that fails.
        if (BestFlight(player, home, lean, nav, strict: true, out var best) || BestFlight(player, home, lean, nav, strict: false, out best)) return best;
        var away = Vector3.Zero;
        foreach (var t in threats) away += player - t;
        return away.LengthSquared() > 1e-6f ? player + Vector3.Normalize(away) * FleeStep : player;
    }

    private bool BestFlight(Vector3 player, Vector3 home, float lean, NavWorld? nav, bool strict, out Vector3 best)
    {
        best = player;
        float bestScore = float.MinValue;
        bool found = false;
        for (int i = 0; i < FleeDirections; i++)
        {
            float a = i * MathF.Tau / FleeDirections;
            var p = player + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * FleeStep;
            if (!(strict ? Walkable(nav, player, p) : OnOpenGround(nav, p))) continue;
            float room = float.MaxValue;
            foreach (var t in threats) room = MathF.Min(room, Vector3.Distance(p, t));
            float score = room - lean * Vector3.Distance(p, home);
            // No hunter follows into the sand.
            if (world.Ground.FieldAt(p) is not null) score += SandRoom;
            if (score <= bestScore) continue;
            bestScore = score;
            best = p;
            found = true;
        }
        return found;
    }

    private bool OnOpenGround(NavWorld? nav, Vector3 p)
    {
        if (nav is null || !nav.HasSurface || nav.IsWalkable(p)) return true;
        foreach (var f in world.Fields) if (BotGround.Inflated(f, -0.5f, p)) return true;
        return false;
    }

    /// <summary>A flight the player can make in a straight line: nothing in the way, not even the fence.</summary>
    private bool Walkable(NavWorld? nav, Vector3 from, Vector3 p)
    {
        if (nav is null || !nav.HasSurface) return true;
        return world.Ground.ClearLine(nav, from, p);
    }

    private Vector3 Home(Vector3 player)
    {
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var w in world.Player!.myWarriors)
        {
            if (!w.Exists()) continue;
            sum += w.Transform.Position with { Y = 0f };
            n++;
        }
        return n > 0 ? sum / n : BaseMiddle(player);
    }

    private Vector3 BaseMiddle(Vector3 player) =>
        world.Machine is { } m ? m.Transform.Position with { Y = 0f } : player;
}
