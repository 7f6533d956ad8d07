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

    /// <summary>A warrior this close behind a hunter catches it once it stops.</summary>
    private const float ChasedRange = 6f;

    private readonly List<Vector3> threats = new();

    private bool Survive(Vector3 player, double now, out BotGoal goal)
    {
        goal = default;
        if (world.Enemies.Count == 0) return false;
        threats.Clear();
        Health? nearestFight = null;
        float fightD = float.MaxValue;
        foreach (var e in world.Enemies)
        {
            var at = e.Transform.Position with { Y = 0f };
            float d = Vector3.Distance(at, player);
            if (world.Hunts(e))
            {
                // A hunter with a warrior at its heels is held up when the player stands: fight it there.
                if (d < ThreatRange && !world.Chased(e, ChasedRange)) threats.Add(at);
                else if (d < ThreatRange && d < fightD)
                {
                    fightD = d;
                    nearestFight = e;
                }
            }
            else if (d < fightD)
            {
                fightD = d;
                nearestFight = e;
            }
        }
        if (threats.Count > 0)
        {
            goal = Flee(player);
            return true;
        }
        if (nearestFight is null || world.PlayerHealthShare < FightHealth) return false;
        goal = Fight(player, nearestFight, now);
        return true;
    }

    /// <summary>
    /// A walkable point a few steps off that keeps the most room from the hunters, leaning toward the
    /// warriors (or the middle of the base) so the run does not end in a corner.
    /// </summary>
    private Vector3 FleePoint(Vector3 player, Vector3 home)
    {
        var nav = world.Scene.GetSystem<NavWorld>();
        // A clear straight run first; standing where the grid sees no clear line (brushing a wall), any
        // direction that leads onto open ground; and away at all costs when even that fails.
        if (BestFlight(player, home, nav, strict: true, out var best) || BestFlight(player, home, nav, strict: false, out best)) return best;
        var away = Vector3.Zero;
        foreach (var t in threats) away += player - t;
        return away.LengthSquared() > 1e-6f ? player + Vector3.Normalize(away) * FleeStep : player;
    }

    private bool BestFlight(Vector3 player, Vector3 home, NavWorld? nav, bool strict, out Vector3 best)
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
            float score = room - 0.15f * Vector3.Distance(p, home);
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
