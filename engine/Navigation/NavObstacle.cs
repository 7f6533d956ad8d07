using System.Numerics;

namespace Digsite.Engine;

public enum NavObstacleShape { Box, Circle }

/// <summary>
/// Keeps agents out of a footprint on the ground: a box (its x-z rectangle, placed by the object's position,
/// rotation and scale; tilt is ignored) or a circle. The surface is re-baked around the footprint whenever
/// the obstacle is switched on or off (its own flag or its object's active state), moved, or changed;
/// the re-bake happens in the next physics step and touches only the cells near the footprint.
/// </summary>
public sealed class NavObstacle : Component
{
    private NavObstacleShape shape = NavObstacleShape.Box;
    private Vector3 center;
    private Vector3 size = Vector3.One;
    private float radius = 0.5f;

    public NavObstacleShape Shape { get => shape; set { shape = value; Changed(); } }

    /// <summary>Centre of the footprint in the object's space.</summary>
    public Vector3 Center { get => center; set { center = value; Changed(); } }

    /// <summary>Box extent in the object's space (the unit box primitive by default); only x and z matter.</summary>
    public Vector3 Size { get => size; set { Check(value.X, nameof(Size)); Check(value.Z, nameof(Size)); size = value; Changed(); } }

    /// <summary>Circle radius in the object's space, scaled by the larger of the object's x and z scale.</summary>
    public float Radius { get => radius; set { radius = Check(value, nameof(Radius)); Changed(); } }

    // Bookkeeping of the navigation world: what was baked last, to clear it again when this changes.
    internal bool registered;
    internal bool dirty;
    // Set by the transform's change report (moved), read by the world.
    internal bool stirred;
    internal Action<Transform>? moved;
    internal int transformVersionBaked = -1;
    internal NavRect bakedRect = NavRect.Empty;
    internal Footprint footprint;

    /// <summary>A box footprint as four corners on the ground plane (convex, counter-clockwise or not), or a circle.</summary>
    internal struct Footprint
    {
        public bool IsCircle;
        public Vector2 C0, C1, C2, C3;
        public float Radius;

        /// <summary>Distance from p to the footprint, 0 inside.</summary>
        public readonly float Distance(Vector2 p)
        {
            if (IsCircle) return MathF.Max(0, Vector2.Distance(p, C0) - Radius);
            if (Inside(p)) return 0;
            float d = SegmentDistance(p, C0, C1);
            d = MathF.Min(d, SegmentDistance(p, C1, C2));
            d = MathF.Min(d, SegmentDistance(p, C2, C3));
            return MathF.Min(d, SegmentDistance(p, C3, C0));
        }

        private readonly bool Inside(Vector2 p)
        {
            float a = Cross(C1 - C0, p - C0), b = Cross(C2 - C1, p - C1), c = Cross(C3 - C2, p - C2), d = Cross(C0 - C3, p - C3);
            return (a >= 0 && b >= 0 && c >= 0 && d >= 0) || (a <= 0 && b <= 0 && c <= 0 && d <= 0);
        }

        private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

        private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
            return Vector2.Distance(p, a + ab * t);
        }

        public readonly NavRect Bounds
        {
            get
            {
                if (IsCircle) return new NavRect(C0.X - Radius, C0.Y - Radius, C0.X + Radius, C0.Y + Radius);
                var min = Vector2.Min(Vector2.Min(C0, C1), Vector2.Min(C2, C3));
                var max = Vector2.Max(Vector2.Max(C0, C1), Vector2.Max(C2, C3));
                return new NavRect(min.X, min.Y, max.X, max.Y);
            }
        }
    }

    /// <summary>Computes the footprint from the object's current pose.</summary>
    internal Footprint ComputeFootprint()
    {
        var m = Transform.LocalToWorld;
        var c = Vector3.Transform(center, m);
        if (shape == NavObstacleShape.Circle)
        {
            var s = Transform.LossyScale;
            float r = MathF.Abs(radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
            return new Footprint { IsCircle = true, C0 = new Vector2(c.X, c.Z), Radius = r };
        }
        var ax = Vector3.TransformNormal(new Vector3(size.X * 0.5f, 0, 0), m);
        var az = Vector3.TransformNormal(new Vector3(0, 0, size.Z * 0.5f), m);
        var cc = new Vector2(c.X, c.Z);
        var u = new Vector2(ax.X, ax.Z);
        var v = new Vector2(az.X, az.Z);
        return new Footprint { C0 = cc - u - v, C1 = cc + u - v, C2 = cc + u + v, C3 = cc - u + v };
    }

    protected internal override void OnEnable() => NavWorld.Of(Scene).AddObstacle(this);

    protected internal override void OnDisable() => NavWorld.Of(Scene).RemoveObstacle(this);

    private void Changed() => dirty = true;

    private float Check(float value, string property) =>
        float.IsFinite(value) && value >= 0 ? value
        : throw new ArgumentOutOfRangeException(property, value, $"{property} of the NavObstacle on '{SceneObject?.Name ?? "(unattached)"}' must be a finite value of at least 0.");
}
