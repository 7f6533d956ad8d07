using System.Numerics;
using Digsite.Desktop.Rendering;
using Digsite.Engine;

namespace Digsite.Tests.Desktop;

public class ShadowMeshesTests
{
    public static TheoryData<string, float, float, float, string> Cases => new()
    {
        // A forearm two texels thick: a thin four-sided capsule. A thigh of five: six sides.
        { "low capsule", 2f, 2f, 6f, "thin" },
        { "low capsule", 5f, 5f, 9f, "coarser" },
        // Eyes, pommels and grips are under a texel one way or the other: they cast nothing.
        { "box", 0.4f, 0.6f, 1f, "none" },
        { "low sphere", 1f, 1f, 1f, "none" },
        { "low cylinder", 0.6f, 0.7f, 2.8f, "none" },
        // A hat's brim is thin but wide: it still casts.
        { "low cylinder", 0.4f, 7f, 7.5f, "coarser" },
        { "low sphere", 5.5f, 5.9f, 5.9f, "coarser" },
        { "low cone", 1.4f, 3f, 3.2f, "coarser" },
        // Boxes cast as they are.
        { "box", 3.9f, 4f, 6.7f, "same" },
    };

    private static Mesh Named(string name) => name switch
    {
        "low capsule" => Primitives.LowCapsule,
        "low sphere" => Primitives.LowSphere,
        "low cylinder" => Primitives.LowCylinder,
        "low cone" => Primitives.LowCone,
        _ => Primitives.Box,
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PartsCastFromStandInsChosenByTheirSizeInTexels(string mesh, float small, float middle, float large, string expected)
    {
        var source = Named(mesh);
        var caster = ShadowMeshes.For(source, small, middle, large);
        switch (expected)
        {
            case "none": Assert.Null(caster); break;
            case "same": Assert.Same(source, caster); break;
            default:
                Assert.NotNull(caster);
                Assert.True(caster.TriangleCount < source.TriangleCount, $"{caster.TriangleCount} of {source.TriangleCount} triangles");
                if (expected == "thin") Assert.True(caster.TriangleCount < ShadowMeshes.For(source, 5f, 5f, 9f)!.TriangleCount);
                AssertSameBoxAndOutward(source, caster);
                break;
        }
    }

    private static void AssertSameBoxAndOutward(Mesh source, Mesh caster)
    {
        // The stand-in spans the part's box on its axis and reaches its side within cos 30 degrees.
        Assert.Equal(source.Bounds.Extents.Y, caster.Bounds.Extents.Y, 4);
        Assert.Equal(source.Bounds.Center.Y, caster.Bounds.Center.Y, 4);
        Assert.InRange(caster.Bounds.Extents.X, source.Bounds.Extents.X * 0.86f, source.Bounds.Extents.X + 1e-4f);
        var v = caster.Vertices; var t = caster.Triangles;
        var centre = caster.Bounds.Center;
        for (int i = 0; i < t.Length; i += 3)
        {
            var cross = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(cross.LengthSquared() > 0, $"triangle {i / 3} is degenerate");
            var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(cross, mid - centre) > 0, $"triangle {i / 3} faces inward");
        }
    }

    [Theory]
    [MemberData(nameof(GpuMeshDataTests.Scales), MemberType = typeof(GpuMeshDataTests))]
    public void PositionsOnlyBatchesHoldTheSamePositionsAndCornersAsFullOnes(Vector3 scale)
    {
        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.2f, -0.3f) * Matrix4x4.CreateTranslation(3, 1, -2);
        var full = new MeshBatch();
        var bare = new MeshBatch();
        Assert.True(full.Append(Primitives.LowCapsule, model, Vector2.One, Color.White));
        Assert.True(full.Append(Primitives.Box, model, Vector2.One, Color.White));
        Assert.True(bare.AppendPositions(Primitives.LowCapsule, model));
        Assert.True(bare.AppendPositions(Primitives.Box, model));
        Assert.Equal(full.VertexCount, bare.VertexCount);
        Assert.Equal(full.IndexCount, bare.IndexCount);
        Assert.Equal(full.Positions.AsSpan(0, full.VertexCount * 3).ToArray(), bare.Positions.AsSpan(0, bare.VertexCount * 3).ToArray());
        Assert.Equal(full.Indices.AsSpan(0, full.IndexCount).ToArray(), bare.Indices.AsSpan(0, bare.IndexCount).ToArray());
    }
}
