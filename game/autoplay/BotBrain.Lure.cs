using System.Numerics;
using Digsite.Game.Terrain;

namespace Digsite.Game.Autoplay;

// Hunted in the sand. Enemies never set foot on a sand field, dug or not, so hunters wait at its rim, as
// near the player as they can get, and the errand behind them would wait for good. The player draws them
// to the corner of the field farthest from the errand, then crosses the sand while they walk round it.
internal sealed partial class BotBrain
{
    /// <summary>How far inside the rim the player waits: out of reach of a hunter standing at it, and with room to turn.</summary>
    private const float LureInset = 4f;

    private readonly Vector3[] corners = new Vector3[4];

    /// <summary>The point of the field the player stands in that lies farthest from <paramref name="errand"/>.</summary>
    private bool LurePoint(Vector3 player, Vector3 errand, out Vector3 lure)
    {
        lure = default;
        var field = world.Ground.FieldAt(player);
        if (field is null || field.width < 3 * LureInset || field.height < 3 * LureInset) return false;
        var o = field.Transform.Position with { Y = 0f };
        float best = -1f;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var p = o + new Vector3(LureInset + i * (field.width * 0.5f - LureInset), 0f, LureInset + j * (field.height * 0.5f - LureInset));
                if (i == 1 && j == 1) continue;
                float d = Vector3.DistanceSquared(p, errand);
                if (d <= best) continue;
                best = d;
                lure = p;
            }
        return true;
    }

    /// <summary>The point a few steps inside the nearest sand field, toward it from <paramref name="player"/>.</summary>
    private bool Sanctuary(Vector3 player, out Vector3 at)
    {
        at = default;
        float best = float.MaxValue;
        foreach (var f in world.Fields)
        {
            var o = f.Transform.Position with { Y = 0f };
            var p = new Vector3(Math.Clamp(player.X, o.X + LureInset, o.X + f.width - LureInset), 0f,
                Math.Clamp(player.Z, o.Z + LureInset, o.Z + f.height - LureInset));
            float d = Vector3.DistanceSquared(p, player);
            if (d >= best) continue;
            best = d;
            at = p;
        }
        return best < float.MaxValue;
    }

    /// <summary>A hunter's way to <paramref name="to"/>: straight, or round the corners of a field in between.</summary>
    private float HunterWay(Vector3 hunter, Vector3 to)
    {
        float direct = Vector3.Distance(hunter, to);
        foreach (var f in world.Fields)
        {
            if (!Crosses(f, hunter, to)) continue;
            var o = f.Transform.Position with { Y = 0f };
            const float m = 0.8f;
            corners[0] = o + new Vector3(-m, 0f, -m);
            corners[1] = o + new Vector3(f.width + m, 0f, -m);
            corners[2] = o + new Vector3(f.width + m, 0f, f.height + m);
            corners[3] = o + new Vector3(-m, 0f, f.height + m);
            float way = float.MaxValue;
            for (int i = 0; i < 4; i++)
            {
                var a = corners[i];
                if (Crosses(f, hunter, a)) continue;
                if (!Crosses(f, a, to)) way = MathF.Min(way, Vector3.Distance(hunter, a) + Vector3.Distance(a, to));
                // Round two corners, the one after or before this one.
                for (int s = 1; s <= 3; s += 2)
                {
                    var b = corners[(i + s) % 4];
                    if (!Crosses(f, b, to)) way = MathF.Min(way, Vector3.Distance(hunter, a) + Vector3.Distance(a, b) + Vector3.Distance(b, to));
                }
            }
            if (way < float.MaxValue) return way;
        }
        return direct;
    }

    /// <summary>True when the segment passes through the field's inside, not only along its rim.</summary>
    private static bool Crosses(DestructibleTerrain f, Vector3 a, Vector3 b)
    {
        var o = f.Transform.Position;
        float enter = 0f, leave = 1f;
        return BotDetours.Slab(a.X, b.X, o.X + 0.1f, o.X + f.width - 0.1f, ref enter, ref leave)
            && BotDetours.Slab(a.Z, b.Z, o.Z + 0.1f, o.Z + f.height - 0.1f, ref enter, ref leave)
            && leave > enter;
    }
}
