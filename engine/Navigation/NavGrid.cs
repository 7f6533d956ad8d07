using System.Numerics;

namespace Digsite.Engine;

/// <summary>An axis-aligned rectangle on the ground plane (x, z), in world units.</summary>
public readonly record struct NavRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public bool IsEmpty => MaxX < MinX || MaxZ < MinZ;

    public NavRect Inflate(float d) => new(MinX - d, MinZ - d, MaxX + d, MaxZ + d);

    public bool Overlaps(NavRect o) => MinX <= o.MaxX && o.MinX <= MaxX && MinZ <= o.MaxZ && o.MinZ <= MaxZ;

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    public static NavRect Union(NavRect a, NavRect b) =>
        a.IsEmpty ? b : b.IsEmpty ? a : new(MathF.Min(a.MinX, b.MinX), MathF.Min(a.MinZ, b.MinZ), MathF.Max(a.MaxX, b.MaxX), MathF.Max(a.MaxZ, b.MaxZ));

    public static readonly NavRect Empty = new(1, 1, 0, 0);
}

/// <summary>
/// The walkable surface as a fine grid on the ground plane. A cell is walkable when its centre lies on a
/// surface and at least the agent radius away from every obstacle footprint, so a path through walkable
/// cells keeps an agent's body clear of obstacles. Cells are indexed z * Width + x.
/// </summary>
internal sealed class NavGrid
{
    public float OriginX, OriginZ, CellSize, GroundY, AgentRadius;
    public int Width, Depth;
    public bool[] Walkable = Array.Empty<bool>();

    /// <summary>Connected region of each walkable cell (0 for blocked cells), so "reachable" is one comparison.</summary>
    public int[] Region = Array.Empty<int>();

    /// <summary>Rises with every change of walkability, so cached paths and debug lines know they are stale.</summary>
    public int Version;


    public int Count => Width * Depth;
    public bool IsEmpty => Width == 0 || Depth == 0;

    public void Resize(NavRect bounds, float cellSize, float height, float agentRadius)
    {
        CellSize = cellSize;
        GroundY = height;
        AgentRadius = agentRadius;
        OriginX = bounds.MinX;
        OriginZ = bounds.MinZ;
        Width = Math.Max(0, (int)MathF.Ceiling((bounds.MaxX - bounds.MinX) / cellSize - 1e-4f));
        Depth = Math.Max(0, (int)MathF.Ceiling((bounds.MaxZ - bounds.MinZ) / cellSize - 1e-4f));
        int n = Width * Depth;
        if (Walkable.Length != n)
        {
            Walkable = new bool[n];
            Region = new int[n];
        }
        Version++;
    }

