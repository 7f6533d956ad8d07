using System.Numerics;

namespace Digsite.Engine;

public sealed partial class NavWorld
{
    private bool surfacesDirty;
    private readonly List<NavRect> dirtyRects = new();
    private NavRect[] surfaceRects = Array.Empty<NavRect>();
    private int surfaceRectCount;

    /// <summary>Times the whole grid was rebuilt, and areas re-baked; for tests and the stats overlay.</summary>
    public int FullBakes { get; private set; }
    public int AreaBakes { get; private set; }

    internal void AddSurface(NavSurface s)
    {
        if (!surfaces.Contains(s)) surfaces.Add(s);
        surfacesDirty = true;
    }

    internal void RemoveSurface(NavSurface s)
    {
        surfaces.Remove(s);
        surfacesDirty = true;
    }

    internal void SurfacesChanged() => surfacesDirty = true;

    internal void AddObstacle(NavObstacle o)
    {
        if (o.registered) return;
        o.registered = true;
        o.dirty = true;
        // The transform reports every change of its world pose, so a step in which it did not move asks it nothing.
        o.moved ??= _ => o.stirred = true;
        o.Transform.PoseChanged += o.moved;
        obstacles.Add(o);
    }

    internal void RemoveObstacle(NavObstacle o)
    {
        if (!o.registered) return;
        o.registered = false;
        o.Transform.PoseChanged -= o.moved;
        obstacles.Remove(o);
        if (!o.bakedRect.IsEmpty) dirtyRects.Add(o.bakedRect);
        o.bakedRect = NavRect.Empty;
        o.transformVersionBaked = -1;
    }

