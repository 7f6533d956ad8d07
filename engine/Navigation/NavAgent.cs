using System.Numerics;

namespace Digsite.Engine;

/// <summary>
/// Walks its object along paths over the scene's walkable surface (<see cref="NavSurface"/>).
/// Setting <see cref="Destination"/> asks for a path, which the navigation world finds in the next physics
/// step; until then <see cref="PathPending"/> is true, <see cref="RemainingDistance"/> reads infinite and the
/// agent keeps following its previous path, if any. Every frame the agent accelerates along its path, steers
/// around other agents, turns to face where it walks and slows down so that it comes to rest strictly inside
/// <see cref="StoppingDistance"/> of the path's end. A disabled agent (or one on an inactive object) forgets
/// its path and never touches its transform; a destination set while disabled is searched once it is enabled.
/// The object is kept at the surface's height plus <see cref="BaseOffset"/>.
/// </summary>
public sealed class NavAgent : Component
{
    private Vector3 destination;
    private float radius = 0.4f;
    private float stoppingDistance = 0f;
    private float angularSpeed = 360f;
    private float acceleration = 8f;
    private float speed = 3.5f;

    /// <summary>Where the agent should go. Setting it, even to the same point, starts a new path request.</summary>
    public Vector3 Destination
    {
        get => destination;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Z))
                throw new ArgumentException($"Destination of the NavAgent on '{SceneObject?.Name ?? "(unattached)"}' must be a finite point, not {value}.", nameof(value));
            destination = value;
            PathPending = true;
        }
    }

    /// <summary>Top speed in units per second. Lowering it takes effect at once (0 stops the agent on the spot).</summary>
    public float Speed { get => speed; set => speed = NonNegative(value, nameof(Speed)); }

    /// <summary>How fast the agent gains or sheds speed, in units per second squared.</summary>
    public float Acceleration { get => acceleration; set => acceleration = NonNegative(value, nameof(Acceleration)); }

    /// <summary>Turning speed in degrees per second while the agent walks.</summary>
    public float AngularSpeed { get => angularSpeed; set => angularSpeed = NonNegative(value, nameof(AngularSpeed)); }

    /// <summary>
    /// The agent stops before the path's end: it brakes to rest a little inside this distance (at most 0.1 short
    /// of it), so <c>RemainingDistance &lt; StoppingDistance</c> holds once it has stopped. With 0 it walks onto the end.
    /// </summary>
    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = NonNegative(value, nameof(StoppingDistance)); }

    /// <summary>Body radius used to keep agents apart. The surface's own clearance is its baked agent radius.</summary>
    public float Radius { get => radius; set => radius = NonNegative(value, nameof(Radius)); }

    /// <summary>Height of the object's origin above the surface.</summary>
    public float BaseOffset { get; set; }

    /// <summary>When false the agent leaves the object's rotation to other code.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>True from setting a destination until its path is ready (at the latest the next physics step).</summary>
    public bool PathPending { get; private set; }

    /// <summary>
    /// Distance left along the path to its end point (the nearest reachable point for a partial path).
    /// Infinite while a path is pending, before the first path, and when no path could be found.
    /// </summary>
    public float RemainingDistance => PathPending || !HasPath ? float.PositiveInfinity : remaining;

    /// <summary>Current velocity on the ground plane, units per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>True while the agent holds a path (also after it has stopped at the end).</summary>
    public bool HasPath { get; private set; }

    /// <summary>How the last path request ended; <see cref="NavPathStatus.Invalid"/> before the first.</summary>
    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;

    /// <summary>The current path: where it started, its turning points, and its end.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>Asks for a path to <paramref name="target"/>; false when the scene has no walkable surface.</summary>
    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        return SceneObject is null || NavWorld.Of(Scene).HasSurface;
    }

    /// <summary>Drops the path and any pending request; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        PathPending = false;
        ClearPath();
    }

    /// <summary>Puts the object on the nearest surface point to <paramref name="position"/> and drops the path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        Velocity = Vector3.Zero;
        var world = NavWorld.Of(Scene);
        if (!world.SamplePosition(position, out var onSurface)) return false;
        onSurface.Y += BaseOffset;
        Transform.Position = onSurface;
        return true;
    }

    // ---- state driven by the navigation world ----

    internal readonly List<Vector3> corners = new();
    internal readonly List<float> lengthAfter = new(); // path length from corner i to the end
    internal int cornerIndex;
    internal float remaining;
    internal bool arrived;
    internal bool repath;
    internal bool reportedNoSurface;
    internal int worldIndex = -1;
    internal float sinceSightCheck;
    internal Vector3 searchedEnd; // the destination of the last full search, which a re-aimed path may drift from
    internal NavRect pathBounds = NavRect.Empty;
    internal Vector2 position, preferred, desired, push;

    internal void PathReady(NavPathStatus status)
    {
        PathPending = false;
        repath = false;
        PathStatus = status;
        HasPath = status != NavPathStatus.Invalid && corners.Count > 0;
        arrived = false;
        cornerIndex = Math.Min(1, corners.Count - 1);
        lengthAfter.Clear();
        for (int i = 0; i < corners.Count; i++) lengthAfter.Add(0);
        for (int i = corners.Count - 2; i >= 0; i--) lengthAfter[i] = lengthAfter[i + 1] + Flat(corners[i + 1] - corners[i]);
        remaining = HasPath ? lengthAfter[0] : float.PositiveInfinity;
        pathBounds = NavRect.Empty;
        for (int i = 0; i < corners.Count; i++)
            pathBounds = NavRect.Union(pathBounds, new NavRect(corners[i].X, corners[i].Z, corners[i].X, corners[i].Z));
        if (!HasPath) corners.Clear();
    }

    internal void SetVelocity(Vector3 v) => Velocity = v;

    internal void ClearPath()
    {
        HasPath = false;
        arrived = false;
        repath = false;
        corners.Clear();
        lengthAfter.Clear();
        remaining = float.PositiveInfinity;
    }

    /// <summary>Where the agent comes to rest before the path's end.</summary>
    internal float HaltDistance => StoppingDistance <= 0 ? 0 : StoppingDistance - MathF.Min(0.1f, StoppingDistance * 0.5f);

    private float NonNegative(float value, string property) =>
        float.IsFinite(value) && value >= 0 ? value
        : throw new ArgumentOutOfRangeException(property, value, $"{property} of the NavAgent on '{SceneObject?.Name ?? "(unattached)"}' must be a finite value of at least 0.");

    internal static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    protected internal override void OnEnable() => NavWorld.Of(Scene).AddAgent(this);

    protected internal override void OnDisable()
    {
        NavWorld.Of(Scene).RemoveAgent(this);
        ClearPath();
        Velocity = Vector3.Zero;
    }
}
