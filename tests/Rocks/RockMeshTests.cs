/*
 * Checks the generated rock meshes as pure geometry, without a scene: closed surface, outward
 * winding, size, flat normals, and a shape that depends on the seed. `SignedVolume` adds up the
 * deformer's own triangle volumes, so its sign tells the winding.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Level;
using Digsite.Game.Terrain;

namespace Digsite.Tests.Rocks;

public class RockMeshTests
{
    private static float SignedVolume(Mesh m)
    {
        var v = m.Vertices;
        var t = m.Triangles;
        float sum = 0;
        for (int i = 0; i < t.Length; i += 3) sum += MeshDeformer.SignedVolumeOfTriangle(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
        return sum;
    }

    /// <summary>
    /// The counts follow from 20 faces split in four per subdivision. Shared vertices give 10 × 4^4
    /// + 2 = 2562; flat shading gives each triangle its own three, so 20 × 4^3 × 3 = 3840.
    /// </summary>
    [Theory]
    [InlineData(4, false, 2562)]
    [InlineData(3, true, 3840)]
    [InlineData(2, true, 960)]
    public void A_rock_is_a_closed_outward_surface_about_a_unit_across(int subdivisions, bool flat, int vertices)
    {
        var mesh = RockMesh.Create(seed: 7, subdivisions, flat);
        Assert.Equal(vertices, mesh.VertexCount);
        // Every edge, by position, borders exactly two triangles, once in each direction: closed, no flips.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                // Keyed by position rather than index, because flat rocks repeat a vertex for each
                // triangle and index edges would never meet.
                var e = (v[t[i + k]], v[t[i + (k + 1) % 3]]);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        Assert.All(edges, e => Assert.Equal(1, e.Value));
        Assert.All(edges.Keys, e => Assert.True(edges.ContainsKey((e.Item2, e.Item1))));
        float volume = SignedVolume(mesh);
        Assert.InRange(volume, 1.5f, 4.2f);   // outward (positive), squashed below a unit sphere's 4.19
        Assert.InRange(mesh.Bounds.Min.Y, -RockMesh.Sink - 0.3f, -RockMesh.Sink + 0.15f);
        if (flat)
        {
            var faces = RockFixture.FaceNormals(mesh);
            for (int i = 0; i < t.Length; i++) Assert.True(Vector3.Distance(faces[i / 3], mesh.Normals[t[i]]) < 1e-4f);
        }
    }

    [Fact]
    public void The_seed_picks_the_shape()
    {
        // Created twice on purpose: equal arrays show that nothing but the seed varies the shape.
        Assert.Equal(RockMesh.Create(5).Vertices.ToArray(), RockMesh.Create(5).Vertices.ToArray());
        Assert.NotEqual(RockMesh.Create(5).Vertices.ToArray(), RockMesh.Create(6).Vertices.ToArray());
    }
}
