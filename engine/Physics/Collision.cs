using System.Numerics;

namespace Digsite.Engine;

/// <summary>
/// One point where two colliders touch, in world space. <see cref="Normal"/> points away from the other
/// collider toward the side that receives the report; <see cref="Separation"/> is negative while they overlap.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// A contact between two colliders, as seen from one side. The physics world reuses these objects:
/// read what you need during the report; do not keep the object or its <see cref="Contacts"/> list.
/// </summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> points = new(4);

    public Collision(Collider collider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        Collider = collider;
        points.AddRange(contacts);
        RelativeVelocity = relativeVelocity;
    }

    internal Collision() => Collider = null!;

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; internal set; }
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other side's body, or null when it is static.</summary>
    public RigidBody? RigidBody => Collider.Body;

    /// <summary>
    /// The touching points in this physics step, all of them: up to four per pair of touching shapes, so a
    /// body against a mesh collider gets points from every triangle it touches.
    /// </summary>
    public IReadOnlyList<ContactPoint> Contacts => points;

    /// <summary>The other side's velocity minus this side's, at the moment of the report.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}

public enum ForceMode
{
    /// <summary>A force in newtons applied over the coming physics step.</summary>
    Force,
    /// <summary>An impulse: changes the velocity at once by impulse / mass.</summary>
    Impulse,
    /// <summary>Changes the velocity at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>The result of a ray cast.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public RigidBody? RigidBody => Collider.Body;
    public Transform Transform => Collider.Transform;
}
