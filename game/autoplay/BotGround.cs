using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Terrain;

namespace Digsite.Game.Autoplay;

/// <summary>
/// Where the player can walk in a straight line. The navigation grid knows the buildings, props and the
/// fence, but marks the sand as closed, since minions may not cross it; the player digs through sand, so
/// stretches over a sand field count as open ground.
/// </summary>
internal sealed class BotGround(BotWorld world)
{
    /// <summary>
    /// True when the player can walk the straight line: the stretches over sand are open ground to it, the
    /// stretches off the sand must be clear on the grid.
    /// </summary>
    public bool ClearLine(NavWorld nav, Vector3 a, Vector3 b)
    {
        float t = 0f;
        while (t < 1f)
        {
            // The next stretch over sand along the line, if any.
            float enter = 1f, leave = 1f;
            foreach (var f in world.Fields)
            {
                if (!SandSpan(f, a, b, t, out float e, out float l) || e >= enter) continue;
                enter = e;
                leave = l;
            }
            if (enter - t > 1e-3f && !nav.LineOfSight(Vector3.Lerp(a, b, t), Vector3.Lerp(a, b, enter))) return false;
            t = leave;
        }
        return true;
    }

    /// <summary>Where the line to <paramref name="target"/> leaves the sand the player stands in (the player's own place when not in sand).</summary>
    public Vector3 LeaveSand(Vector3 from, Vector3 target)
    {
        var field = FieldAt(from);
        if (field is null || !SandSpan(field, from, target, 0f, out _, out float leave)) return from;
        return Vector3.Lerp(from, target, leave);
    }

    /// <summary>The part of segment a-b from <paramref name="after"/> on that lies over the field, inflated by a margin, as line parameters.</summary>
    private static bool SandSpan(DestructibleTerrain f, Vector3 a, Vector3 b, float after, out float enter, out float leave)
    {
        const float margin = 0.6f;
        var o = f.Transform.Position;
        enter = after;
        leave = 1f;
        return Slab(a.X, b.X, o.X - margin, o.X + f.width + margin, ref enter, ref leave)
            && Slab(a.Z, b.Z, o.Z - margin, o.Z + f.height + margin, ref enter, ref leave)
            && leave > enter;
    }

    private static bool Slab(float p0, float p1, float min, float max, ref float enter, ref float leave)
    {
        float d = p1 - p0;
        if (MathF.Abs(d) < 1e-6f) return p0 >= min && p0 <= max;
        float t0 = (min - p0) / d, t1 = (max - p0) / d;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return leave >= enter;
    }

    public DestructibleTerrain? FieldAt(Vector3 p)
    {
        foreach (var f in world.Fields) if (Inflated(f, 0.6f, p)) return f;
        return null;
    }

    public static bool Inflated(DestructibleTerrain field, float margin, Vector3 p)
    {
        var o = field.Transform.Position;
        return p.X >= o.X - margin && p.X <= o.X + field.width + margin && p.Z >= o.Z - margin && p.Z <= o.Z + field.height + margin;
    }
}
