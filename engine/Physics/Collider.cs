using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Digsite.Engine;

/// <summary>
/// A collision shape on a scene object. It moves with the nearest enabled <see cref="RigidBody"/> on its object
/// or an ancestor; without one it is static (it may still be a trigger: terrain blocks, station zones).
/// A trigger reports enter, stay and leave instead of pushing bodies apart. Disabling it (or deactivating
/// its object) ends its overlaps without leave reports; enabling it again reports enter, at the next physics
/// step, for whatever is still inside. The object's tag and layer apply; the object's world scale is baked in.
/// Reports reach the components of the collider's own object; collision reports also reach the body's object
/// when the collider sits on a child of its body.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;

    // Physics world bookkeeping.
    internal PhysicsWorld? world;
    internal int id;
    internal bool registered, parked, queued, shapeDirty, staticDirty;
    internal RigidBody? body;
    internal Jitter2.Dynamics.RigidBody? staticBody;
    internal readonly List<ColliderShape> shapes = new(1);
    internal Vector3 bakedScale;
    internal int poseVersion;
    internal bool inGrid, inSolids, bigCell;   // in the trigger grid, in the solid grid, too big for cells
    internal int queryStamp;
    internal Jitter2.LinearMath.JBoundingBox gridBox;

    // A static trigger lives only in the world's trigger grid, not in Jitter2: its shapes sit at this pose.
    internal bool gridOnly;
    internal Jitter2.LinearMath.JVector gridPosition;
    internal Jitter2.LinearMath.JQuaternion gridOrientation;
    internal Action<Transform>? poseListener;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ShapeChanged();   // static triggers live in their own grid
        }
    }

    /// <summary>The body this collider moves with, or null while it is static or not in the world.</summary>
    public RigidBody? Body => registered ? body : null;

    /// <summary>The body this collider moves with: the nearest enabled one on its object or an ancestor.</summary>
    public RigidBody? AttachedBody => registered ? body : FindBody();

    /// <summary>Axis-aligned world bounds of the shape as the physics world last placed it (empty when not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (shapes.Count == 0) return default;
            if (gridOnly) return Bounds.FromMinMax(Conv.V(gridBox.Min), Conv.V(gridBox.Max));
            var box = shapes[0].WorldBoundingBox;
            for (int i = 1; i < shapes.Count; i++) JBoundingBox.CreateMerged(box, shapes[i].WorldBoundingBox, out box);
            return Bounds.FromMinMax(Conv.V(box.Min), Conv.V(box.Max));
        }
    }

    internal RigidBody? FindBody()
    {
        for (var o = SceneObject; o is not null; o = o.Parent)
        {
            var list = o.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is RigidBody rb && rb.Enabled && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    protected internal override void OnEnable() => Scene.Physics.Add(this);
    protected internal override void OnDisable() => Scene.Physics.Remove(this);
    protected internal override void OnDestroy() => Scene.Physics.Forget(this);

    /// <summary>Asks the world to rebuild the shape at the next physics step; overlaps carry over.</summary>
    protected void ShapeChanged()
    {
        if ((registered || parked) && world is not null) world.Rebuild(this);
    }

    /// <summary>Centre of the shape in the collider's object space, before scale.</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>Throws with a message naming the object when the shape's settings cannot make a shape.</summary>
    internal abstract void Validate();

    /// <summary>Makes the Jitter shapes at world <paramref name="scale"/>, relative to the owner's frame.</summary>
    internal abstract void BuildShapes(Vector3 scale, List<RigidBodyShape> into);

    /// <summary>
    /// Gives the built shape the size it has at world <paramref name="scale"/> in place, keeping its contacts
    /// (a dirt clod growing in changes scale every step); false when it must be built again instead.
    /// </summary>
    internal virtual bool Resize(Vector3 scale) => false;

    private protected T? Inner<T>() where T : RigidBodyShape =>
        shapes.Count == 1 ? shapes[0].OriginalShape as T : null;

    internal Exception SetupError(string what) =>
        new InvalidOperationException($"{GetType().Name} on '{SceneObject?.Name ?? "(unattached)"}': {what}.");

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/// <summary>
/// A box. When added to an object whose <see cref="MeshRenderer"/> has a mesh and no size was set before,
/// it fits the mesh's bounds at that moment (a flat mesh gets <see cref="FittedMinimumThickness"/> across its flat axis).
/// </summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Thickness a fitted box gets along an axis in which the mesh is flat, so a flat top face still makes a volume.</summary>
    public const float FittedMinimumThickness = 0.01f;

    private Vector3 center;
    private Vector3 size = Vector3.One;
    private bool sizeSet;

    public Vector3 Center
    {
        get => center;
        set { center = value; sizeSet = true; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => size;
        set { size = value; sizeSet = true; ShapeChanged(); }
    }

    internal override void OnAttached()
    {
        if (sizeSet) return;
        var mesh = SceneObject.GetComponent<MeshRenderer>()?.Mesh;
        if (mesh is null || mesh.VertexCount == 0) return;
        var b = mesh.Bounds;
        center = b.Center;
        size = Vector3.Max(b.Size, new Vector3(FittedMinimumThickness));
    }

    internal override void Validate()
    {
        if (!Finite(size) || size.X <= 0 || size.Y <= 0 || size.Z <= 0) throw SetupError($"size {size} must be positive on every axis");
        if (!Finite(center)) throw SetupError($"centre {center} is not finite");
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        into.Add(new BoxShape(Extent(scale)));
    }

    private JVector Extent(Vector3 scale)
    {
        var s = Vector3.Abs(size * scale);
        return new JVector(Math.Max(s.X, 1e-4f), Math.Max(s.Y, 1e-4f), Math.Max(s.Z, 1e-4f));
    }

    internal override bool Resize(Vector3 scale)
    {
        if (Inner<BoxShape>() is not { } box) return false;
        box.Size = Extent(scale);
        return true;
    }

    internal override Vector3 LocalCenter => center;
}

public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    internal override Vector3 LocalCenter => center;

    internal override void Validate()
    {
        if (!float.IsFinite(radius) || radius <= 0) throw SetupError($"radius {radius} must be positive");
        if (!Finite(center)) throw SetupError($"centre {center} is not finite");
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        into.Add(new SphereShape(ScaledRadius(scale)));
    }

    private float ScaledRadius(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        return Math.Max(radius * Math.Max(a.X, Math.Max(a.Y, a.Z)), 1e-4f);
    }

    internal override bool Resize(Vector3 scale)
    {
        if (Inner<SphereShape>() is not { } sphere) return false;
        sphere.Radius = ScaledRadius(scale);
        return true;
    }
}

/// <summary>A capsule along the local y axis: <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { height = value; ShapeChanged(); }
    }

    internal override Vector3 LocalCenter => center;

    internal override void Validate()
    {
        if (!float.IsFinite(radius) || radius <= 0) throw SetupError($"radius {radius} must be positive");
        if (!float.IsFinite(height) || height <= 0) throw SetupError($"height {height} must be positive");
        if (!Finite(center)) throw SetupError($"centre {center} is not finite");
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var (r, length) = Dimensions(scale);
        into.Add(new CapsuleShape(r, length));
    }

    private (float radius, float length) Dimensions(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float r = Math.Max(radius * Math.Max(a.X, a.Z), 1e-4f);
        float h = height * a.Y;
        // A capsule shorter than its two caps is a sphere.
        return (r, Math.Max(h - 2f * r, 0f));
    }

    internal override bool Resize(Vector3 scale)
    {
        if (Inner<CapsuleShape>() is not { } capsule) return false;
        var (r, length) = Dimensions(scale);
        capsule.Radius = r;
        capsule.Length = length;
        return true;
    }
}
