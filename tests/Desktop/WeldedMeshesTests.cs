/*
 * Checks that welding a mesh, which merges its duplicate corners, changes neither the triangles
 * drawn nor their order. Meshes are picked by name and welded both with normals and by position
 * alone, then compared with the source through their index lists. Another test covers a mesh
 * outside the shared set, which comes back unwelded, and the reuse of a welded copy.
 */
using Digsite.Desktop.Rendering;
using Digsite.Engine;

namespace Digsite.Tests.Desktop;

public class WeldedMeshesTests
{
    public static TheoryData<string> Shared => new() { "low capsule", "coarse capsule", "far capsule", "low sphere", "low cylinder", "box" };

    /// <summary>
    /// Any name without an arm of its own yields the box, so a new entry in the list above needs an
    /// arm here as well.
    /// </summary>
    private static Mesh Named(string name) => name switch
    {
        "low capsule" => Primitives.LowCapsule,
        "coarse capsule" => Primitives.CoarseCapsule,
        "far capsule" => DistantMeshes.FarCapsule,
        "low sphere" => Primitives.LowSphere,
        "low cylinder" => Primitives.LowCylinder,
        _ => Primitives.Box,
    };

    [Theory]
    [MemberData(nameof(Shared))]
    public void WeldedCopiesDrawTheSameTrianglesWithNoMoreCorners(string name)
    {
        var source = Named(name);
        // The flag says whether normals must match: welding by position alone joins corners whose
        // normals differ.
        foreach (var (welded, normals) in new[] { (WeldedMeshes.Plain(source), true), (WeldedMeshes.PositionsOnly(source), false) })
        {
            Assert.NotSame(source, welded);
            Assert.Equal(source.IndexCount, welded.IndexCount);
            Assert.True(welded.VertexCount <= source.VertexCount);
            // Corner for corner, in the same order: ranges of triangles still hold.
            var st = source.Triangles; var wt = welded.Triangles;
            for (int i = 0; i < st.Length; i++)
            {
                // Vertex numbers may differ between the two meshes, so corners are compared
                // through the indices.
                Assert.Equal(source.Vertices[st[i]], welded.Vertices[wt[i]]);
                if (normals) Assert.Equal(source.Normals[st[i]], welded.Normals[wt[i]]);
            }
        }
        // Poles of spheres and capsules are one corner; a box's faces keep their own corners unless only positions count.
        if (name.Contains("capsule") || name.Contains("sphere")) Assert.True(WeldedMeshes.Plain(source).VertexCount < source.VertexCount);
        if (name == "box")
        {
            // Six faces with four corners each make 24. Three faces meet at each corner of the
            // box, so by position alone 24 / 3 = 8 remain.
            Assert.Equal(24, WeldedMeshes.Plain(source).VertexCount);
            Assert.Equal(8, WeldedMeshes.PositionsOnly(source).VertexCount);
        }
    }

    [Fact]
    public void MeshesOtherThanTheSharedOnesAreDrawnAsTheyAre()
    {
        var own = Primitives.BuildSphere(8, 6);
        Assert.Same(own, WeldedMeshes.Plain(own));
        Assert.Same(own, WeldedMeshes.PositionsOnly(own));
        // Two requests must give one object, so the welded copy is kept and not rebuilt.
        Assert.Same(WeldedMeshes.Plain(Primitives.LowSphere), WeldedMeshes.Plain(Primitives.LowSphere));
    }
}
