using System.Collections.Frozen;
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Desktop.Rendering;

/// <summary>
/// Copies of the shared primitives with corners that differ only in what a draw does not read merged into one.
/// Software GL shades every corner a draw hands it on the game thread, so a corner saved is work saved, and the
/// triangles stay exactly where they were: same positions, same order, so triangle ranges still hold.
/// A sphere's or capsule's pole is a ring of corners at one point that differ only in their texture coordinates:
/// a part without a texture (a character's skin and clothes) draws it as one corner. The shadow pass reads
/// positions only: there every corner at one point is one.
/// </summary>
public static class WeldedMeshes
{
    private static readonly Lazy<FrozenDictionary<Mesh, Mesh>> plain = new(() => Build(keepNormals: true));
    private static readonly Lazy<FrozenDictionary<Mesh, Mesh>> positions = new(() => Build(keepNormals: false));

    /// <summary>
    /// The mesh to draw for <paramref name="mesh"/> in a material without a texture: corners with the same position
    /// and normal merged. Only the shared primitives and the renderer's own stand-ins, which never change, are
    /// merged; any other mesh is returned as it is.
    /// </summary>
    public static Mesh Plain(Mesh mesh) => plain.Value.GetValueOrDefault(mesh, mesh);

    /// <summary>The mesh a shadow pass draws for <paramref name="mesh"/>: every corner at one position merged.</summary>
    public static Mesh PositionsOnly(Mesh mesh) => positions.Value.GetValueOrDefault(mesh, mesh);

    private static FrozenDictionary<Mesh, Mesh> Build(bool keepNormals)
    {
        Mesh[] shared =
        [
            Primitives.Box, Primitives.Sphere, Primitives.Cylinder, Primitives.Cone, Primitives.Capsule,
            Primitives.LowSphere, Primitives.LowCylinder, Primitives.LowCone, Primitives.LowCapsule, Primitives.CoarseCapsule,
            DistantMeshes.FarCapsule, .. ShadowMeshes.StandIns,
        ];
        var welded = new Dictionary<Mesh, Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var m in shared) welded[m] = Weld(m, keepNormals);
        return welded.ToFrozenDictionary(ReferenceEqualityComparer.Instance);
    }

    /// <summary>
    /// A copy of <paramref name="mesh"/> whose corners with exactly the same position (and normal, when
    /// <paramref name="keepNormals"/>) are one; the first one's texture coordinates are kept.
    /// </summary>
    public static Mesh Weld(Mesh mesh, bool keepNormals)
    {
        var v = mesh.Vertices; var n = mesh.Normals; var uv = mesh.UVs; var t = mesh.Triangles;
        var index = new Dictionary<(Vector3, Vector3), int>();
        var remap = new int[v.Length];
        var outV = new List<Vector3>(); var outN = new List<Vector3>(); var outUv = new List<Vector2>();
        for (int i = 0; i < v.Length; i++)
        {
            // Signed zeros are the same point: +0 and -0 hash apart, so both are made +0 first.
            var key = (v[i] + Vector3.Zero, keepNormals ? n[i] + Vector3.Zero : Vector3.Zero);
            if (!index.TryGetValue(key, out int at))
            {
                at = outV.Count;
                index[key] = at;
                outV.Add(v[i]); outN.Add(n[i]); outUv.Add(uv[i]);
            }
            remap[i] = at;
        }
        var tris = new int[t.Length];
        for (int i = 0; i < t.Length; i++) tris[i] = remap[t[i]];
        var welded = new Mesh(mesh.Name + (keepNormals ? " (welded)" : " (positions)"));
        welded.Set(outV.ToArray(), outUv.ToArray(), tris);
        welded.SetNormals(outN.ToArray());
        return welded;
    }
}
