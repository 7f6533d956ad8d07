using System.Numerics;

namespace Digsite.Engine;

/// <summary>How a path request ended.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete,
    /// <summary>The destination is off the surface or cut off; the path ends at the nearest reachable point.</summary>
    Partial,
    /// <summary>No path: the scene has no walkable surface.</summary>
    Invalid,
}

/// <summary>
/// A* over the grid's cells (8 neighbours, octile distance, diagonal steps only past two open sides), then
/// line-of-sight straightening into corners. Every buffer is kept between searches, so a search allocates
/// nothing once the buffers have grown to the grid.
/// </summary>
internal sealed class NavPathFinder
{
    private const float Sqrt2 = 1.41421356f;
    // A slight overweight of the heuristic breaks ties toward the goal, which keeps open-field searches narrow.
    private const float HeuristicWeight = 1.001f;

    private readonly NavGrid grid;
    private float[] g = Array.Empty<float>();
    private int[] parent = Array.Empty<int>();
    private int[] seen = Array.Empty<int>();
    private int[] closed = Array.Empty<int>();
    private int search;
    private readonly BinaryHeap open = new();
    private int[] raw = new int[256];
    private int rawCount;

    public NavPathFinder(NavGrid grid) => this.grid = grid;

    /// <summary>Cells expanded by the last search; for tests and tuning.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Fills <paramref name="corners"/> with the straightened path from <paramref name="from"/>: its first
    /// point is <paramref name="from"/> itself (on the ground), then a way back onto the surface when
    /// <paramref name="from"/> is off it, then the turning points, then the end point.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (grid.IsEmpty) return NavPathStatus.Invalid;
        float y = grid.GroundY;
        from.Y = y;
        to.Y = y;

        int startCell = CellOf(from);
        corners.Add(from);
        var startPoint = from;
        if (startCell < 0 || !grid.Walkable[startCell])
        {
            startCell = grid.NearestWalkable(from, 0);
            if (startCell < 0) return NavPathStatus.Invalid; // every cell is blocked
            startPoint = grid.CellCentre(startCell);
            corners.Add(startPoint);
        }

        int region = grid.Region[startCell];
        int goalCell = CellOf(to);
        var status = NavPathStatus.Complete;
        var goalPoint = to;
        if (goalCell < 0 || !grid.Walkable[goalCell] || grid.Region[goalCell] != region)
        {
            goalCell = grid.NearestWalkable(to, region);
            goalPoint = grid.CellCentre(goalCell);
            status = NavPathStatus.Partial;
        }

        if (goalCell == startCell || grid.LineOfSight(startPoint, goalPoint))
        {
            LastExpanded = 0;
            corners.Add(goalPoint);
            return status;
        }

