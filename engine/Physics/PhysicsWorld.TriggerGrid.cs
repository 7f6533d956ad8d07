using Jitter2.LinearMath;

namespace Digsite.Engine;

// Static trigger volumes (terrain blocks, station zones) in a hash grid, so a plain collider on a body
// (a ragdoll bone, a loose box) finds the triggers around it with a few look-ups instead of a tree query.
public sealed partial class PhysicsWorld
{
    private const float CellSize = 2f;
    private const int MaxCellsPerTrigger = 512;

    private readonly Dictionary<long, List<Collider>> triggerCells = new();
    private readonly List<Collider> bigTriggers = new();
    private readonly List<Collider> gridHits = new();
    private readonly Stack<List<Collider>> cellPool = new();
    private int queryStamp;

    private static long CellKey(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    private static void CellRange(in JBoundingBox box, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = (int)MathF.Floor(box.Min.X / CellSize); x1 = (int)MathF.Floor(box.Max.X / CellSize);
        y0 = (int)MathF.Floor(box.Min.Y / CellSize); y1 = (int)MathF.Floor(box.Max.Y / CellSize);
        z0 = (int)MathF.Floor(box.Min.Z / CellSize); z1 = (int)MathF.Floor(box.Max.Z / CellSize);
    }

    private static JBoundingBox BoxOf(Collider c)
    {
        if (c.gridOnly)
        {
            c.shapes[0].CalculateBoundingBox(c.gridOrientation, c.gridPosition, out var g);
            for (int i = 1; i < c.shapes.Count; i++)
            {
                c.shapes[i].CalculateBoundingBox(c.gridOrientation, c.gridPosition, out var more);
                JBoundingBox.CreateMerged(g, more, out g);
            }
            return g;
        }
        var box = c.shapes[0].WorldBoundingBox;
        for (int i = 1; i < c.shapes.Count; i++) JBoundingBox.CreateMerged(box, c.shapes[i].WorldBoundingBox, out box);
        return box;
    }

    private void GridInsert(Collider c)
    {
        staticsVersion++;
        if (c.shapes.Count == 0) return;
        var box = BoxOf(c);
        c.gridBox = box;
        c.inGrid = true;
        CellRange(box, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > MaxCellsPerTrigger)
        {
            c.bigTrigger = true;
            bigTriggers.Add(c);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    long key = CellKey(x, y, z);
                    if (!triggerCells.TryGetValue(key, out var list))
                    {
                        list = cellPool.Count > 0 ? cellPool.Pop() : new List<Collider>(2);
                        triggerCells.Add(key, list);
                    }
                    list.Add(c);
                }
    }

    private void GridRemove(Collider c)
    {
        staticsVersion++;
        if (!c.inGrid) return;
        c.inGrid = false;
        if (c.bigTrigger)
        {
            c.bigTrigger = false;
            bigTriggers.Remove(c);
            return;
        }
        CellRange(c.gridBox, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    long key = CellKey(x, y, z);
                    if (!triggerCells.TryGetValue(key, out var list)) continue;
                    list.Remove(c);
                    if (list.Count == 0)
                    {
                        triggerCells.Remove(key);
                        cellPool.Push(list);
                    }
                }
    }

    /// <summary>Static triggers whose grid cells meet <paramref name="box"/>, each once, into <see cref="gridHits"/>.</summary>
    private void GridQuery(in JBoundingBox box)
    {
        gridHits.Clear();
        int stamp = ++queryStamp;
        CellRange(box, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!triggerCells.TryGetValue(CellKey(x, y, z), out var list)) continue;
                    for (int i = 0; i < list.Count; i++)
                    {
                        var c = list[i];
                        if (c.queryStamp == stamp) continue;
                        c.queryStamp = stamp;
                        gridHits.Add(c);
                    }
                }
        for (int i = 0; i < bigTriggers.Count; i++) gridHits.Add(bigTriggers[i]);
    }
}
