using Jitter2.LinearMath;

namespace Digsite.Engine;

/// <summary>
/// A static mesh collider's triangles sorted into the cells of a coarse grid over the mesh's box, so a trigger
/// beside a rock tests the few triangles near it instead of walking hundreds of them. Built from the shapes'
/// boxes when first asked after the mesh was built, moved or refitted.
/// </summary>
internal sealed class TriangleIndex
{
    private bool valid;
    private JVector origin, inverseCell;
    private int nx, ny, nz;
    private int[] start = [];
    private int[] items = [];
    private JBoundingBox[] boxes = [];
    private int[] seen = [];
    private int[] fill = [];
    private int stamp;

    public void Invalidate() => valid = false;

    public void Prepare(List<ColliderShape> shapes, in JBoundingBox bounds)
    {
        if (valid) return;
        valid = true;
        int n = shapes.Count;
        if (boxes.Length != n)
        {
            boxes = new JBoundingBox[n];
            seen = new int[n];
        }
        for (int i = 0; i < n; i++) boxes[i] = shapes[i].WorldBoundingBox;
        // Cubic cells, sqrt(n)/4 along the longest side: a closed surface of n triangles then crosses about
        // n/5 cells, a handful of triangles in each.
        var size = bounds.Max - bounds.Min;
        float longest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        int along = Math.Clamp((int)MathF.Round(MathF.Sqrt(n) * 0.25f), 1, 32);
        float edge = longest > 0 ? longest / along : 1f;
        nx = Math.Clamp((int)MathF.Ceiling(size.X / edge), 1, 32);
        ny = Math.Clamp((int)MathF.Ceiling(size.Y / edge), 1, 32);
        nz = Math.Clamp((int)MathF.Ceiling(size.Z / edge), 1, 32);
        origin = bounds.Min;
        inverseCell = new JVector(1f / edge);
        int cells = nx * ny * nz;
        // A dent changes the bounds a little and the cell count with them: the arrays only grow.
        if (start.Length < cells + 1)
        {
            start = new int[cells + 1];
            fill = new int[cells];
        }
        else
        {
            Array.Clear(start, 0, cells + 1);
            Array.Clear(fill, 0, cells);
        }
        // Count, sum, fill: each triangle goes into every cell its box covers.
        for (int i = 0; i < n; i++)
        {
            Range(boxes[i], out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++) start[Cell(x, y, z) + 1]++;
        }
        for (int c = 0; c < cells; c++) start[c + 1] += start[c];
        if (items.Length < start[cells]) items = new int[start[cells]];
        for (int i = 0; i < n; i++)
        {
            Range(boxes[i], out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                    {
                        int c = Cell(x, y, z);
                        items[start[c] + fill[c]++] = i;
                    }
        }
        Array.Clear(seen);
        stamp = 0;
    }

    /// <summary>
    /// Calls <paramref name="visit"/> with each triangle whose box meets <paramref name="box"/> (each once, but for
    /// <paramref name="skip"/>, one already tried) until it returns true.
    /// </summary>
    public bool Any<TVisit>(in JBoundingBox box, int skip, ref TVisit visit) where TVisit : struct, ITriangleVisitor
    {
        int now = ++stamp;
        if ((uint)skip < (uint)seen.Length) seen[skip] = now;
        Range(box, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    int c = Cell(x, y, z);
                    for (int k = start[c], end = start[c + 1]; k < end; k++)
                    {
                        int t = items[k];
                        if (seen[t] == now) continue;
                        seen[t] = now;
                        if (JBoundingBox.Disjoint(boxes[t], box)) continue;
                        if (visit.Visit(t)) return true;
                    }
                }
        return false;
    }

    private int Cell(int x, int y, int z) => (x * ny + y) * nz + z;

    // Clamped into the grid: a box reaching past the mesh's box still finds the cells at its edge.
    private void Range(in JBoundingBox b, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = Axis(b.Min.X, origin.X, inverseCell.X, nx); x1 = Axis(b.Max.X, origin.X, inverseCell.X, nx);
        y0 = Axis(b.Min.Y, origin.Y, inverseCell.Y, ny); y1 = Axis(b.Max.Y, origin.Y, inverseCell.Y, ny);
        z0 = Axis(b.Min.Z, origin.Z, inverseCell.Z, nz); z1 = Axis(b.Max.Z, origin.Z, inverseCell.Z, nz);
    }

    private static int Axis(float v, float o, float inverse, int n)
    {
        float f = (v - o) * inverse;
        if (!(f > 0)) return 0;
        return f >= n ? n - 1 : (int)f;
    }
}

/// <summary>What a query of a <see cref="TriangleIndex"/> does with each triangle it finds (a struct, so the call inlines).</summary>
internal interface ITriangleVisitor
{
    bool Visit(int triangle);
}
