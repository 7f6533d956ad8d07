using Clipper2Lib;

namespace Digsite.Game.Terrain;

/// <summary>
/// A block's ground less a convex shape, worked out directly for the case every dig step meets: a few simple
/// outer rings, each edge crossing the shape's outline cleanly. Each ring edge is clipped against the shape's
/// half-planes; the parts outside are kept and joined, where a ring runs into the shape, by the shape's
/// outline run backwards (a Weiler–Atherton walk). It touches the ring points, the shape and a few small
/// arrays, where the general clipper builds and sweeps its whole edge structure: after the game thread has
/// slept, a dig costs what its caches refill, and that is several times less here.
/// Where the shape only touches a ring (a corner on a ring's edge, an edge along one) the shape drawn in by
/// one unit is cut instead. Anything else (a hole, rings crossing or running along each other, a shape that
/// would leave a hole) is declined, and the terrain runs the general clipper on that block. Crossings are
/// rounded with that clipper's formula, taken along the ring's edge, so a crossing on a block edge stays on it.
/// The result is the clipper's ground to within that rounding, but its rings may start elsewhere, and where
/// the clipper splits a ring pinched at a touching point, the drawn-in cut leaves one ring with a one-unit neck.
/// </summary>
internal sealed partial class ConvexDifference
{
    private struct Node
    {
        public Point64 point;
        public double t, u;          // where along the ring edge and along the shape edge
        public int ring, edge, shapeEdge;
        public int nextOnRing, nextOnShape;
        public bool entry, used;
    }

    // The shape clockwise (y up): its inside lies right of every edge. Next to it the same shape drawn in by
    // one unit at every corner, cut instead where the exact one only touches a ring (a corner on a ring's edge,
    // an edge along one): its lines pass the touching points by, and the ground it leaves differs by less than
    // the rounding of a crossing. Made when first needed for the shape.
    private Point64[] exact = new Point64[64], drawnIn = new Point64[64];
    private Rect64 exactBox, drawnInBox;
    private bool drawnInMade, drawnInConvex;
    private int n;

    // The one being cut with, and whether the last cut failed on a touch rather than on the rings.
    private Point64[] shape = [];
    private Rect64 box;
    private bool touched;

    private Node[] nodes = new Node[16];
    private int nodeCount;
    private int[] order = new int[16];
    private int[] ringFirstNode = new int[8];
    private int[] ringInside = new int[8];

    private readonly List<Path64> pool = new();
    private int pooled;

    /// <summary>Takes a convex outline; <paramref name="turn"/> is 1 when it runs counter-clockwise (y up), −1 clockwise.</summary>
    public void SetShape(Path64 outline, int turn)
    {
        n = outline.Count;
        if (exact.Length < n)
        {
            exact = new Point64[Math.Max(n, exact.Length * 2)];
            drawnIn = new Point64[exact.Length];
        }
        for (int i = 0; i < n; i++) exact[i] = outline[turn < 0 ? i : n - 1 - i];
        exactBox = BoxOf(exact, n);
        drawnInMade = false;
    }

    /// <summary>
    /// Writes <paramref name="subject"/> less the shape into <paramref name="result"/> (paths owned here, valid
    /// until the next call) with the ground's area before and after, square integer units; false when the case
    /// is not one this handles, leaving <paramref name="result"/> to be filled by the general clipper.
    /// </summary>
    public bool TryExecute(Paths64 subject, Paths64 result, out double before, out double after)
    {
        before = after = 0;
        result.Clear();
        int rings = subject.Count;
        if (ringFirstNode.Length < rings)
        {
            ringFirstNode = new int[rings * 2];
            ringInside = new int[rings * 2];
        }
        for (int r = 0; r < rings; r++)
        {
            var ring = subject[r];
            double area = Clipper.Area(ring);
            // Holes and rings turned inside out go to the general clipper.
            if (ring.Count < 3 || !(area > 0)) return false;
            before += area;
        }
        if (!Simple(subject)) return false;
        shape = exact;
        box = exactBox;
        if (Cut(subject, result, out after)) return true;
        if (!touched || !DrawIn()) return false;
        shape = drawnIn;
        box = drawnInBox;
        return Cut(subject, result, out after);
    }

