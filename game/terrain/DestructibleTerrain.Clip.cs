using System.Numerics;
using Clipper2Lib;

namespace Digsite.Game.Terrain;

public sealed partial class DestructibleTerrain
{
    // Kept between digs and cleared before each block, which gives the same result as a new clipper
    // for a fraction of the garbage. Each block copies what it keeps out of the result.
    private readonly Clipper64 clipper = new();
    private readonly Paths64 clipResult = new();
    // Kept for the clipper's open paths (a dig has none): without it each difference makes a new list for them.
    private readonly Paths64 openResult = new();

    // Most digs cut a convex shape from a few plain rings, which this works out without the clipper.
    private readonly ConvexDifference convex = new();

    // The last shape subtracted, and a number that changes whenever the shape does: a block remembers the
    // number of the shape that cut it last, and a tool standing still cuts the same circle every step.
    private readonly Path64 lastShape = new();
    private long shapeNumber;
    private ShapeOutline outline;

    // The last shape as the clipper's own edge data, made on its first difference and handed to every
    // block's difference after it: the clipper would otherwise build the same edges again for each block.
    // It goes in after the subject, where AddClip would put it, so the clipper sees the same input in the same order.
    private readonly ReuseableDataContainer64 shapeEdges = new();
    private readonly Paths64 shapePaths = new(1);
    private long shapeEdgesOf;

