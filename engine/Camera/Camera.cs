using System.Numerics;

namespace Digsite.Engine;

/// <summary>A ray in world space; <see cref="Direction"/> has unit length.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// The view the renderer draws: a perspective camera at its object's transform, looking along its +z.
/// Screen points are window pixels with y growing downward.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 55f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 300f;

    /// <summary>Width over height of the view the camera is drawn into; the front end keeps it current every frame.</summary>
    public float Aspect
    {
        get => aspect;
        set => aspect = value > 0f && float.IsFinite(value) ? value : DefaultAspect;
    }

    public const float DefaultAspect = 16f / 9f;
    private float aspect = DefaultAspect;

    /// <summary>The camera the front end draws with: the first enabled one on an active object, in scene order.</summary>
    public static Camera? Main(Scene scene)
    {
        var cameras = scene.ActiveComponents<Camera>();
        return cameras.Count > 0 ? cameras[0] : null;
    }

    /// <summary>The ray from the eye through a window pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        float aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
        float tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        // Normalised device coordinates: x right, y up, in [-1, 1].
        float nx = screenSize.X > 0 ? screenPoint.X / screenSize.X * 2f - 1f : 0f;
        float ny = screenSize.Y > 0 ? 1f - screenPoint.Y / screenSize.Y * 2f : 0f;
        var local = new Vector3(nx * tanHalf * aspect, ny * tanHalf, 1f);
        var dir = Vector3.Normalize(Transform.TransformDirection(local));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>Window pixel of a world point; z of the result is the distance along the view axis (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        float aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
        float tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, local.Z);
        float nx = local.X / (local.Z * tanHalf * aspect);
        float ny = local.Y / (local.Z * tanHalf);
        return new Vector3((nx + 1f) * 0.5f * screenSize.X, (1f - ny) * 0.5f * screenSize.Y, local.Z);
    }
}
