using System.Numerics;

namespace Digsite.Engine;

/// <summary>A line for the debug overlay, in world space.</summary>
public readonly record struct NavDebugLine(Vector3 A, Vector3 B, Color Color);

public sealed partial class NavWorld
{
    public static readonly Color SurfaceEdgeColor = new(0.2f, 0.9f, 1f);
    public static readonly Color PathColor = new(1f, 0.85f, 0.2f);
    public static readonly Color PartialPathColor = new(1f, 0.35f, 0.2f);

    private readonly List<NavDebugLine> surfaceLines = new();
    private int surfaceLinesVersion = -1;

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the outline of the walkable area, slightly above the
    /// ground, and each enabled agent's remaining path. The outline is rebuilt only when the surface changed,
    /// so calling this every frame allocates nothing once the lists have grown.
    /// </summary>
    public void GetDebugLines(List<NavDebugLine> into, bool surface = true, bool paths = true)
    {
        into.Clear();
        if (surface)
        {
            if (surfaceLinesVersion != grid.Version) BuildSurfaceLines();
            into.AddRange(surfaceLines);
        }
        if (!paths) return;
        var lift = new Vector3(0, 0.05f, 0);
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.HasPath || a.arrived) continue;
            var color = a.PathStatus == NavPathStatus.Partial ? PartialPathColor : PathColor;
            var prev = a.Transform.Position;
            prev.Y = grid.GroundY;
            for (int k = a.cornerIndex; k < a.corners.Count; k++)
            {
                into.Add(new NavDebugLine(prev + lift, a.corners[k] + lift, color));
                prev = a.corners[k];
            }
        }
    }

    /// <summary>Edges between walkable and blocked cells, merged into runs along rows and columns.</summary>
    private void BuildSurfaceLines()
    {
        surfaceLinesVersion = grid.Version;
        surfaceLines.Clear();
        if (grid.IsEmpty) return;
        float y = grid.GroundY + 0.03f, cs = grid.CellSize;
        // Edges along x, at the border between rows z-1 and z.
        for (int z = 0; z <= grid.Depth; z++)
        {
            int runStart = -1;
            for (int x = 0; x <= grid.Width; x++)
            {
                bool edge = x < grid.Width && grid.IsWalkable(x, z - 1) != grid.IsWalkable(x, z);
                if (edge && runStart < 0) runStart = x;
                else if (!edge && runStart >= 0)
                {
                    float wz = grid.OriginZ + z * cs;
                    surfaceLines.Add(new NavDebugLine(new Vector3(grid.OriginX + runStart * cs, y, wz), new Vector3(grid.OriginX + x * cs, y, wz), SurfaceEdgeColor));
                    runStart = -1;
                }
            }
        }
        // Edges along z, at the border between columns x-1 and x.
        for (int x = 0; x <= grid.Width; x++)
        {
            int runStart = -1;
            for (int z = 0; z <= grid.Depth; z++)
            {
                bool edge = z < grid.Depth && grid.IsWalkable(x - 1, z) != grid.IsWalkable(x, z);
                if (edge && runStart < 0) runStart = z;
                else if (!edge && runStart >= 0)
                {
                    float wx = grid.OriginX + x * cs;
                    surfaceLines.Add(new NavDebugLine(new Vector3(wx, y, grid.OriginZ + runStart * cs), new Vector3(wx, y, grid.OriginZ + z * cs), SurfaceEdgeColor));
                    runStart = -1;
                }
            }
        }
    }
}