    /// <summary>
    /// Subtracts <paramref name="clip"/> from every block under its bounds that passes its overlap test,
    /// then rebuilds those blocks. A block whose ground the shape does not reach (dug away already, or the
    /// shape lies over ground dug before) keeps its polygons and its mesh, as a rebuild would leave them.
    /// Returns the ground removed, in square plane units (0 when the shape only met dug ground).
    /// </summary>
    public float ExecuteClip(IClip clip)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        float removed = Clip(clip);
        LastClipTicks = System.Diagnostics.Stopwatch.GetTimestamp() - started;
        ClipCount++;
        return removed;
    }

    /// <summary>How many clips this terrain has run, and the time the last one took (stopwatch ticks), for measurements.</summary>
    public int ClipCount { get; private set; }
    public long LastClipTicks { get; private set; }

    private float Clip(IClip clip)
    {
        UpdateEpsilon();
        var vertices = clip.GetVertices();
        var bounds = clip.GetBounds();

        int x1 = Math.Max(0, (int)(bounds.lowerPoint.X / blockSize));
        if (x1 > resolutionX - 1) return 0f;
        int y1 = Math.Max(0, (int)(bounds.lowerPoint.Y / blockSize));
        if (y1 > resolutionY - 1) return 0f;
        int x2 = Math.Min(resolutionX - 1, (int)(bounds.upperPoint.X / blockSize));
        if (x2 < 0) return 0f;
        int y2 = Math.Min(resolutionY - 1, (int)(bounds.upperPoint.Y / blockSize));
        if (y2 < 0) return 0f;

        double removed = 0;
        long shape = NumberShape(vertices);
        for (int x = x1; x <= x2; x++)
        {
            for (int y = y1; y <= y2; y++)
            {
                var centre = new Vector2((x + 0.5f) * blockSize, (y + 0.5f) * blockSize);
                if (!clip.CheckBlockOverlapping(centre, blockSize)) continue;
                int index = x + resolutionX * y;
                var g = ground[index];
                // Nothing left to cut, and the difference would come out empty again.
                if (!g.any) continue;
                UpdateBlockBounds(x, y);
                var block = blocks[index];
                // Ground the same shape has just cut holds nothing more for it. Cutting it again would only
                // let the clipper's rounded crossings shave a new sliver along the outline on every step.
                // A shape clear of the block's ground takes nothing from it. Either holds only while the
                // polygons and mesh are as a rebuild now would leave them.
                if ((g.cutBy == shape || outline.Misses(vertices, g.bounds)) && block.UpToDate(width, height, depth)) continue;
                if (outline.turn != 0 && convex.TryExecute(block.Polygons, clipResult, out double before, out double after))
                {
                    removed += before - after;
                }
                else
                {
                    before = Clipper.Area(block.Polygons);
                    // A failed difference leaves an empty result; rebuilding from it would wipe the block.
                    if (!Subtract(block.Polygons, shape)) continue;
                    removed += before - Clipper.Area(clipResult);
                }
                block.UpdateGeometryIfChanged(clipResult, width, height, depth, shape);
            }
        }
        const double unitArea = (double)VectorEx.float2int64 * VectorEx.float2int64;
        return (float)Math.Max(0, removed / unitArea);
    }

    /// <summary>The difference of <paramref name="subject"/> and the shape numbered <paramref name="shape"/> (the last one numbered) into <see cref="clipResult"/>.</summary>
    private bool Subtract(Paths64 subject, long shape)
    {
        if (shapeEdgesOf != shape)
        {
            shapeEdges.Clear();
            shapePaths.Clear();
            shapePaths.Add(lastShape);
            shapeEdges.AddPaths(shapePaths, PathType.Clip, false);
            shapeEdgesOf = shape;
        }
        clipper.Clear();
        clipper.AddSubject(subject);
        clipper.AddReuseableData(shapeEdges);
        clipResult.Clear();
        openResult.Clear();
        return clipper.Execute(ClipType.Difference, FillRule.NonZero, clipResult, openResult);
    }

    /// <summary>The number of <paramref name="vertices"/>: the last shape's when they are the same points.</summary>
    private long NumberShape(Path64 vertices)
    {
        if (shapeNumber != 0 && SamePoints(vertices, lastShape)) return shapeNumber;
        lastShape.Clear();
        lastShape.AddRange(vertices);
        outline = ShapeOutline.Of(vertices);
        if (outline.turn != 0) convex.SetShape(vertices, outline.turn);
        return ++shapeNumber;
    }

    private static bool SamePoints(Path64 a, Path64 b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    /// <summary>
    /// What a clip shape's outline shows about where it can cut: its box, and for a convex outline the side
    /// of its edges its inside lies on (1 left, −1 right; 0 when not convex, which shows nothing).
    /// </summary>
    private readonly record struct ShapeOutline(Rect64 box, int turn)
    {
        public static ShapeOutline Of(Path64 p)
        {
            int n = p.Count;
            if (n < 3) return default;
            int turn = 0, flips = 0, firstDx = 0, lastDx = 0;
            long left = long.MaxValue, top = long.MaxValue, right = long.MinValue, bottom = long.MinValue;
            for (int i = 0; i < n; i++)
            {
                Point64 a = p[i], b = p[(i + 1) % n], c = p[(i + 2) % n];
                long cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
                // Straight or doubled-back corners are not worth telling apart: such a shape is always clipped.
                if (cross == 0) return default;
                int side = Math.Sign(cross);
                if (turn == 0) turn = side;
                else if (side != turn) return default;
                // A convex outline runs right and left once each; one that turns the same way throughout
                // but winds round twice reverses more often.
                int dx = Math.Sign(b.X - a.X);
                if (dx != 0)
                {
                    if (firstDx == 0) firstDx = dx;
                    else if (dx != lastDx) flips++;
                    lastDx = dx;
                }
                left = Math.Min(left, a.X);
                right = Math.Max(right, a.X);
                top = Math.Min(top, a.Y);
                bottom = Math.Max(bottom, a.Y);
            }
            if (lastDx != firstDx) flips++;
            return flips == 2 ? new ShapeOutline(new Rect64(left, top, right, bottom), turn) : default;
        }

        /// <summary>True when the shape lies wholly apart from <paramref name="ground"/>, not even touching it.</summary>
        public bool Misses(Path64 p, Rect64 ground)
        {
            if (turn == 0) return false;
            if (box.right < ground.left || box.left > ground.right || box.bottom < ground.top || box.top > ground.bottom) return true;
            int n = p.Count;
            for (int i = 0; i < n; i++)
            {
                Point64 a = p[i], b = p[(i + 1) % n];
                // The inside lies on one side of every edge's line; a box wholly on the other side is missed.
                if (Outside(a, b, ground.left, ground.top) && Outside(a, b, ground.right, ground.top) &&
                    Outside(a, b, ground.right, ground.bottom) && Outside(a, b, ground.left, ground.bottom))
                    return true;
            }
            return false;
        }

        private bool Outside(Point64 a, Point64 b, long x, long y) =>
            turn * ((b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X)) < 0;
    }
}