    private bool Cut(Paths64 subject, Paths64 result, out double after)
    {
        after = 0;
        pooled = 0;
        nodeCount = 0;
        touched = false;
        result.Clear();
        int rings = subject.Count;
        for (int r = 0; r < rings; r++)
            if (!Cross(subject, r)) return false;

        if (nodeCount > 0 && !LinkAlongShape()) return false;
        for (int r = 0; r < rings; r++)
        {
            var ring = subject[r];
            if (ringFirstNode[r] < 0)
            {
                // No crossing: the ring lies wholly inside the shape (gone) or wholly outside it (kept),
                // unless the shape lies inside the ring, which would leave a hole.
                if (ringInside[r] == ring.Count) continue;
                if (ContainsShape(ring)) return false;
                var kept = Rent();
                kept.AddRange(ring);
                result.Add(kept);
                after += Clipper.Area(kept);
                continue;
            }
            for (int k = ringFirstNode[r]; k < nodeCount && nodes[k].ring == r; k++)
            {
                if (nodes[k].entry || nodes[k].used) continue;
                var path = Rent();
                if (!Walk(subject, k, path)) return false;
                Tidy(path);
                if (path.Count < 3 || VerySmallTriangle(path)) continue;
                double area = Clipper.Area(path);
                if (!(area > 0)) return false;
                StartAtLowest(path);
                result.Add(path);
                after += area;
            }
        }
        return true;
    }

