using System.Numerics;

namespace Digsite.Engine;

/// <summary>Walks its object along paths over the scene's walkable surface.</summary>
public sealed class NavAgent : Component
{
    private Vector3 destination;

    public Vector3 Destination
    {
        get => destination;
        set { destination = value; PathPending = true; }
    }

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    public float AngularSpeed { get; set; } = 360f;
    public float StoppingDistance { get; set; }
    public float Radius { get; set; } = 0.4f;

    /// <summary>True from setting a destination until its path is ready (at the latest the next physics step).</summary>
    public bool PathPending { get; private set; }

    /// <summary>Distance left along the path; infinite while a path is pending or none was found.</summary>
    public float RemainingDistance { get; private set; } = float.PositiveInfinity;

    public Vector3 Velocity { get; private set; }
}
