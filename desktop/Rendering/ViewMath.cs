using System.Numerics;
using Digsite.Engine;

namespace Digsite.Desktop.Rendering;

/// <summary>
/// Matrices from the engine's camera to OpenGL, in System.Numerics row-vector form (v * M).
/// The engine's camera looks along its +z with +x to the right; GL's eye space looks along -z. The view
/// matrix mirrors z to bridge the two, which keeps +x on the right of the screen and flips the apparent
/// winding of every triangle: outward faces (the engine's (b - a) x (c - a) points out) arrive clockwise,
/// so the renderer culls GL front faces instead of back faces.
/// </summary>
public static class ViewMath
{
    /// <summary>Which GL faces to cull when drawing scene meshes: rlgl's RL_CULL_FACE_FRONT.</summary>
    public const int CullFace = 0;

    /// <summary>World to GL eye space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position)
        * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Quaternion.Normalize(rotation)))
        * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A GL perspective projection (clip depth -1 to 1) for a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathUtil.Deg2Rad * 0.5f);
        var m = new Matrix4x4();
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    public static Matrix4x4 ViewProjection(Camera camera, float aspect) =>
        View(camera.Transform.Position, camera.Transform.Rotation) * Perspective(camera.FieldOfView, aspect, camera.Near, camera.Far);

    /// <summary>Window pixel (y down) of a world point, or null when it lies behind the eye.</summary>
    public static Vector2? ToWindow(Vector3 world, in Matrix4x4 viewProjection, Vector2 windowSize)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (c.W <= 1e-5f) return null;
        float x = c.X / c.W, y = c.Y / c.W;
        return new Vector2((x + 1f) * 0.5f * windowSize.X, (1f - y) * 0.5f * windowSize.Y);
    }

    /// <summary>
    /// Twice the signed area of a triangle on the window with y up (positive is counter-clockwise, GL's front),
    /// or NaN when a corner lies behind the eye.
    /// </summary>
    public static float ScreenWinding(Vector3 a, Vector3 b, Vector3 c, in Matrix4x4 viewProjection)
    {
        var pa = Ndc(a, viewProjection); var pb = Ndc(b, viewProjection); var pc = Ndc(c, viewProjection);
        if (pa is null || pb is null || pc is null) return float.NaN;
        var ab = pb.Value - pa.Value; var ac = pc.Value - pa.Value;
        return ab.X * ac.Y - ab.Y * ac.X;
    }

    private static Vector2? Ndc(Vector3 p, in Matrix4x4 vp)
    {
        var c = Vector4.Transform(new Vector4(p, 1f), vp);
        return c.W <= 1e-5f ? null : new Vector2(c.X / c.W, c.Y / c.W);
    }
}

/// <summary>The six planes of a view volume, for skipping what cannot be seen.</summary>
public struct Frustum
{
    private Vector4 p0, p1, p2, p3, p4, p5;

    /// <summary>Planes from a row-vector view-projection matrix (GL clip space).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // Columns of the row-vector matrix are the rows of the column-vector form.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        var f = new Frustum
        {
            p0 = Norm(c4 + c1), p1 = Norm(c4 - c1),
            p2 = Norm(c4 + c2), p3 = Norm(c4 - c2),
            p4 = Norm(c4 + c3), p5 = Norm(c4 - c3),
        };
        return f;
    }

    private static Vector4 Norm(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 0 ? p / l : p;
    }

    public readonly bool IntersectsSphere(Vector3 c, float r) =>
        D(p0, c) >= -r && D(p1, c) >= -r && D(p2, c) >= -r && D(p3, c) >= -r && D(p4, c) >= -r && D(p5, c) >= -r;

    private static float D(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
