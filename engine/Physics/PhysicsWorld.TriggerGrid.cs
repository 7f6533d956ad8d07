using Jitter2.LinearMath;

namespace Digsite.Engine;

// Static colliders in hash grids of their world boxes. Static trigger volumes (terrain blocks, station zones)
// live only there, so a plain collider on a body (a ragdoll bone, a loose box) finds the triggers around it with
// a few look-ups instead of a tree query. Static solids (ground, fences, rocks) are in Jitter2's tree for the
// simulation and in a grid of their own too, so a trigger on a body looks them up without walking the tree,
// where a rock beside it is hundreds of triangle leaves.
public sealed partial class PhysicsWorld
{
    private const int MaxCellsPerTrigger = 512;

    // Blocks are a metre wide; solids are fewer and larger (a rock, a fence), and the triggers that ask for
    // them are few, so their cells are coarser.
    private readonly ColliderGrid triggerGrid = new(2f);
    private readonly ColliderGrid solidGrid = new(4f);
    private readonly List<Collider> gridHits = new();
    private readonly List<Collider> solidHits = new();
    private int queryStamp;

    /// <summary>Colliders by the grid cells their box covers; one too big for that is tested on every query.</summary>
    private sealed class ColliderGrid(float cellSize)
    {
        private readonly float inverseCell = 1f / cellSize;
        public readonly Dictionary<long, List<Collider>> Cells = new();
        public readonly List<Collider> Big = new();
        private readonly Stack<List<Collider>> pool = new();

        public void Insert(Collider c, in JBoundingBox box)
        {
            c.gridBox = box;
            CellRange(box, inverseCell, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
            long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
            if (cells > MaxCellsPerTrigger)
            {
                c.bigCell = true;
                Big.Add(c);
                return;
            }
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                    {
                        long key = CellKey(x, y, z);
                        if (!Cells.TryGetValue(key, out var list))
                        {
                            list = pool.Count > 0 ? pool.Pop() : new List<Collider>(2);
                            Cells.Add(key, list);
                        }
                        list.Add(c);
                    }
        }

        public void Remove(Collider c)
        {
            if (c.bigCell)
            {
                c.bigCell = false;
                Big.Remove(c);
                return;
            }
            CellRange(c.gridBox, inverseCell, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                    {
                        long key = CellKey(x, y, z);
                        if (!Cells.TryGetValue(key, out var list)) continue;
                        list.Remove(c);
                        if (list.Count == 0)
                        {
                            Cells.Remove(key);
                            pool.Push(list);
                        }
                    }
        }

        /// <summary>Colliders whose cells meet <paramref name="box"/>, each once, into <paramref name="into"/> (cleared first).</summary>
        public void Query(in JBoundingBox box, int stamp, List<Collider> into)
        {
            into.Clear();
            CellRange(box, inverseCell, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                    {
                        if (!Cells.TryGetValue(CellKey(x, y, z), out var list)) continue;
                        for (int i = 0; i < list.Count; i++)
                        {
                            var c = list[i];
                            if (c.queryStamp == stamp) continue;
                            c.queryStamp = stamp;
                            into.Add(c);
                        }
                    }
            for (int i = 0; i < Big.Count; i++) into.Add(Big[i]);
        }
    }

    private static long CellKey(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    private static void CellRange(in JBoundingBox box, float inverseCell, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = (int)MathF.Floor(box.Min.X * inverseCell); x1 = (int)MathF.Floor(box.Max.X * inverseCell);
        y0 = (int)MathF.Floor(box.Min.Y * inverseCell); y1 = (int)MathF.Floor(box.Max.Y * inverseCell);
        z0 = (int)MathF.Floor(box.Min.Z * inverseCell); z1 = (int)MathF.Floor(box.Max.Z * inverseCell);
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
        c.inGrid = true;
        triggerGrid.Insert(c, BoxOf(c));
    }

    private void GridRemove(Collider c)
    {
        staticsVersion++;
        if (!c.inGrid) return;
        c.inGrid = false;
        triggerGrid.Remove(c);
    }

    /// <summary>Static triggers whose grid cells meet <paramref name="box"/>, each once, into <see cref="gridHits"/>.</summary>
    private void GridQuery(in JBoundingBox box) => triggerGrid.Query(box, ++queryStamp, gridHits);

    /// <summary>
    /// Puts a static solid in its grid at its shapes' boxes as they are now (built, moved, refitted). It stays
    /// there while switched off, as its shapes stay in Jitter2's tree; queries pass over it then.
    /// </summary>
    private void SolidPlace(Collider c)
    {
        if (c.inSolids) solidGrid.Remove(c);
        c.inSolids = c.shapes.Count > 0;
        if (c is MeshCollider mc) mc.triangleIndex?.Invalidate();
        if (c.inSolids) solidGrid.Insert(c, BoxOf(c));
    }

    private void SolidRemove(Collider c)
    {
        if (!c.inSolids) return;
        c.inSolids = false;
        solidGrid.Remove(c);
    }
}
