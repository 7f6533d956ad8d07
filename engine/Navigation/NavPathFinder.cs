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
    private const float HeuristicWeight = 1.25f;

    private readonly NavGrid grid;
    // One record per cell, so a relaxation touches one cache line. Stamp is 2 * search when the cell was
    // reached in this search and 2 * search + 1 once it is closed; older stamps mean "untouched".
    private struct Node
    {
        public float G;
        public int Parent;
        public int Stamp;
    }

    private Node[] nodes = Array.Empty<Node>();
    private int search;
    private readonly BinaryHeap open = new();
    private int[] raw = new int[256];
    private int rawCount;

    public NavPathFinder(NavGrid grid) => this.grid = grid;

    /// <summary>Cells expanded by the last search (0 when a straight line sufficed or the cells were remembered); for tests and tuning.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Searches answered from the cells of an earlier one; for tests and tuning.</summary>
    public int Recalled { get; private set; }

    // The cells of the last few searches. The cells a search finds depend only on its start and goal cells and on
    // walkability, so one asked again before the grid changed (a bot re-planning on its way, a worker sent again)
    // takes them as they were.
    private struct Found
    {
        public int Start, Goal, Version;
        public int[] Cells;
        public int Count;
    }

    private const int RememberedSearches = 8;
    private readonly Found[] found = new Found[RememberedSearches];
    private int nextFound;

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

        if (!Recall(startCell, goalCell))
        {
            Search(startCell, goalCell);
            Remember(startCell, goalCell);
        }
        Straighten(startPoint, goalPoint, corners);
        return status;
    }

    private int CellOf(Vector3 p)
    {
        int cx = grid.CellX(p.X), cz = grid.CellZ(p.Z);
        return grid.InGrid(cx, cz) ? cz * grid.Width + cx : -1;
    }

    /// <summary>Gives the cells' records the grid's size, as the next search would.</summary>
    public void Reserve()
    {
        if (nodes.Length == grid.Count) return;
        nodes = new Node[grid.Count];
        search = 0;
    }

    private void EnsureBuffers()
    {
        Reserve();
        if (++search >= int.MaxValue / 2 - 1)
        {
            Array.Clear(nodes);
            search = 1;
        }
    }

    /// <summary>A* from start to goal, which the caller guarantees lie in one region; leaves the cells in <see cref="raw"/>.</summary>
    private void Search(int start, int goal)
    {
        EnsureBuffers();
        int w = grid.Width, d = grid.Depth;
        var walk = grid.Walkable;
        var node = nodes;
        int openStamp = search * 2, closedStamp = openStamp + 1;
        int gx = goal % w, gz = goal / w;
        open.Clear();
        node[start] = new Node { G = 0, Parent = -1, Stamp = openStamp };
        open.Push(start, Heuristic(start % w, start / w, gx, gz));
        int expanded = 0;
        while (open.Count > 0)
        {
            int c = open.Pop();
            if (node[c].Stamp == closedStamp) continue;
            node[c].Stamp = closedStamp;
            expanded++;
            if (c == goal) break;
            int cx = c % w, cz = c / w;
            bool left = cx > 0 && walk[c - 1], right = cx < w - 1 && walk[c + 1];
            bool down = cz > 0 && walk[c - w], up = cz < d - 1 && walk[c + w];
            float gc = node[c].G, gs = gc + 1f, gd = gc + Sqrt2;
            if (right) Relax(c, c + 1, cx + 1, cz, gs, gx, gz, openStamp);
            if (left) Relax(c, c - 1, cx - 1, cz, gs, gx, gz, openStamp);
            if (up) Relax(c, c + w, cx, cz + 1, gs, gx, gz, openStamp);
            if (down) Relax(c, c - w, cx, cz - 1, gs, gx, gz, openStamp);
            if (up && right && walk[c + w + 1]) Relax(c, c + w + 1, cx + 1, cz + 1, gd, gx, gz, openStamp);
            if (up && left && walk[c + w - 1]) Relax(c, c + w - 1, cx - 1, cz + 1, gd, gx, gz, openStamp);
            if (down && right && walk[c - w + 1]) Relax(c, c - w + 1, cx + 1, cz - 1, gd, gx, gz, openStamp);
            if (down && left && walk[c - w - 1]) Relax(c, c - w - 1, cx - 1, cz - 1, gd, gx, gz, openStamp);
        }
        LastExpanded = expanded;

        rawCount = 0;
        for (int c = goal; c >= 0; c = node[c].Parent)
        {
            if (rawCount == raw.Length) Array.Resize(ref raw, raw.Length * 2);
            raw[rawCount++] = c;
        }
        Array.Reverse(raw, 0, rawCount);
    }

    private bool Recall(int start, int goal)
    {
        for (int i = 0; i < found.Length; i++)
        {
            ref var f = ref found[i];
            if (f.Cells is null || f.Start != start || f.Goal != goal || f.Version != grid.Version) continue;
            if (raw.Length < f.Count) raw = new int[Math.Max(f.Count, raw.Length * 2)];
            Array.Copy(f.Cells, raw, f.Count);
            rawCount = f.Count;
            LastExpanded = 0;
            Recalled++;
            return true;
        }
        return false;
    }

    private void Remember(int start, int goal)
    {
        ref var f = ref found[nextFound];
        nextFound = (nextFound + 1) % found.Length;
        if (f.Cells is null || f.Cells.Length < rawCount) f.Cells = new int[Math.Max(rawCount, 64)];
        Array.Copy(raw, f.Cells, rawCount);
        (f.Start, f.Goal, f.Version, f.Count) = (start, goal, grid.Version, rawCount);
    }

    private void Relax(int from, int to, int x, int z, float cost, int gx, int gz, int openStamp)
    {
        ref var n = ref nodes[to];
        if (n.Stamp == openStamp + 1) return;
        if (n.Stamp == openStamp && cost >= n.G) return;
        n.Stamp = openStamp;
        n.G = cost;
        n.Parent = from;
        open.Push(to, cost + Heuristic(x, z, gx, gz));
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + Sqrt2 * lo) * HeuristicWeight;
    }

    /// <summary>
    /// String pulling: from each corner, the farthest raw cell still in a straight walkable line becomes the next
    /// corner, found by bisection over the raw path (sight along a path is nearly monotone, and every chosen
    /// segment is checked, so a miss only costs an extra corner). A last pass drops corners whose neighbours
    /// see each other.
    /// </summary>
    private void Straighten(Vector3 startPoint, Vector3 goalPoint, List<Vector3> corners)
    {
        int last = rawCount - 1;
        int first = corners.Count - 1; // the start point, already in the list
        var anchor = startPoint;
        int anchorIndex = 0;
        while (anchorIndex < last)
        {
            if (grid.LineOfSight(anchor, goalPoint)) break;
            // Neighbouring cells always see each other: 8-neighbour steps only pass open sides.
            int lo = anchorIndex + 1, hi = last - 1;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) >> 1;
                if (grid.LineOfSight(anchor, grid.CellCentre(raw[mid]))) lo = mid;
                else hi = mid - 1;
            }
            anchorIndex = lo;
            anchor = grid.CellCentre(raw[lo]);
            corners.Add(anchor);
        }
        corners.Add(goalPoint);
        for (int i = corners.Count - 2; i > first; i--)
            if (grid.LineOfSight(corners[i - 1], corners[i + 1])) corners.RemoveAt(i);
    }

    /// <summary>
    /// Min-heap of cells by estimated total cost; stale entries are skipped by the closed set. A cell and its key
    /// sit side by side, so each level of a sift reads one place in memory instead of two.
    /// </summary>
    private sealed class BinaryHeap
    {
        private struct Entry
        {
            public float Key;
            public int Cell;
        }

        private Entry[] entries = new Entry[1024];

        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Push(int cell, float key)
        {
            if (Count == entries.Length) Array.Resize(ref entries, Count * 2);
            var e = entries;
            int i = Count++;
            while (i > 0)
            {
                int p = (i - 1) >> 1;
                if (e[p].Key <= key) break;
                e[i] = e[p];
                i = p;
            }
            e[i] = new Entry { Key = key, Cell = cell };
        }

        public int Pop()
        {
            var e = entries;
            int top = e[0].Cell;
            int n = --Count;
            if (n == 0) return top;
            var last = e[n];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= n) break;
                int r = l + 1;
                int m = r < n && e[r].Key < e[l].Key ? r : l;
                if (e[m].Key >= last.Key) break;
                e[i] = e[m];
                i = m;
            }
            e[i] = last;
            return top;
        }
    }
}
