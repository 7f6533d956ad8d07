using System.Numerics;
using Clipper2Lib;

namespace Digsite.Game.Terrain;

public sealed partial class DestructibleTerrain
{
    // Reused between digs: each block copies what it keeps out of the result.
    private readonly Paths64 clipResult = new();
    private Clipper64? sharedClipper;

    /// <summary>
    /// When set, one clipper is cleared and reused for every block instead of a new one per block.
    /// Both give the same result; the benchmark compares their cost.
    /// </summary>
    internal bool reuseClipper;

    /// <summary>
    /// Subtracts <paramref name="clip"/> from every block under its bounds that passes its overlap test,
    /// then rebuilds those blocks. Blocks already dug away are left alone: their difference is empty.
    /// Returns the ground removed, in square plane units (0 when the shape only met dug ground).
    /// </summary>
    public float ExecuteClip(IClip clip)
    {
        BlockSimplification.epsilon = ComputeEpsilon();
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
        for (int x = x1; x <= x2; x++)
        {
            for (int y = y1; y <= y2; y++)
            {
                var centre = new Vector2((x + 0.5f) * blockSize, (y + 0.5f) * blockSize);
                if (!clip.CheckBlockOverlapping(centre, blockSize)) continue;
                var block = blocks[x + resolutionX * y];
                if (block.Polygons.Count == 0) continue;
                double before = Clipper.Area(block.Polygons);
                // A failed difference leaves an empty result; rebuilding from it would wipe the block.
                if (!Subtract(block.Polygons, vertices, clipResult)) continue;
                removed += before - Clipper.Area(clipResult);
                UpdateBlockBounds(x, y);
                block.UpdateGeometryWithMoreVertices(clipResult, width, height, depth);
            }
        }
        const double unitArea = (double)VectorEx.float2int64 * VectorEx.float2int64;
        return (float)Math.Max(0, removed / unitArea);
    }

    private bool Subtract(Paths64 subject, Path64 shape, Paths64 result)
    {
        Clipper64 clipper;
        if (reuseClipper)
        {
            clipper = sharedClipper ??= new Clipper64();
            clipper.Clear();
        }
        else clipper = new Clipper64();
        clipper.AddSubject(subject);
        clipper.AddClip(shape);
        result.Clear();
        return clipper.Execute(ClipType.Difference, FillRule.NonZero, result);
    }
}