    /// <summary>
    /// Brings the grid up to date: a full rebuild when surfaces changed, otherwise a re-bake of the cells
    /// around every obstacle that appeared, vanished, moved or changed since the last step.
    /// </summary>
    private void Rebake()
    {
        for (int i = 0; i < surfaces.Count; i++)
            if (surfaces[i].transformVersionBaked != surfaces[i].Transform.Version) surfacesDirty = true;
        for (int i = 0; i < obstacles.Count; i++) TrackObstacle(obstacles[i]);

        var changed = NavRect.Empty;
        if (surfacesDirty)
        {
            surfacesDirty = false;
            dirtyRects.Clear();
            BuildGrid();
            changed = new NavRect(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);
        }
        else if (dirtyRects.Count > 0)
        {
            for (int i = 0; i < dirtyRects.Count; i++)
            {
                BakeArea(dirtyRects[i]);
                changed = NavRect.Union(changed, dirtyRects[i]);
            }
            dirtyRects.Clear();
            AreaBakes++;
        }
        else return;

        grid.LabelRegions();
        grid.Version++;
        // Walking paths through the changed area may now cross an obstacle; and wherever the change was,
        // a way may have opened to a destination that was cut off.
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.HasPath) continue;
            if (a.PathStatus == NavPathStatus.Partial || (!a.arrived && a.pathBounds.Overlaps(changed))) a.repath = true;
        }
    }

    private void TrackObstacle(NavObstacle o)
    {
        // One inside an animated rig is asked every time, as its pose is reported only once someone reads it.
        if (!o.dirty && !o.stirred && !o.Transform.UnderPendingPose) return;
        o.stirred = false;
        int version = o.Transform.Version;
        if (!o.dirty && o.transformVersionBaked == version) return;
        o.dirty = false;
        o.transformVersionBaked = version;
        if (!o.bakedRect.IsEmpty) dirtyRects.Add(o.bakedRect);
        o.footprint = o.ComputeFootprint();
        o.bakedRect = o.footprint.Bounds.Inflate(grid.AgentRadius > 0 ? grid.AgentRadius : MaxSurfaceRadius());
        dirtyRects.Add(o.bakedRect);
    }

    private float MaxSurfaceRadius() => surfaces.Count > 0 ? surfaces[0].AgentRadius : 0;

    private void BuildGrid()
    {
        FullBakes++;
        surfaceRectCount = 0;
        if (surfaces.Count == 0)
        {
            grid.Resize(NavRect.Empty, 1, 0, 0);
            return;
        }
        var first = surfaces[0];
        float cell = first.CellSize, radius = first.AgentRadius;
        if (!(cell > 0) || !(radius >= 0))
        {
            Log.Error($"NavSurface on '{first.Name}' needs a positive CellSize and a non-negative AgentRadius (has {cell} and {radius}); the scene has no walkable surface.");
            grid.Resize(NavRect.Empty, 1, 0, 0);
            return;
        }
        if (surfaceRects.Length < surfaces.Count) surfaceRects = new NavRect[surfaces.Count];
        var bounds = NavRect.Empty;
        for (int i = 0; i < surfaces.Count; i++)
        {
            var s = surfaces[i];
            s.transformVersionBaked = s.Transform.Version;
            if (i > 0 && (s.CellSize != cell || s.AgentRadius != radius))
                Log.Warning($"NavSurface on '{s.Name}' has another cell size or agent radius than '{first.Name}'; the values of '{first.Name}' are used.");
            var r = s.WorldRect;
            bounds = NavRect.Union(bounds, r);
            surfaceRects[surfaceRectCount++] = r.Inflate(-radius);
        }
        grid.Resize(bounds, cell, first.Transform.Position.Y, radius);
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            o.footprint = o.ComputeFootprint();
            o.bakedRect = o.footprint.Bounds.Inflate(radius);
            o.transformVersionBaked = o.Transform.Version;
            o.dirty = false;
        }
        BakeArea(bounds);
    }

    /// <summary>Recomputes every cell whose centre lies in <paramref name="area"/>: on a surface, and clear of every obstacle by the agent radius.</summary>
    private void BakeArea(NavRect area)
    {
        if (grid.IsEmpty || !grid.CellRange(area, out int x0, out int z0, out int x1, out int z1)) return;
        int w = grid.Width;
        float cs = grid.CellSize;
        // The cells reset below reach a little past the area; obstacles are matched against exactly those cells.
        area = new NavRect(grid.OriginX + (x0 + 0.5f) * cs, grid.OriginZ + (z0 + 0.5f) * cs, grid.OriginX + (x1 + 0.5f) * cs, grid.OriginZ + (z1 + 0.5f) * cs);
        for (int z = z0; z <= z1; z++)
        {
            float cz = grid.OriginZ + (z + 0.5f) * cs;
            for (int x = x0; x <= x1; x++)
                grid.Walkable[z * w + x] = OnSurface(grid.OriginX + (x + 0.5f) * cs, cz);
        }
        float radius = grid.AgentRadius;
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (!o.bakedRect.Overlaps(area)) continue;
            var clip = new NavRect(MathF.Max(area.MinX, o.bakedRect.MinX), MathF.Max(area.MinZ, o.bakedRect.MinZ),
                MathF.Min(area.MaxX, o.bakedRect.MaxX), MathF.Min(area.MaxZ, o.bakedRect.MaxZ));
            if (!grid.CellRange(clip, out int ox0, out int oz0, out int ox1, out int oz1)) continue;
            for (int z = Math.Max(z0, oz0); z <= Math.Min(z1, oz1); z++)
            {
                float cz = grid.OriginZ + (z + 0.5f) * cs;
                for (int x = Math.Max(x0, ox0); x <= Math.Min(x1, ox1); x++)
                {
                    int c = z * w + x;
                    if (!grid.Walkable[c]) continue;
                    float d = o.footprint.Distance(new Vector2(grid.OriginX + (x + 0.5f) * cs, cz));
                    if (d < radius || d <= 0) grid.Walkable[c] = false;
                }
            }
        }
    }

    private bool OnSurface(float x, float z)
    {
        for (int i = 0; i < surfaceRectCount; i++)
            if (surfaceRects[i].Contains(x, z)) return true;
        return false;
    }
}
