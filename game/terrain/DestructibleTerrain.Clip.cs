using System.Numerics;
using Clipper2Lib;

namespace Digsite.Game.Terrain;

public sealed partial class DestructibleTerrain
{
    // Kept between digs and cleared before each block, which gives the same result as a new clipper
    // for a fraction of the garbage. Each block copies what it keeps out of the result.
    private readonly Clipper64 clipper = new();
    private readonly Paths64 clipResult = new();

    // The last shape subtracted, and a number that changes whenever the shape does: a block remembers the
    // number of the shape that cut it last, and a tool standing still cuts the same circle every step.
    private readonly Path64 lastShape = new();
    private long shapeNumber;

    /// <summary>
    /// Subtracts <paramref name="clip"/> from every block under its bounds that passes its overlap test,
    /// then rebuilds those blocks. A block whose ground the shape does not reach (dug away already, or the
    /// shape lies over ground dug before) keeps its polygons and its mesh, as a rebuild would leave them.
    /// </summary>
    public void ExecuteClip(IClip clip)
    {
        UpdateEpsilon();
        var vertices = clip.GetVertices();
        var bounds = clip.GetBounds();

        int x1 = Math.Max(0, (int)(bounds.lowerPoint.X / blockSize));
        if (x1 > resolutionX - 1) return;
        int y1 = Math.Max(0, (int)(bounds.lowerPoint.Y / blockSize));
        if (y1 > resolutionY - 1) return;
        int x2 = Math.Min(resolutionX - 1, (int)(bounds.upperPoint.X / blockSize));
        if (x2 < 0) return;
        int y2 = Math.Min(resolutionY - 1, (int)(bounds.upperPoint.Y / blockSize));
        if (y2 < 0) return;

        long shape = NumberShape(vertices);
        for (int x = x1; x <= x2; x++)
        {
            for (int y = y1; y <= y2; y++)
            {
                var centre = new Vector2((x + 0.5f) * blockSize, (y + 0.5f) * blockSize);
                if (!clip.CheckBlockOverlapping(centre, blockSize)) continue;
                var block = blocks[x + resolutionX * y];
                // Nothing left to cut, and the difference would come out empty again.
                if (block.Polygons.Count == 0) continue;
                UpdateBlockBounds(x, y);
                // Ground the same shape has just cut holds nothing more for it. Cutting it again would only
                // let the clipper's rounded crossings shave a new sliver along the outline on every step.
                if (block.AlreadyCutBy(shape, width, height, depth)) continue;
                // A failed difference leaves an empty result; rebuilding from it would wipe the block.
                if (!Subtract(block.Polygons, vertices)) continue;
                block.UpdateGeometryIfChanged(clipResult, width, height, depth, shape);
            }
        }
    }

    private bool Subtract(Paths64 subject, Path64 shape)
    {
        clipper.Clear();
        clipper.AddSubject(subject);
        clipper.AddClip(shape);
        clipResult.Clear();
        return clipper.Execute(ClipType.Difference, FillRule.NonZero, clipResult);
    }

    /// <summary>The number of <paramref name="vertices"/>: the last shape's when they are the same points.</summary>
    private long NumberShape(Path64 vertices)
    {
        if (shapeNumber != 0 && SamePoints(vertices, lastShape)) return shapeNumber;
        lastShape.Clear();
        lastShape.AddRange(vertices);
        return ++shapeNumber;
    }

    private static bool SamePoints(Path64 a, Path64 b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }
}