        Search(startCell, goalCell);
        Straighten(startPoint, goalPoint, corners);
        return status;
    }

    private int CellOf(Vector3 p)
    {
        int cx = grid.CellX(p.X), cz = grid.CellZ(p.Z);
        return grid.InGrid(cx, cz) ? cz * grid.Width + cx : -1;
    }

    private void EnsureBuffers()
    {
        int n = grid.Count;
        if (g.Length != n)
        {
            g = new float[n];
            parent = new int[n];
            seen = new int[n];
            closed = new int[n];
            search = 0;
        }
        if (++search == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            search = 1;
        }
    }

    /// <summary>A* from start to goal, which the caller guarantees lie in one region; leaves the cells in <see cref="raw"/>.</summary>
    private void Search(int start, int goal)
    {
        EnsureBuffers();
        int w = grid.Width, d = grid.Depth;
        var walk = grid.Walkable;
        int gx = goal % w, gz = goal / w;
        open.Clear();
        g[start] = 0;
        parent[start] = -1;
        seen[start] = search;
        open.Push(start, Heuristic(start % w, start / w, gx, gz));
        int expanded = 0;
        while (open.Count > 0)
        {
            int c = open.Pop();
            if (closed[c] == search) continue;
            closed[c] = search;
            expanded++;
            if (c == goal) break;
            int cx = c % w, cz = c / w;
            bool left = cx > 0 && walk[c - 1], right = cx < w - 1 && walk[c + 1];
            bool down = cz > 0 && walk[c - w], up = cz < d - 1 && walk[c + w];
            float gc = g[c];
            if (right) Relax(c, c + 1, gc + 1f, gx, gz);
            if (left) Relax(c, c - 1, gc + 1f, gx, gz);
            if (up) Relax(c, c + w, gc + 1f, gx, gz);
            if (down) Relax(c, c - w, gc + 1f, gx, gz);
            if (up && right && walk[c + w + 1]) Relax(c, c + w + 1, gc + Sqrt2, gx, gz);
            if (up && left && walk[c + w - 1]) Relax(c, c + w - 1, gc + Sqrt2, gx, gz);
            if (down && right && walk[c - w + 1]) Relax(c, c - w + 1, gc + Sqrt2, gx, gz);
            if (down && left && walk[c - w - 1]) Relax(c, c - w - 1, gc + Sqrt2, gx, gz);
        }
        LastExpanded = expanded;

        rawCount = 0;
        for (int c = goal; c >= 0; c = parent[c])
        {
            if (rawCount == raw.Length) Array.Resize(ref raw, raw.Length * 2);
            raw[rawCount++] = c;
        }
        Array.Reverse(raw, 0, rawCount);
    }

    private void Relax(int from, int to, float cost, int gx, int gz)
    {
        if (closed[to] == search) return;
        if (seen[to] == search && cost >= g[to]) return;
        seen[to] = search;
        g[to] = cost;
        parent[to] = from;
        int w = grid.Width;
        open.Push(to, cost + Heuristic(to % w, to / w, gx, gz));
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + Sqrt2 * lo) * HeuristicWeight;
    }

    /// <summary>
    /// Greedy string pulling: from each corner, runs along the raw cells as far as the straight line stays on
    /// walkable cells. Only the raw path's turning cells are tested: between two turns the raw path is straight.
    /// </summary>
    private void Straighten(Vector3 startPoint, Vector3 goalPoint, List<Vector3> corners)
    {
        int last = rawCount - 1;
        var anchor = startPoint;
        int anchorIndex = 0, visibleIndex = 0;
        for (int k = 1; k <= last; k++)
        {
            if (k < last && !IsTurn(k)) continue;
            if (grid.LineOfSight(anchor, Point(k, last, goalPoint))) { visibleIndex = k; continue; }
            int corner = visibleIndex;
            if (corner == anchorIndex)
            {
                // An off-centre start can miss a straight run; fall back to the farthest raw cell in sight.
                corner = anchorIndex + 1;
                for (int j = k - 1; j > anchorIndex + 1; j--)
                    if (grid.LineOfSight(anchor, grid.CellCentre(raw[j]))) { corner = j; break; }
            }
            anchor = grid.CellCentre(raw[corner]);
            anchorIndex = visibleIndex = corner;
            corners.Add(anchor);
            k = corner; // test the turns after the new corner again
        }
        corners.Add(goalPoint);
    }

    private Vector3 Point(int k, int last, Vector3 goalPoint) => k == last ? goalPoint : grid.CellCentre(raw[k]);

    private bool IsTurn(int k) => raw[k] - raw[k - 1] != raw[k + 1] - raw[k];

    /// <summary>Min-heap of cells by estimated total cost; stale entries are skipped by the closed set.</summary>
    private sealed class BinaryHeap
    {
        private int[] cells = new int[1024];
        private float[] keys = new float[1024];

        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Push(int cell, float key)
        {
            if (Count == cells.Length)
            {
                Array.Resize(ref cells, Count * 2);
                Array.Resize(ref keys, Count * 2);
            }
            int i = Count++;
            while (i > 0)
            {
                int p = (i - 1) >> 1;
                if (keys[p] <= key) break;
                cells[i] = cells[p];
                keys[i] = keys[p];
                i = p;
            }
            cells[i] = cell;
            keys[i] = key;
        }

        public int Pop()
        {
            int top = cells[0];
            int n = --Count;
            if (n == 0) return top;
            int cell = cells[n];
            float key = keys[n];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= n) break;
                int r = l + 1;
                int m = r < n && keys[r] < keys[l] ? r : l;
                if (keys[m] >= key) break;
                cells[i] = cells[m];
                keys[i] = keys[m];
                i = m;
            }
            cells[i] = cell;
            keys[i] = key;
            return top;
        }
    }
}
