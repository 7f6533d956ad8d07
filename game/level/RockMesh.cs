using System.Numerics;
using Digsite.Engine;

namespace Digsite.Game.Level;

/// <summary>
/// Rock meshes, generated: a subdivided icosahedron pushed in and out by seeded noise and squashed a
/// little, about one unit across its widest radius, resting on y = 0 when its object stands on the ground
/// at <see cref="Sink"/> below its centre. Flat rocks give every triangle its own corners and face normal,
/// so they look cut from facets like the rest of the level.
/// </summary>
public static class RockMesh
{
    /// <summary>How far below its centre a rock's base lies, per unit of scale.</summary>
    public const float Sink = 0.6f;

    /// <summary>Vertices of a shared (smooth) icosphere of <paramref name="subdivisions"/>: 10·4^n + 2.</summary>
    public static int SharedVertexCount(int subdivisions) => 10 * (1 << (2 * subdivisions)) + 2;

    public static Mesh Create(int seed, int subdivisions = 3, bool flat = true)
    {
        var (points, triangles) = Sphere(subdivisions);
        Roughen(points, seed);
        return Finish($"rock{seed}", points, triangles, flat);
    }

    /// <summary>A plain flat-faceted icosphere of radius 1.</summary>
    public static Mesh Icosphere(int subdivisions)
    {
        var (points, triangles) = Sphere(subdivisions);
        return Finish("icosphere", points, triangles, flat: true);
    }

    private static Mesh Finish(string name, List<Vector3> points, List<int> triangles, bool flat)
    {
        var mesh = new Mesh(name) { IsDynamic = true };
        if (!flat)
        {
            mesh.Set(points.ToArray(), Planar(points), triangles.ToArray());
            mesh.RecalculateNormals();
            return mesh;
        }
        var v = new Vector3[triangles.Count];
        for (int i = 0; i < v.Length; i++) v[i] = points[triangles[i]];
        var tri = new int[v.Length];
        for (int i = 0; i < tri.Length; i++) tri[i] = i;
        mesh.Set(v, Planar(v), tri);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// Bumps of random width at random places on the sphere, a flattened top and bottom, and a slight
    /// stretch along one side: irregular but closed, never folded (every radius stays positive).
    /// </summary>
    private static void Roughen(List<Vector3> points, int seed)
    {
        var random = new Random(seed);
        float F(float a, float b) => a + (b - a) * (float)random.NextDouble();
        const int Bumps = 9;
        Span<Vector3> centres = stackalloc Vector3[Bumps];
        Span<float> widths = stackalloc float[Bumps];
        Span<float> heights = stackalloc float[Bumps];
        for (int k = 0; k < Bumps; k++)
        {
            centres[k] = Vector3.Normalize(new Vector3(F(-1, 1), F(-1, 1), F(-1, 1)) + new Vector3(0, 0, 1e-4f));
            widths[k] = F(0.55f, 0.9f);      // cosine of the bump's angular radius: smaller is wider
            heights[k] = F(-0.16f, 0.2f);
        }
        var stretch = new Vector3(F(0.9f, 1.15f), F(0.68f, 0.8f), F(0.9f, 1.15f));
        for (int i = 0; i < points.Count; i++)
        {
            var n = Vector3.Normalize(points[i]);
            float r = 1f;
            for (int k = 0; k < Bumps; k++)
            {
                float x = (Vector3.Dot(n, centres[k]) - widths[k]) / (1f - widths[k]);
                if (x > 0f) r += heights[k] * x * x * (3f - 2f * x);
            }
            r += F(-0.025f, 0.025f);
            points[i] = n * MathF.Max(0.5f, r) * stretch;
        }
    }

    /// <summary>Texture coordinates from the side: the rock texture wraps around without a seam worth seeing.</summary>
    private static Vector2[] Planar(IReadOnlyList<Vector3> v)
    {
        var uv = new Vector2[v.Count];
        for (int i = 0; i < uv.Length; i++) uv[i] = new Vector2(v[i].X + v[i].Z * 0.7f, v[i].Y) * 0.8f;
        return uv;
    }

    private static (List<Vector3> points, List<int> triangles) Sphere(int subdivisions)
    {
        if (subdivisions is < 0 or > 6) throw new ArgumentOutOfRangeException(nameof(subdivisions), subdivisions, "Rock meshes take 0 to 6 subdivisions.");
        float t = (1f + MathF.Sqrt(5f)) * 0.5f;
        var points = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < points.Count; i++) points[i] = Vector3.Normalize(points[i]);
        var triangles = new List<int>
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        OrientOutward(points, triangles);
        for (int s = 0; s < subdivisions; s++)
        {
            var middles = new Dictionary<long, int>();
            int Middle(int a, int b)
            {
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (middles.TryGetValue(key, out int m)) return m;
                points.Add(Vector3.Normalize((points[a] + points[b]) * 0.5f));
                middles[key] = points.Count - 1;
                return points.Count - 1;
            }
            var next = new List<int>(triangles.Count * 4);
            for (int i = 0; i < triangles.Count; i += 3)
            {
                int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
                int ab = Middle(a, b), bc = Middle(b, c), ca = Middle(c, a);
                next.AddRange([a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca]);
            }
            triangles = next;
        }
        return (points, triangles);
    }

    /// <summary>The engine's rule: (b − a) × (c − a) points out of the surface.</summary>
    private static void OrientOutward(List<Vector3> points, List<int> triangles)
    {
        for (int i = 0; i < triangles.Count; i += 3)
        {
            var a = points[triangles[i]];
            var face = Vector3.Cross(points[triangles[i + 1]] - a, points[triangles[i + 2]] - a);
            if (Vector3.Dot(face, a) < 0f) (triangles[i + 1], triangles[i + 2]) = (triangles[i + 2], triangles[i + 1]);
        }
    }
}
