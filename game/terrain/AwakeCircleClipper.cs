using System.Numerics;
using Clipper2Lib;
using Digsite.Engine;

namespace Digsite.Game.Terrain;

/// <summary>
/// Cuts one circle out of <see cref="terrain"/> before its first frame (a clearing where the level starts).
/// It reads its world x and y, not z, as the plane position: place it at the terrain's world position
/// plus (plane x, plane y, any z).
/// </summary>
public sealed class AwakeCircleClipper : Component, IClip
{
    public DestructibleTerrain? terrain;
    public float diameter = 1.2f;
    public float radius = 1.2f;
    public int segmentCount = 10;
    public Vector2 clipPosition;

    protected override void OnCreate() => radius = diameter * 0.5f;

    protected override void OnStart()
    {
        if (terrain is null)
            throw new InvalidOperationException($"AwakeCircleClipper on '{Name}' has no terrain to cut.");
        var p = Transform.Position;
        var offset = terrain.GetPositionOffset();
        clipPosition = new Vector2(p.X - offset.X, p.Y - offset.Y);
        terrain.ExecuteClip(this);
    }

    public ClipBounds GetBounds() => CirclePolygon.Bounds(clipPosition, radius);

    /// <summary>A new polygon on every call; this clipper cuts once, so nothing is worth keeping.</summary>
    public Path64 GetVertices()
    {
        var vertices = new Path64(Math.Max(0, segmentCount));
        CirclePolygon.Append(vertices, clipPosition, radius, segmentCount);
        return vertices;
    }

    public bool CheckBlockOverlapping(Vector2 p, float size) => CirclePolygon.Overlaps(clipPosition, radius, p, size);
}
