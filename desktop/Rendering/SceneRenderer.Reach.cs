using System.Numerics;
using Digsite.Engine;

namespace Digsite.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// How far the farthest pixel drawn this frame can be from the eye, at most: when it is nearer than where the fog
    /// starts, the frame is drawn with the shader variant without fog, which gives the same picture for less.
    /// </summary>
    private float farthest;

    /// <summary>Kept clear of the fog's start, for the shader's own rounding of a pixel's distance.</summary>
    private const float FogMargin = 0.5f;

    /// <summary>For each corner of the view, the distance along its ray per unit of height dropped; infinite when a ray does not fall.</summary>
    private float cornerReach;

    private void AimCorners(Camera camera, int width, int height)
    {
        cornerReach = 0f;
        var size = new Vector2(width, height);
        for (int i = 0; i < 4; i++)
        {
            var dir = camera.ScreenPointToRay(new Vector2((i & 1) * width, (i >> 1) * height), size).Direction;
            cornerReach = dir.Y < -1e-4f ? MathF.Max(cornerReach, 1f / -dir.Y) : float.PositiveInfinity;
            if (float.IsPositiveInfinity(cornerReach)) return;
        }
    }

    /// <summary>Counts a visible mesh into <see cref="farthest"/>.</summary>
    private void Reach(Digsite.Engine.Mesh mesh, in Placed at, in Matrix4x4 model) =>
        farthest = MathF.Max(farthest, Nearer(at.ToEye + at.Radius, HeightRange(mesh.Bounds, at.Centre.Y, model).Low));

    private void ReachCell(StaticGeometry.Cell c) =>
        farthest = MathF.Max(farthest, Nearer(Vector3.Distance(c.Centre, eye) + c.Radius, c.MinY));

    /// <summary>
    /// The reach of what a bounding sphere holds, or less for what lies low and wide (the ground, a sand field's
    /// chunks): seen from above, the view's rays meet its lowest height within a distance set by the shallowest
    /// corner ray (the farthest point of a view cone cut by a plane lies on a corner ray).
    /// </summary>
    private float Nearer(float sphere, float lowest) =>
        eye.Y > lowest ? MathF.Min(sphere, (eye.Y - lowest) * cornerReach) : sphere;

    /// <summary>The lowest and highest world height of a mesh's box under a model matrix.</summary>
    private static (float Low, float High) HeightRange(Digsite.Engine.Mesh mesh, in Matrix4x4 model) =>
        HeightRange(mesh.Bounds, Vector3.Transform(mesh.Bounds.Center, model).Y, model);

    /// <summary>As above, for a box whose centre is already known to lie at height <paramref name="centre"/>.</summary>
    private static (float Low, float High) HeightRange(Bounds b, float centre, in Matrix4x4 model)
    {
        float half = MathF.Abs(model.M12) * b.Extents.X + MathF.Abs(model.M22) * b.Extents.Y + MathF.Abs(model.M32) * b.Extents.Z;
        return (centre - half, centre + half);
    }
}
