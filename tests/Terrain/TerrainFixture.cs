/*
 * Builds terrains and outlines for the terrain tests, measures the ground left in them, and
 * supplies a clip that logs the blocks it is asked about. Ground can be measured from the polygons
 * or from the mesh drawn from them, so a test can hold one figure against the other.
 */
using System.Numerics;
using Clipper2Lib;
using Digsite.Engine;
using Digsite.Game.Terrain;

namespace Digsite.Tests.Terrain;

/// <summary>Small terrains and shapes shared by the terrain tests. Coordinates in block units unless said.</summary>
internal static class TerrainFixture
{
    /// <summary>
    /// Integer outline units per block unit: 0.5 becomes 50000, and an area of one square unit
    /// becomes S * S.
    /// </summary>
    public const long S = 100000;

    public static DestructibleTerrain MakeTerrain(Scene scene, int resolutionX = 10, int resolutionY = 10, float blockSize = 1f,
        float epsilonPercent = 0f, Vector3 position = default, float depth = 1f)
    {
        var obj = scene.CreateObject("Terrain", position);
        return obj.AddComponent<DestructibleTerrain>(t =>
        {
            t.resolutionX = resolutionX;
            t.resolutionY = resolutionY;
            t.blockSize = blockSize;
            t.simplifyEpsilonPercent = epsilonPercent;
            t.depth = depth;
        });
    }

    public static Path64 Path(params (double x, double y)[] points)
    {
        var p = new Path64();
        // Rounds to the nearest unit, since a bare cast would drop the fraction of a product that
        // lands just under a whole number.
        foreach (var (x, y) in points) p.Add(new Point64((long)Math.Round(x * S), (long)Math.Round(y * S)));
        return p;
    }

    public static void SetBounds(double lx, double ly, double ux, double uy, long epsilon = 0)
    {
        // These are static fields, so the bounds and epsilon stay in force for later code until
        // something sets them again. Epsilon is already in scaled units.
        BlockSimplification.currentLowerPoint = new Point64((long)(lx * S), (long)(ly * S));
        BlockSimplification.currentUpperPoint = new Point64((long)(ux * S), (long)(uy * S));
        BlockSimplification.epsilon = epsilon;
    }

    public static double TotalArea(DestructibleTerrain terrain)
    {
        double area = 0;
        // Clipper's area is signed by winding, so a hole wound against its outer ring is
        // subtracted.
        foreach (var b in terrain.blocks)
            foreach (var p in b.Polygons) area += Clipper.Area(p);
        return area / ((double)S * S);
    }

    /// <summary>Area of the top-face triangles of a mesh (only triangles before the wall range).</summary>
    public static double TopFaceArea(DestructibleBlock block)
    {
        var v = block.mesh.Vertices;
        var t = block.mesh.Triangles;
        // The wall start counts triangles, hence times 3 for an index; a negative value means no
        // wall range, and the whole list is measured.
        int end = block.Renderer.SecondMaterialStart >= 0 ? block.Renderer.SecondMaterialStart * 3 : t.Length;
        double area = 0;
        for (int i = 0; i < end; i += 3)
            area += Math.Abs(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Z) * 0.5;
        return area;
    }
}

/// <summary>A shape with given bounds and outline that records which blocks were offered to it.</summary>
internal sealed class RecordingClip(ClipBounds bounds, Path64 outline, bool overlaps = true) : IClip
{
    /// <summary>
    /// Block positions in the order they were asked about, including those answered with false.
    /// </summary>
    public readonly List<Vector2> offered = new();
    public ClipBounds GetBounds() => bounds;
    public Path64 GetVertices() => outline;
    public bool CheckBlockOverlapping(Vector2 p, float size) { offered.Add(p); return overlaps; }
}