    /// <summary>Makes the drawn-in shape; false when drawing in would not leave it convex (a tiny shape).</summary>
    private bool DrawIn()
    {
        if (drawnInMade) return drawnInConvex;
        drawnInMade = true;
        long cx = exactBox.left + (exactBox.right - exactBox.left) / 2, cy = exactBox.top + (exactBox.bottom - exactBox.top) / 2;
        for (int i = 0; i < n; i++)
        {
            var p = exact[i];
            drawnIn[i] = new Point64(p.X - Math.Sign(p.X - cx), p.Y - Math.Sign(p.Y - cy));
        }
        drawnInConvex = true;
        for (int i = 0; i < n && drawnInConvex; i++)
        {
            Point64 a = drawnIn[i], b = drawnIn[(i + 1) % n], c = drawnIn[(i + 2) % n];
            drawnInConvex = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X) < 0;
        }
        drawnInBox = BoxOf(drawnIn, n);
        return drawnInConvex;
    }

    private static Rect64 BoxOf(Point64[] points, int count)
    {
        long left = long.MaxValue, top = long.MaxValue, right = long.MinValue, bottom = long.MinValue;
        for (int i = 0; i < count; i++)
        {
            var p = points[i];
            left = Math.Min(left, p.X); right = Math.Max(right, p.X);
            top = Math.Min(top, p.Y); bottom = Math.Max(bottom, p.Y);
        }
        return new Rect64(left, top, right, bottom);
    }

    /// <summary>Finds where ring <paramref name="r"/>'s edges enter and leave the shape; false on a touch.</summary>
    private bool Cross(Paths64 subject, int r)
    {
        var ring = subject[r];
        int m = ring.Count;
        ringFirstNode[r] = -1;
        ringInside[r] = 0;
        for (int i = 0; i < m; i++)
        {
            Point64 a = ring[i], b = ring[i + 1 == m ? 0 : i + 1];
            if (Math.Max(a.X, b.X) < box.left || Math.Min(a.X, b.X) > box.right ||
                Math.Max(a.Y, b.Y) < box.top || Math.Min(a.Y, b.Y) > box.bottom) continue;
            double tIn = 0, tOut = 1;
            int jIn = -1, jOut = -1;
            bool aInside = true, apart = false;
            for (int j = 0; j < n; j++)
            {
                Point64 c = shape[j], d = shape[j + 1 == n ? 0 : j + 1];
                long ex = d.X - c.X, ey = d.Y - c.Y;
                // Positive on the inside (the right of a clockwise edge).
                long fa = ey * (a.X - c.X) - ex * (a.Y - c.Y);
                long fb = ey * (b.X - c.X) - ex * (b.Y - c.Y);
                if (fa == 0 || fb == 0) return Touch();
                if (fa < 0)
                {
                    aInside = false;
                    if (fb < 0) { apart = true; break; }
                    double t = fa / (double)(fa - fb);
                    if (t == tIn) return Touch();
                    if (t > tIn) { tIn = t; jIn = j; }
                }
                else if (fb < 0)
                {
                    double t = fa / (double)(fa - fb);
                    if (t == tOut) return Touch();
                    if (t < tOut) { tOut = t; jOut = j; }
                }
            }
            if (apart) continue;
            if (aInside) ringInside[r]++;
            if (tIn >= tOut)
            {
                if (tIn == tOut) return Touch();
                continue;
            }
            if (jIn >= 0 && !AddNode(r, i, a, b, tIn, jIn, true)) return false;
            if (jOut >= 0 && !AddNode(r, i, a, b, tOut, jOut, false)) return false;
        }
        // Points on both sides of a convex outline mean a crossing; none found is a case not handled.
        if (ringFirstNode[r] < 0 && ringInside[r] != 0 && ringInside[r] != m) return false;
        if (ringFirstNode[r] >= 0)
        {
            int first = ringFirstNode[r], last = nodeCount - 1;
            for (int k = first; k < last; k++) nodes[k].nextOnRing = k + 1;
            nodes[last].nextOnRing = first;
            // Entries and exits alternate along a simple ring.
            for (int k = first; k <= last; k++)
                if (nodes[k].entry == nodes[nodes[k].nextOnRing].entry) return false;
        }
        return true;
    }

    /// <summary>Notes that the shape only touches a ring here, which the drawn-in shape may pass by.</summary>
    private bool Touch()
    {
        touched = true;
        return false;
    }

    private bool AddNode(int r, int i, Point64 a, Point64 b, double t, int j, bool entry)
    {
        Point64 c = shape[j], d = shape[j + 1 == n ? 0 : j + 1];
        long bx = b.X - a.X, by = b.Y - a.Y;
        long gc = bx * (c.Y - a.Y) - by * (c.X - a.X);
        long gd = bx * (d.Y - a.Y) - by * (d.X - a.X);
        // A shape corner on the ring's line, or not a clean crossing.
        if (gc == 0 || gd == 0 || (gc > 0) == (gd > 0)) return Touch();
        if (nodeCount == nodes.Length)
        {
            Array.Resize(ref nodes, nodes.Length * 2);
            order = new int[nodes.Length];
        }
        if (ringFirstNode[r] < 0) ringFirstNode[r] = nodeCount;
        nodes[nodeCount++] = new Node
        {
            point = new Point64((long)(a.X + t * bx), (long)(a.Y + t * by)),
            t = t, u = gc / (double)(gc - gd), ring = r, edge = i, shapeEdge = j, entry = entry,
        };
        return true;
    }

    /// <summary>Orders the crossings clockwise round the shape; false when two fall on the same spot.</summary>
    private bool LinkAlongShape()
    {
        for (int k = 0; k < nodeCount; k++)
        {
            int at = k;
            while (at > 0 && Before(k, order[at - 1])) { order[at] = order[at - 1]; at--; }
            order[at] = k;
        }
        for (int k = 0; k < nodeCount; k++)
        {
            ref var a = ref nodes[order[k]];
            var b = nodes[order[k + 1 == nodeCount ? 0 : k + 1]];
            if (nodeCount > 1 && a.shapeEdge == b.shapeEdge && a.u == b.u) return Touch();
            a.nextOnShape = order[k + 1 == nodeCount ? 0 : k + 1];
        }
        return true;
    }

    private bool Before(int x, int y) =>
        nodes[x].shapeEdge < nodes[y].shapeEdge || (nodes[x].shapeEdge == nodes[y].shapeEdge && nodes[x].u < nodes[y].u);

    /// <summary>From exit <paramref name="start"/>: along the ring to where it enters, round the shape to where a ring leaves it, and so on back.</summary>
    private bool Walk(Paths64 subject, int start, Path64 path)
    {
        int at = start;
        for (int guard = 0; guard <= nodeCount; guard++)
        {
            ref var exit = ref nodes[at];
            exit.used = true;
            path.Add(exit.point);
            var ring = subject[exit.ring];
            int m = ring.Count;
            int inAt = exit.nextOnRing;
            ref var entry = ref nodes[inAt];
            if (!entry.entry) return false;
            int count = (entry.edge - exit.edge + m) % m;
            if (count == 0 && entry.t < exit.t) count = m;
            for (int s = 1; s <= count; s++) path.Add(ring[(exit.edge + s) % m]);
            entry.used = true;
            path.Add(entry.point);
            int outAt = entry.nextOnShape;
            ref var next = ref nodes[outAt];
            if (next.entry) return false;
            count = (next.shapeEdge - entry.shapeEdge + n) % n;
            if (count == 0 && next.u < entry.u) count = n;
            for (int s = 1; s <= count; s++) path.Add(shape[(entry.shapeEdge + s) % n]);
            if (outAt == start) return true;
            if (next.used) return false;
            at = outAt;
        }
        return false;
    }

    private Path64 Rent()
    {
        if (pooled == pool.Count) pool.Add(new Path64(16));
        var p = pool[pooled++];
        p.Clear();
        return p;
    }
}
