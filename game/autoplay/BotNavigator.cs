using System.Numerics;
using Digsite.Engine;

namespace Digsite.Game.Autoplay;

/// <summary>
/// Turns "go there" into joystick axes. With a navigation grid in the scene it follows the grid's paths
/// around buildings and props; the sand, which minions may not cross but the player digs through, counts as
/// open ground for the last leg. Without a grid it heads straight for the target. A player that makes no
/// headway steps aside and plans again; one that keeps failing reports the target unreachable.
/// </summary>
internal sealed class BotNavigator
{
    private const float RepathDistance = 1.5f;
    private const double RepathSeconds = 3.0;
    private const double StuckSeconds = 1.2;
    private const float StuckProgress = 0.4f;
    private const int StuckLimit = 4;
    private const double SidestepSeconds = 0.5;

    private readonly BotWorld world;
    private readonly List<Vector3> corners = new();
    private int corner;
    private Vector3 pathTarget = new(float.NaN);
    private double pathTime;
    private Vector3 progressFrom;
    private double progressTime;
    private int stuckCount;
    private double sidestepUntil = -1;
    private Vector2 sidestep;

    public BotNavigator(BotWorld world)
    {
        this.world = world;
        clearLine = ClearLine;
    }

    /// <summary>Pads to walk around; set by the bot with each decision.</summary>
    public BotDetours Detours { get; } = new();

    private readonly Func<Vector3, Vector3, bool> clearLine;
    private int plannedDetours;

    /// <summary>Set when the last target could not be reached; cleared by a new target.</summary>
    public bool Unreachable { get; private set; }

    /// <summary>Forget the current path and the failures, e.g. when the goal changes.</summary>
    public void Reset()
    {
        corners.Clear();
        pathTarget = new Vector3(float.NaN);
        stuckCount = 0;
        Unreachable = false;
        sidestepUntil = -1;
    }

    /// <summary>
    /// Axes that move the player from <paramref name="from"/> toward <paramref name="target"/> at up to
    /// <paramref name="pace"/> of full stick; zero inside <paramref name="arrive"/>.
    /// </summary>
    public Vector2 Steer(Vector3 from, Vector3 target, float arrive, float pace, double now)
    {
        if (Vector3.DistanceSquared(from, target) <= arrive * arrive)
        {
            progressFrom = from;
            progressTime = now;
            return Vector2.Zero;
        }
        if (float.IsNaN(pathTarget.X) || Vector3.Distance(pathTarget, target) > RepathDistance || now - pathTime > RepathSeconds
            || Detours.Count != plannedDetours)
            Plan(from, target, now);
        if (now < sidestepUntil) return sidestep * pace;
        CheckProgress(from, target, now);

        // Corners already reached (or passed within a step) give way to the next.
        while (corner < corners.Count - 1 && Flat(corners[corner] - from).Length() < 0.35f) corner++;
        var aim = corners.Count > 0 ? corners[corner] : target;
        var d = Flat(aim - from);
        float len = d.Length();
        if (len < 1e-4f) return Vector2.Zero;
        var axes = d / len;
        // Ease in on the final point so the player stops on it instead of stepping past.
        float scale = corner >= corners.Count - 1 ? Math.Clamp(len / 0.6f, 0.35f, 1f) : 1f;
        return axes * (pace * scale);
    }

    private void Plan(Vector3 from, Vector3 target, double now)
    {
        PlanPath(from, target, now);
        plannedDetours = Detours.Count;
        Detours.Bend(from, corners, corner, clearLine);
    }

    private bool ClearLine(Vector3 a, Vector3 b) => world.Scene.GetSystem<NavWorld>() is not { HasSurface: true } nav || world.Ground.ClearLine(nav, a, b);

    private void PlanPath(Vector3 from, Vector3 target, double now)
    {
        pathTarget = target;
        pathTime = now;
        corners.Clear();
        corner = 0;
        var nav = world.Scene.GetSystem<NavWorld>();
        if (nav is null || !nav.HasSurface || world.Ground.ClearLine(nav, from, target))
        {
            corners.Add(target);
            return;
        }
        // Out of the sand first, the way the target lies: the grid has no cells under the sand.
        var start = world.Ground.LeaveSand(from, target);
        var status = nav.FindPath(start, target, corners);
        if (status == NavPathStatus.Invalid || corners.Count == 0)
        {
            corners.Clear();
            corners.Add(target);
            return;
        }
        var end = corners[^1];
        if (status == NavPathStatus.Partial)
        {
            // The grid stops at the sand's rim; the player walks on into it. Anywhere else a partial
            // path means the target is walled off.
            bool intoSand = world.Ground.FieldAt(target) is { } field && BotGround.Inflated(field, 1.5f, end);
            if (!intoSand && Flat(end - target).Length() > 2f) Unreachable = true;
        }
        corners.Add(target);
        // The path's first point is where it starts: the player, or the rim of the sand the player is in.
        if (corners.Count > 1 && start == from) corner = 1;
    }

    private void CheckProgress(Vector3 from, Vector3 target, double now)
    {
        if (Flat(from - progressFrom).Length() >= StuckProgress)
        {
            progressFrom = from;
            progressTime = now;
            return;
        }
        if (now - progressTime < StuckSeconds) return;
        progressFrom = from;
        progressTime = now;
        stuckCount++;
        if (stuckCount >= StuckLimit) Unreachable = true;
        // Step off to one side, alternating, then plan again from wherever that leaves the player.
        var d = Flat(target - from);
        if (d.LengthSquared() < 1e-6f) d = Vector2.UnitY;
        d = Vector2.Normalize(d);
        var side = (stuckCount & 1) == 1 ? new Vector2(-d.Y, d.X) : new Vector2(d.Y, -d.X);
        sidestep = Vector2.Normalize(side - d * 0.5f);
        sidestepUntil = now + SidestepSeconds;
        pathTarget = new Vector3(float.NaN);
    }

    /// <summary>Ground-plane vector as joystick axes: x is horizontal, z vertical (forward).</summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
