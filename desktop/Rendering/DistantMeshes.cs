using System.Numerics;
using Digsite.Engine;

namespace Digsite.Desktop.Rendering;

/// <summary>
/// A coarser stand-in for the capsules a crowd's limbs are made of, drawn instead of them where a limb is only
/// a few pixels across: six sides and two rings per cap, half the triangles, with the same size, normals and
/// texture mapping. Nearer limbs keep their mesh, and so do heads: hair and helmets sit on the head's sphere,
/// and where they cut into a coarser one shows even a few pixels across.
/// </summary>
public static class DistantMeshes
{
    /// <summary>A part fewer pixels across than this on screen, at its narrowest, is drawn coarse.</summary>
    public const float MaxPixels = 16f;

    private static readonly Lazy<Mesh> capsule = new(() => Capsule(6, 2));

    /// <summary>The stand-in for <paramref name="mesh"/>, or null for a mesh that has none.</summary>
    public static Mesh? For(Mesh mesh)
    {
        if (ReferenceEquals(mesh, Primitives.LowCapsule)) return capsule.Value;
        return null;
    }

    /// <summary>
    /// The mesh to draw for a part of half-width <paramref name="radius"/> at <paramref name="distance"/>
    /// from the eye, where <paramref name="pixelsPerRadian"/> is half the view's height over the tangent of half
    /// its field of view.
    /// </summary>
    public static Mesh Pick(Mesh mesh, float radius, float distance, float pixelsPerRadian)
    {
        if (2f * radius * pixelsPerRadian >= MaxPixels * distance) return mesh;
        return For(mesh) ?? mesh;
    }

    // Built as the engine builds its capsule: rows of rings from the top, each row's quads wound outward.
    private static Mesh Capsule(int slices, int capStacks)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>();
        int rows = capStacks * 2 + 2;
        for (int i = 0; i < rows; i++)
        {
            float phi = i <= capStacks ? MathF.PI / 2 * i / capStacks : MathF.PI / 2 + MathF.PI / 2 * (i - capStacks - 1) / capStacks;
            float yOff = i <= capStacks ? 0.5f : -0.5f;
            Ring(v, n, uv, slices, phi, 0.5f, yOff, (float)i / (rows - 1));
        }
        return Finish("distant capsule", v, n, uv, slices, rows);
    }

    private static void Ring(List<Vector3> v, List<Vector3> n, List<Vector2> uv, int slices, float phi, float r, float yOff, float vCoord)
    {
        for (int j = 0; j <= slices; j++)
        {
            float theta = 2 * MathF.PI * j / slices;
            var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            v.Add(dir * r + new Vector3(0, yOff, 0));
            n.Add(dir);
            uv.Add(new((float)j / slices, vCoord));
        }
    }

    private static Mesh Finish(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, int slices, int rows)
    {
        var t = new List<int>();
        int row = slices + 1;
        for (int i = 0; i < rows - 1; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = i * row + j, b = a + row, c = b + 1, d = a + 1;
                var outward = n[a] + n[c];
                Outward(v, t, a, b, c, outward);
                Outward(v, t, a, c, d, outward);
            }
        var mesh = new Mesh(name);
        mesh.Set(v.ToArray(), uv.ToArray(), t.ToArray());
        mesh.SetNormals(n.ToArray());
        return mesh;
    }

    /// <summary>Adds a triangle with (b - a) x (c - a) pointing along <paramref name="outward"/>; a degenerate one (at a pole) is left out.</summary>
    private static void Outward(List<Vector3> v, List<int> t, int a, int b, int c, Vector3 outward)
    {
        var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (cross.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(cross, outward) < 0) (b, c) = (c, b);
        t.Add(a); t.Add(b); t.Add(c);
    }
}
