using System.Numerics;
using System.Runtime.InteropServices;

namespace Digsite.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with ordered children.
/// World values are computed when read and cached behind a dirty flag; <see cref="Version"/> rises
/// whenever the world pose may have changed, so physics and navigation can skip what did not move.
/// World axes: +x right, +y up, +z forward.
/// </summary>
public sealed partial class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    // Made with the first child: most nodes are a character's mesh parts, which have none.
    private List<Transform>? children;
    private static readonly List<Transform> NoChildren = new(0);

    private bool worldDirty = true;
    private Matrix4x4 localToWorld;
    // Worked out only when asked for, behind a flag of its own: drawing needs only the matrix.
    private bool rotationDirty = true;
    private Quaternion worldRotation;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    /// <summary>Rises every time this transform or an ancestor changes.</summary>
    public int Version
    {
        get
        {
            SettleChain();
            // Someone compares from here on: the next change below must reach this node again.
            if (markCovers) Uncover();
            return version;
        }
    }

    private int version;

    // True while the last walk that marked this subtree changed still stands for the whole of it: every node
    // below is dirty and has risen since anyone read a version or a world pose in it, and none has a listener.
    // Marking it again would change nothing anyone could see (see SkipsMark).
    private bool markCovers;

    public Transform? Parent => parent;
    public int ChildCount => children?.Count ?? 0;
    public Transform GetChild(int index) => (children ?? NoChildren)[index];
    public IReadOnlyList<Transform> Children => children ?? NoChildren;

    public Vector3 LocalPosition
    {
        get { Settle(); return localPosition; }
        set { Settle(); Keep(); localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get { Settle(); return localRotation; }
        set { Settle(); Keep(); localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get { Settle(); return localScale; }
        set { Settle(); Keep(); localScale = value; MarkDirty(); }
    }

    public Matrix4x4 LocalToWorld
    {
        get { SettleChain(); Refresh(); return localToWorld; }
    }

    public Matrix4x4 WorldToLocal
    {
        get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; }
    }

    public Vector3 Position
    {
        get { SettleChain(); Refresh(); return localToWorld.Translation; }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { SettleChain(); return WorldRotation(); }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>World scale as far as a non-uniform parent chain allows (no shear).</summary>
    public Vector3 LossyScale
    {
        get
        {
            SettleChain();
            var s = localScale;
            for (var p = parent; p is not null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (z applied first, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Settle();
        Keep();
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>
    /// Sets the local pose without marking anything changed: for a writer that sets a whole hierarchy at
    /// once (an animator's bones) and then calls <see cref="MarkChanged"/> on its top nodes, so each node
    /// below is marked once instead of once per ancestor written. Nothing may read in between.
    /// </summary>
    internal void SetLocalPoseUnmarked(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Keep();
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        localScale = scale;
    }

    /// <summary>
    /// Marks this transform and everything below it changed (see <see cref="SetLocalPoseUnmarked"/>), unless the
    /// last marking still covers it: then every node below is still dirty and has risen since anyone last
    /// looked, so its new local pose is taken up at the next read all the same (a rig whose walk moved it
    /// this frame, or an animator's second frame between two physics steps).
    /// </summary>
    internal void MarkChanged()
    {
        if (worldDirty && markCovers) return;
        MarkDirty();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Turns the object so that its +z points at <paramref name="worldTarget"/>.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (or to the root for null).
    /// With <paramref name="keepWorldPose"/> the world position, rotation and scale stay as they are.
    /// A destroyed object stays where it is; a live one cannot go under a destroyed parent, where it
    /// would look alive but never be found or ticked again.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent || SceneObject.IsDestroyed) return;
        if (newParent is not null && newParent.SceneObject.IsDestroyed)
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of '{newParent.SceneObject.Name}': that object has been destroyed.");
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;

        SettleChain();
        Keep();
        parent?.SceneObject.TouchHierarchy();
        parent?.children!.Remove(this);
        parent = newParent;
        if (parent is not null) (parent.children ??= new List<Transform>(1)).Add(this);
        parent?.Uncover();
        if (kept is not null) parent?.KeepStepPoses(kept.clock);
        InheritPendingPose();
        SceneObject.TouchHierarchy();

        if (keepWorldPose)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
            localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
        }
        MarkDirty();
        SceneObject.Scene.interpolationStamp++;
        SceneObject.OnHierarchyChanged(wasActive);
    }

    internal void DetachFromParent()
    {
        Settle();
        Keep();
        parent?.SceneObject.TouchHierarchy();
        parent?.children!.Remove(this);
        parent = null;
    }

    // The nearest smoothed ancestor as last looked up, valid while the scene's stamp is unchanged.
    internal RenderInterpolation? interpolationOwner;
    internal int interpolationStamp = -1;

    private Action<Transform>? poseChanged;

    /// <summary>Raised whenever the world pose may have changed; static colliders listen so nothing polls them.</summary>
    internal event Action<Transform>? PoseChanged
    {
        add { poseChanged += value; Uncover(); }
        remove { poseChanged -= value; }
    }

    /// <summary>This node and those above no longer stand covered by their last marking.</summary>
    private void Uncover()
    {
        for (var p = this; p is not null && p.markCovers; p = p.parent) p.markCovers = false;
    }

    /// <summary>Marks the subtree; true when some node in it has a listener (which must hear every change).</summary>
    private bool MarkDirty()
    {
        // Still covered by the last marking (nobody has looked below since, no listener): marking again would
        // change nothing anyone could see, and a moving character's carried stack and rig are walked no more.
        if (worldDirty && markCovers) return false;
        worldDirty = true;
        version++;
        bool heard = poseChanged is not null;
        poseChanged?.Invoke(this);
        foreach (var child in CollectionsMarshal.AsSpan(children))
        {
            // Most of a rig's nodes are meshes without children or listeners: marked here, without a call.
            if (child.children is not { Count: > 0 } && child.poseChanged is null)
            {
                child.worldDirty = true;
                child.version++;
                child.markCovers = true;
            }
            else heard |= child.MarkDirty();
        }
        markCovers = !heard;
        return heard;
    }

    // Both below run with the chain already settled (every caller settles first), so the walk up reads the
    // parents' fields directly instead of settling the chain again at every level.
    private void Refresh()
    {
        if (!worldDirty) return;
        markCovers = false;
        var local = LocalMatrix(localScale, localRotation, localPosition);
        if (parent is null) localToWorld = local;
        else
        {
            parent.Refresh();
            localToWorld = local * parent.localToWorld;
        }
        rotationDirty = true;
        worldDirty = false;
    }

    private Quaternion WorldRotation()
    {
        Refresh();
        if (rotationDirty)
        {
            worldRotation = parent is null ? localRotation : Quaternion.Normalize(parent.WorldRotation() * localRotation);
            rotationDirty = false;
        }
        return worldRotation;
    }

    /// <summary>
    /// Scale, then rotation, then translation, built in place: the same bits as multiplying the three
    /// matrices (the products with their zeros add nothing, and "+ 0f" turns a -0 into the +0 those sums
    /// give), at a third of the cost. Anything not finite takes the full product, whose NaNs spread as they did.
    /// </summary>
    internal static Matrix4x4 LocalMatrix(Vector3 s, Quaternion q, Vector3 p)
    {
        if (!float.IsFinite(s.X + s.Y + s.Z + p.X + p.Y + p.Z + q.X + q.Y + q.Z + q.W))
            return Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
        var m = Matrix4x4.CreateFromQuaternion(q);
        m.M11 = s.X * m.M11 + 0f; m.M12 = s.X * m.M12 + 0f; m.M13 = s.X * m.M13 + 0f;
        m.M21 = s.Y * m.M21 + 0f; m.M22 = s.Y * m.M22 + 0f; m.M23 = s.Y * m.M23 + 0f;
        m.M31 = s.Z * m.M31 + 0f; m.M32 = s.Z * m.M32 + 0f; m.M33 = s.Z * m.M33 + 0f;
        m.M41 = p.X + 0f; m.M42 = p.Y + 0f; m.M43 = p.Z + 0f;
        return m;
    }
}
