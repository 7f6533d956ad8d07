using System.Numerics;

namespace Digsite.Engine;

/// <summary>
/// A collision shape on a scene object. Without a <see cref="RigidBody"/> on the object or an ancestor it is static.
/// A trigger reports enter, stay and leave instead of pushing bodies apart. Disabling it (or deactivating
/// its object) ends its overlaps without leave reports; enabling it again reports enter for whatever is still inside.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>The body this collider moves with: the nearest one on its object or an ancestor.</summary>
    public RigidBody? AttachedBody => GetComponentInParent<RigidBody>();
}

/// <summary>A box; when added to an object with a mesh and no size given, it fits the mesh's bounds at that moment.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
}

/// <summary>A capsule along the local y axis: <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
}

/// <summary>A static triangle mesh. Setting <see cref="Mesh"/> to null and back rebuilds the shape from the mesh as it is now.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh { get; set; }
}

public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>A contact between two colliders, as seen from one side.</summary>
public sealed class Collision
{
    public Collision(Collider collider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        Collider = collider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }
    public SceneObject SceneObject => Collider.SceneObject;
    public IReadOnlyList<ContactPoint> Contacts { get; }
    public Vector3 RelativeVelocity { get; }
}

public enum ForceMode { Force, Impulse, VelocityChange }

/// <summary>
/// A simulated body. Kinematic bodies follow their transform; dynamic ones write it after each physics step.
/// </summary>
public sealed class RigidBody : Component
{
    public float Mass { get; set; } = 1f;
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public float LinearDamping { get; set; }
    public float AngularDamping { get; set; } = 0.05f;
    public bool FreezeRotationX { get; set; }
    public bool FreezeRotationY { get; set; }
    public bool FreezeRotationZ { get; set; }

    public bool FreezeRotation
    {
        get => FreezeRotationX && FreezeRotationY && FreezeRotationZ;
        set => FreezeRotationX = FreezeRotationY = FreezeRotationZ = value;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.VelocityChange) Velocity += force;
        else if (mode == ForceMode.Impulse) Velocity += force / Math.Max(Mass, 1e-6f);
    }
}
