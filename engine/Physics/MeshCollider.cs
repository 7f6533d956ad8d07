using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Digsite.Engine;

/// <summary>
/// A static triangle mesh (it may also ride on a kinematic body, never on a dynamic one). Setting
/// <see cref="Mesh"/> to null and back refreshes the shape from the mesh as it is then, at the next physics
/// step; contacts carry over. When only vertices moved (a dented rock), the triangles are refitted in place
/// and only those around moved vertices are placed anew, which costs a fraction of building the shape.
/// Without a mesh of its own it takes its object's rendered mesh when enabled.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;

    // The shape as last built: scaled vertices the triangles read, the triangles it was built from, and
    // which vertices a refit moved.
    private JVector[] corners = [];
    private int[] builtTriangles = [];
    private bool[] moved = [];

    /// <summary>Its triangles by place, for triggers that ask whether they meet it (static only).</summary>
    internal TriangleIndex? triangleIndex;

    public Mesh? Mesh
    {
        get => mesh;
        set { mesh = value; ShapeChanged(); }
    }

    internal override void Validate()
    {
        mesh ??= SceneObject.GetComponent<MeshRenderer>()?.Mesh;
        if (mesh is null) throw SetupError("no mesh is set and the object renders none");
        if (mesh.TriangleCount == 0) throw SetupError($"mesh '{mesh.Name}' has no triangles");
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        if (mesh is null || mesh.TriangleCount == 0) return;
        var src = mesh.Vertices;
        // Fresh arrays: shapes of an earlier build may still be read until they leave the world.
        corners = new JVector[src.Length];
        moved = new bool[src.Length];
        for (int i = 0; i < src.Length; i++) corners[i] = Conv.J(src[i] * scale);
        builtTriangles = mesh.Triangles.ToArray();
        for (int i = 0; i < builtTriangles.Length; i += 3)
            into.Add(new MeshTriangle(corners, builtTriangles[i], builtTriangles[i + 1], builtTriangles[i + 2]));
    }

    /// <summary>
    /// Moves the built triangles onto the mesh's vertices when the triangles themselves are unchanged;
    /// false when the shape has to be built again.
    /// </summary>
    internal bool Refit(Vector3 scale, DynamicTree tree)
    {
        if (mesh is null || mesh.VertexCount != corners.Length || !mesh.Triangles.SequenceEqual(builtTriangles)) return false;
        var src = mesh.Vertices;
        bool any = false;
        for (int i = 0; i < src.Length; i++)
        {
            var c = Conv.J(src[i] * scale);
            moved[i] = c != corners[i];
            if (!moved[i]) continue;
            corners[i] = c;
            any = true;
        }
        if (!any) return true;
        for (int s = 0; s < shapes.Count; s++)
        {
            var shape = shapes[s];
            var t = (MeshTriangle)shape.OriginalShape;
            if (moved[t.A] || moved[t.B] || moved[t.C]) tree.Update(shape);
        }
        if (shapes.Count > 0) ForgetContacts(shapes[0].RigidBody);
        return true;
    }

    /// <summary>
    /// Cached contact points hold the old surface: a ball resting over a dent would hang in the air. The
    /// bodies touching the mesh are woken and the next step finds their contacts on the new surface.
    /// </summary>
    private static void ForgetContacts(Jitter2.Dynamics.RigidBody owner)
    {
        foreach (var arbiter in owner.Contacts)
        {
            var other = arbiter.Body1 == owner ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType == Jitter2.Dynamics.MotionType.Dynamic && !other.IsActive) other.SetActivationState(true);
        }
        owner.ClearContactCache();
    }
}

/// <summary>One triangle of a mesh collider. It reads its corners from the collider's array, so a refit moves it in place.</summary>
internal sealed class MeshTriangle(JVector[] corners, int a, int b, int c) : RigidBodyShape
{
    public readonly int A = a, B = b, C = c;

    public override void SupportMap(in JVector direction, out JVector result)
    {
        ref var pa = ref corners[A];
        ref var pb = ref corners[B];
        ref var pc = ref corners[C];
        float da = JVector.Dot(pa, direction), db = JVector.Dot(pb, direction), dc = JVector.Dot(pc, direction);
        result = da >= db ? (da >= dc ? pa : pc) : (db >= dc ? pb : pc);
    }

    public void Corners(out JVector a, out JVector b, out JVector c)
    {
        a = corners[A];
        b = corners[B];
        c = corners[C];
    }

    public override void GetCenter(out JVector point) => point = (corners[A] + corners[B] + corners[C]) * (1f / 3f);

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var a = JVector.Transform(corners[A], orientation) + position;
        var b = JVector.Transform(corners[B], orientation) + position;
        var c = JVector.Transform(corners[C], orientation) + position;
        box = new JBoundingBox(JVector.Min(JVector.Min(a, b), c), JVector.Max(JVector.Max(a, b), c));
    }

    /// <summary>A triangle has no volume: a tiny point mass at its centre, so a body that sums its shapes still gets finite numbers.</summary>
    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        const float m = 1e-6f;
        GetCenter(out com);
        float sq = com.LengthSquared();
        inertia = new JSymmetricMatrix(
            m * (sq - com.X * com.X), -m * com.X * com.Y, -m * com.X * com.Z,
            m * (sq - com.Y * com.Y), -m * com.Y * com.Z,
            m * (sq - com.Z * com.Z));
        mass = m;
    }
}
