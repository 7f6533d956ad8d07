using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Terrain;

namespace Digsite.Game.Autoplay;

/// <summary>
/// Plans digging as lanes two blocks wide: the digging tool meets every block within about a block of its
/// path, so one pass down a lane's middle breaks both its columns. The bot walks to the nearer end of the
/// nearest lane with whole sand, then along it to the far end of that sand; a lane is done when nothing ahead
/// is left. A block counts as whole while its trigger box is on, since it throws its clod only once.
/// </summary>
internal sealed class DigPlanner
{
    private const int LaneColumns = 2;

    /// <summary>The field of the lane being dug.</summary>
    private DestructibleTerrain? current;
    private int lane = -1;
    private int direction;
    private bool sweeping;
    private readonly List<DestructibleTerrain> skipped = new();
    // Each field's block trigger boxes, found once: blocks are never added or removed.
    private readonly List<DestructibleTerrain> boxFields = new();
    private readonly List<BoxCollider?[]> boxes = new();
    private readonly List<double> skippedUntil = new();

    /// <summary>The fields' blocks that still throw a clod.</summary>
    public int WholeBlocks { get; private set; }

    public bool HasLane => current is not null;

    /// <summary>Forgets the current lane and stays off this field for a while (it could not be reached).</summary>
    public void SkipField(double until)
    {
        if (current is null) return;
        skipped.Add(current);
        skippedUntil.Add(until);
        current = null;
    }

    /// <summary>
    /// The point to walk to next, and the pace to walk at (slower while digging, so the clods landing behind
    /// the player stay within its reach); false when no reachable field has whole sand.
    /// </summary>
    public bool Next(IReadOnlyList<DestructibleTerrain> fields, Vector3 player, double now, out Vector3 target, out float pace)
    {
        target = player;
        pace = 1f;
        ExpireSkips(now);
        CountWhole(fields);
        if (current is not null && (current.IsDestroyed || !Span(current, lane, out _, out _))) current = null;
        if (current is null && !ChooseLane(fields, player)) return false;

        Span(current!, lane, out int first, out int last);
        float x = LaneX(current!, lane);
        float zFirst = RowZ(current!, first), zLast = RowZ(current!, last);
        float start = direction > 0 ? zFirst : zLast, end = direction > 0 ? zLast : zFirst;
        if (!sweeping)
        {
            target = new Vector3(x, 0, start - direction * 0.8f);
            if (Vector2.Distance(new Vector2(player.X, player.Z), new Vector2(target.X, target.Z)) < 0.6f) sweeping = true;
            else return true;
        }
        // Sand left behind the player in this lane (a shifted pass) is swept on the way back.
        if ((end - player.Z) * direction < -0.3f)
        {
            direction = -direction;
            end = direction > 0 ? zLast : zFirst;
        }
        target = new Vector3(x, 0, end + direction * 0.6f);
        pace = 0.65f;
        return true;
    }

    private bool ChooseLane(IReadOnlyList<DestructibleTerrain> fields, Vector3 player)
    {
        float best = float.MaxValue;
        // By index: a foreach over the interface boxes its enumerator on every think.
        for (int i = 0; i < fields.Count; i++)
        {
            var f = fields[i];
            if (skipped.Contains(f)) continue;
            int laneCount = (f.resolutionX + LaneColumns - 1) / LaneColumns;
            for (int k = 0; k < laneCount; k++)
            {
                if (!Span(f, k, out int first, out int last)) continue;
                float x = LaneX(f, k);
                float zFirst = RowZ(f, first), zLast = RowZ(f, last);
                float cost = MathF.Abs(x - player.X) + MathF.Min(MathF.Abs(player.Z - zFirst), MathF.Abs(player.Z - zLast));
                if (cost >= best) continue;
                best = cost;
                current = f;
                lane = k;
                direction = MathF.Abs(player.Z - zFirst) <= MathF.Abs(player.Z - zLast) ? 1 : -1;
            }
        }
        sweeping = false;
        return current is not null;
    }

    /// <summary>The first and last rows of the lane that still hold whole sand.</summary>
    private bool Span(DestructibleTerrain f, int k, out int first, out int last)
    {
        first = int.MaxValue;
        last = -1;
        int x0 = k * LaneColumns, x1 = Math.Min(f.resolutionX, x0 + LaneColumns);
        var boxes = BoxesOf(f);   // once, not once a cell: every think walks every lane
        for (int y = 0; y < f.resolutionY; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = x + f.resolutionX * y;
                if (i >= boxes.Length || boxes[i] is not { Enabled: true }) continue;
                if (y < first) first = y;
                last = y;
            }
        return last >= 0;
    }

    private void CountWhole(IReadOnlyList<DestructibleTerrain> fields)
    {
        int n = 0;
        for (int k = 0; k < fields.Count; k++)
        {
            var b = BoxesOf(fields[k]);
            for (int i = 0; i < b.Length; i++)
                if (b[i] is { Enabled: true }) n++;
        }
        WholeBlocks = n;
    }

    private BoxCollider?[] BoxesOf(DestructibleTerrain f)
    {
        int at = boxFields.IndexOf(f);
        if (at >= 0) return boxes[at];
        var found = new BoxCollider?[f.blocks.Length];
        for (int i = 0; i < found.Length; i++) found[i] = f.blocks[i].GetComponent<BoxCollider>();
        boxFields.Add(f);
        boxes.Add(found);
        return found;
    }

    private static float LaneX(DestructibleTerrain f, int k)
    {
        int x0 = k * LaneColumns, x1 = Math.Min(f.resolutionX, x0 + LaneColumns);
        return f.Transform.Position.X + (x0 + x1) * 0.5f * f.blockSize;
    }

    private static float RowZ(DestructibleTerrain f, int y) => f.Transform.Position.Z + (y + 0.5f) * f.blockSize;

    private void ExpireSkips(double now)
    {
        for (int i = skipped.Count - 1; i >= 0; i--)
        {
            if (now < skippedUntil[i]) continue;
            skipped.RemoveAt(i);
            skippedUntil.RemoveAt(i);
        }
    }
}