    public int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);
    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);

    public bool InGrid(int cx, int cz) => (uint)cx < (uint)Width && (uint)cz < (uint)Depth;

    public bool IsWalkable(int cx, int cz) => InGrid(cx, cz) && Walkable[cz * Width + cx];

    public bool IsWalkableAt(Vector3 p) => IsWalkable(CellX(p.X), CellZ(p.Z));

    public int RegionAt(Vector3 p)
    {
        int cx = CellX(p.X), cz = CellZ(p.Z);
        return InGrid(cx, cz) ? Region[cz * Width + cx] : 0;
    }

    public Vector3 CellCentre(int index) =>
        new(OriginX + (index % Width + 0.5f) * CellSize, GroundY, OriginZ + (index / Width + 0.5f) * CellSize);

    /// <summary>The cell range (inclusive) whose centres may lie inside <paramref name="r"/>, clipped to the grid.</summary>
    public bool CellRange(NavRect r, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((r.MinX - OriginX) / CellSize - 0.5f));
        z0 = Math.Max(0, (int)MathF.Floor((r.MinZ - OriginZ) / CellSize - 0.5f));
        x1 = Math.Min(Width - 1, (int)MathF.Ceiling((r.MaxX - OriginX) / CellSize - 0.5f));
        z1 = Math.Min(Depth - 1, (int)MathF.Ceiling((r.MaxZ - OriginZ) / CellSize - 0.5f));
        return x0 <= x1 && z0 <= z1;
    }

    // Runs of walkable cells per row, joined across rows by union-find: far cheaper than a cell flood fill.
    private int[] runStart = Array.Empty<int>(), runEnd = Array.Empty<int>(), runParent = Array.Empty<int>(), runLabel = Array.Empty<int>();
    private int[] rowFirstRun = Array.Empty<int>();

    /// <summary>Labels the connected walkable regions (4-neighbour; diagonal steps need both sides open anyway).</summary>
    public void LabelRegions()
    {
        int maxRuns = Depth * ((Width + 1) / 2) + Depth;
        if (runStart.Length < maxRuns)
        {
            runStart = new int[maxRuns]; runEnd = new int[maxRuns]; runParent = new int[maxRuns]; runLabel = new int[maxRuns];
        }
        if (rowFirstRun.Length < Depth + 1) rowFirstRun = new int[Depth + 1];
        int runs = 0;
        for (int z = 0; z < Depth; z++)
        {
            rowFirstRun[z] = runs;
            int row = z * Width, x = 0;
            int prev = z > 0 ? rowFirstRun[z - 1] : 0, prevEnd = z > 0 ? rowFirstRun[z] : 0;
            while (x < Width)
            {
                while (x < Width && !Walkable[row + x]) x++;
                if (x == Width) break;
                int start = x;
                while (x < Width && Walkable[row + x]) x++;
                int r = runs++;
                runStart[r] = start; runEnd[r] = x - 1; runParent[r] = r;
                // Join every run of the row below that shares a column with this one.
                while (prev < prevEnd && runEnd[prev] < start) prev++;
                for (int q = prev; q < prevEnd && runStart[q] <= x - 1; q++) Union(q, r);
            }
        }
        rowFirstRun[Depth] = runs;
        int label = 0;
        for (int r = 0; r < runs; r++)
        {
            int root = Find(r);
            if (root == r) runLabel[r] = ++label;
        }
        Array.Clear(Region);
        for (int z = 0; z < Depth; z++)
            for (int r = rowFirstRun[z]; r < rowFirstRun[z + 1]; r++)
                Array.Fill(Region, runLabel[Find(r)], z * Width + runStart[r], runEnd[r] - runStart[r] + 1);
    }

    private int Find(int r)
    {
        while (runParent[r] != r)
        {
            runParent[r] = runParent[runParent[r]];
            r = runParent[r];
        }
        return r;
    }

    // The smaller index stays root, so a root is always met before the runs that hang on it.
    private void Union(int a, int b)
    {
        a = Find(a); b = Find(b);
        if (a == b) return;
        if (a < b) runParent[b] = a; else runParent[a] = b;
    }

    /// <summary>
    /// The walkable cell nearest to <paramref name="p"/> (by centre distance), limited to <paramref name="region"/>
    /// unless it is 0. Searches square rings outwards and stops once no nearer cell can follow. -1 if none.
    /// </summary>
    public int NearestWalkable(Vector3 p, int region)
    {
        if (IsEmpty) return -1;
        int cx = Math.Clamp(CellX(p.X), 0, Width - 1), cz = Math.Clamp(CellZ(p.Z), 0, Depth - 1);
        int best = -1;
        float bestD2 = float.MaxValue;
        int maxRing = Math.Max(Width, Depth);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of this ring is at least (ring - 1) cells from p's clamped cell.
            float lower = (ring - 1) * CellSize;
            if (best >= 0 && lower > 0 && lower * lower > bestD2) break;
            int x0 = cx - ring, x1 = cx + ring, z0 = cz - ring, z1 = cz + ring;
            for (int x = x0; x <= x1; x++)
            {
                Consider(x, z0, p, region, ref best, ref bestD2);
                if (z1 != z0) Consider(x, z1, p, region, ref best, ref bestD2);
            }
            for (int z = z0 + 1; z < z1; z++)
            {
                Consider(x0, z, p, region, ref best, ref bestD2);
                if (x1 != x0) Consider(x1, z, p, region, ref best, ref bestD2);
            }
        }
        return best;
    }

    private void Consider(int x, int z, Vector3 p, int region, ref int best, ref float bestD2)
    {
        if (!InGrid(x, z)) return;
        int i = z * Width + x;
        if (!Walkable[i] || (region != 0 && Region[i] != region)) return;
        float dx = OriginX + (x + 0.5f) * CellSize - p.X, dz = OriginZ + (z + 0.5f) * CellSize - p.Z;
        float d2 = dx * dx + dz * dz;
        if (d2 < bestD2) { bestD2 = d2; best = i; }
    }

    /// <summary>
    /// True when the straight segment a-b crosses only walkable cells. Walks every cell the segment touches;
    /// where it passes exactly through a cell corner both side cells must be open, so no corner is cut.
    /// </summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        float ax = (a.X - OriginX) / CellSize, az = (a.Z - OriginZ) / CellSize;
        float bx = (b.X - OriginX) / CellSize, bz = (b.Z - OriginZ) / CellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!IsWalkable(x, z)) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tdx = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tmx = sx > 0 ? (x + 1 - ax) * tdx : sx < 0 ? (ax - x) * tdx : float.PositiveInfinity;
        float tmz = sz > 0 ? (z + 1 - az) * tdz : sz < 0 ? (az - z) * tdz : float.PositiveInfinity;
        int steps = Math.Abs(ex - x) + Math.Abs(ez - z);
        while (steps > 0)
        {
            float diff = tmx - tmz;
            if (steps >= 2 && MathF.Abs(diff) < 1e-5f)
            {
                // Through a corner: both cells beside it must be open, then step diagonally.
                if (!IsWalkable(x + sx, z) || !IsWalkable(x, z + sz)) return false;
                x += sx; z += sz; tmx += tdx; tmz += tdz;
                steps -= 2;
            }
            else
            {
                // Float drift must not step past the end cell on either axis.
                bool stepX = x == ex ? false : z == ez || diff < 0;
                if (stepX) { x += sx; tmx += tdx; }
                else { z += sz; tmz += tdz; }
                steps--;
            }
            if (!IsWalkable(x, z)) return false;
        }
        return true;
    }
}
