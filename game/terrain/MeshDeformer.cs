using System.Numerics;
using System.Runtime.InteropServices;
using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Game.Terrain;

/// <summary>
/// A rock that dents. <see cref="Deform"/> pushes the vertices near a world point along a direction, by
/// less in each ring further out, then puts the new shape into the mesh, its normals and its collider in
/// that order, so what is drawn, how it is lit and what bodies hit all match after every dent. A rock
/// with an <see cref="insider"/> is pushed away from that inner point and breaks once its volume drops
/// below <see cref="BreakVolume"/>; one without never breaks.
/// </summary>
public sealed class MeshDeformer : Component
{
    /// <summary>Volume, in the mesh's own units, below which a rock with an insider breaks.</summary>
    public const float BreakVolume = 0.2f;

    public bool recalculateNormals;
    public bool collisionDetection;

    /// <summary>Inner reference point: when set it fixes the push direction and lets the rock break.</summary>
    public Transform? insider;

    /// <summary>Copied at the rock's centre when it breaks (rock chips and a rumble); optional.</summary>
    public Template? breakEffect;

    /// <summary>This rock's own mesh, taken from its renderer before the first frame.</summary>
    public Mesh? mesh;

    /// <summary>Working copy of the vertex positions, in the rock's local space.</summary>
    public List<Vector3> vertices;

    private MeshCollider? meshCollider;
    private bool broken;

    public MeshDeformer()
    {
        recalculateNormals = false;
        collisionDetection = false;
        insider = null;
        vertices = new List<Vector3>();
    }

    /// <summary>True once the rock has broken (its object goes at the end of the frame).</summary>
    public bool Broken => broken;

    protected override void OnStart()
    {
        var holder = SetUp.RequireComponent<MeshRenderer>(this);
        var shared = SetUp.Require(holder.Mesh, this, "a mesh on its renderer");
        // A copy of its own, so denting one rock never dents another drawn with the same mesh.
        mesh = Copy(shared);
        holder.Mesh = mesh;
        meshCollider = SetUp.RequireComponent<MeshCollider>(this);
        meshCollider.Mesh = mesh;
        vertices = new List<Vector3>(mesh.VertexCount);
        vertices.AddRange(mesh.Vertices);
    }

    /// <summary>
    /// Dents the rock around world <paramref name="point"/>. A vertex at world distance d moves by
    /// strength − j·stepStrength along <paramref name="direction"/>, where j is the first ring (ring radii
    /// j·stepRadius, summed in single precision, below <paramref name="radius"/>) wider than d; vertices
    /// outside every ring stay. With a radius or ring width of 0 or less nothing moves, but the mesh,
    /// normals and collider are still refreshed.
    /// </summary>
    public void Deform(Vector3 point, float radius, float stepRadius, float strength, float stepStrength, Vector3 direction)
    {
        if (mesh is null) return;   // before its first frame there is no working copy yet
        if (insider is not null)
        {
            var outward = point - insider.Position;
            float length = outward.Length();
            // At the insider itself there is no line to push along; the given direction stands.
            if (length > 0f) direction = outward / length;
        }

        int rings = RingCount(radius, stepRadius, out float widest);
        if (rings > 0) Push(point, stepRadius, strength, stepStrength, direction, rings, widest);

        // Vertices first: the normals and the collider are then computed from the shape just made.
        mesh.SetVertices(CollectionsMarshal.AsSpan(vertices));
        if (recalculateNormals) mesh.RecalculateNormals();
        if (collisionDetection && meshCollider is not null)
        {
            meshCollider.Mesh = null;
            meshCollider.Mesh = mesh;
        }

        if (insider is not null && !broken && VolumeOfMesh(mesh) < BreakVolume) Break();
    }

    private void Push(Vector3 point, float stepRadius, float strength, float stepStrength, Vector3 direction, int rings, float widest)
    {
        var toWorld = Transform.LocalToWorld;
        var toLocal = Transform.WorldToLocal;
        // A vertex far from the point in the rock's own space is far from it in the world too, however the rock
        // is turned, scaled or sheared: |A x| >= |x| / |A^-1| (Frobenius norm). Those are passed over without
        // the transform; the margin is far wider than the rounding of the world distance the rest are tested by.
        var centre = Vector3.Transform(point, toLocal);
        float beyond = (widest * 1.001f + 1e-3f) * Frobenius(toLocal);
        float beyondSquared = beyond * beyond;
        var span = CollectionsMarshal.AsSpan(vertices);
        for (int i = 0; i < span.Length; i++)
        {
            if (Vector3.DistanceSquared(span[i], centre) > beyondSquared) continue;
            var w = Vector3.Transform(span[i], toWorld);
            float d = Vector3.Distance(point, w);
            if (!(d < widest)) continue;
            float r = 0f, s = strength;
            for (int j = 1; j <= rings; j++)
            {
                r += stepRadius;
                s -= stepStrength;
                if (d < r)
                {
                    span[i] = Vector3.Transform(w + s * direction, toLocal);
                    break;
                }
            }
        }
    }

    private static float Frobenius(in Matrix4x4 m) => MathF.Sqrt(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13 +
        m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23 +
        m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33);

    /// <summary>
    /// How many rings lie below <paramref name="radius"/>, and the widest of them. A ring width that no
    /// longer grows the sum (0, negative, or too small to count) ends the rings instead of looping for ever.
    /// </summary>
    internal static int RingCount(float radius, float stepRadius, out float widest)
    {
        widest = 0f;
        if (!(radius > 0f) || !(stepRadius > 0f)) return 0;
        int n = 0;
        float r = 0f;
        while (true)
        {
            float next = r + stepRadius;
            if (!(next < radius) || next == r) break;
            r = next;
            n++;
        }
        widest = r;
        return n;
    }

    private void Break()
    {
        broken = true;
        if (breakEffect is not null) Instantiate(breakEffect, insider!.Position, Quaternion.Identity);
        Destroy(SceneObject);
    }

    /// <summary>The enclosed volume in the mesh's own units: the signed tetrahedra of its triangles, summed, made positive.</summary>
    public static float VolumeOfMesh(Mesh mesh)
    {
        var v = mesh.Vertices;
        var tri = mesh.Triangles;
        float volume = 0f;
        for (int i = 0; i + 2 < tri.Length; i += 3)
            volume += SignedVolumeOfTriangle(v[tri[i]], v[tri[i + 1]], v[tri[i + 2]]);
        return MathF.Abs(volume);
    }

    /// <summary>Signed volume of the tetrahedron spanned by the origin and the triangle.</summary>
    public static float SignedVolumeOfTriangle(Vector3 p1, Vector3 p2, Vector3 p3)
    {
        return (p2.X * p3.Y * p1.Z - p2.Y * p3.X * p1.Z + p1.Y * p3.X * p2.Z
                - p1.X * p3.Y * p2.Z - p1.Y * p2.X * p3.Z + p1.X * p2.Y * p3.Z) * 0.16666667f;
    }

    private static Mesh Copy(Mesh shared)
    {
        var own = new Mesh(shared.Name) { IsDynamic = true };
        own.Set(shared.Vertices, shared.UVs, shared.Triangles);
        own.SetNormals(shared.Normals);
        return own;
    }
}
