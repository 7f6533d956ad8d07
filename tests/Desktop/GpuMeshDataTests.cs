using System.Numerics;
using Digsite.Desktop.Rendering;
using Digsite.Engine;

namespace Digsite.Tests.Desktop;

public class GpuMeshDataTests
{
    [Fact]
    public void FillCopiesVerticesCoordinatesNormalsAndIndicesInOrder()
    {
        var box = Primitives.Box;
        var pos = new float[box.VertexCount * 3]; var uv = new float[box.VertexCount * 2];
        var nrm = new float[box.VertexCount * 3]; var idx = new ushort[box.IndexCount];
        GpuMeshData.Fill(box, pos, uv, nrm, idx);
        for (int i = 0; i < box.VertexCount; i++)
        {
            Assert.Equal(box.Vertices[i], new Vector3(pos[i * 3], pos[i * 3 + 1], pos[i * 3 + 2]));
            Assert.Equal(box.UVs[i], new Vector2(uv[i * 2], uv[i * 2 + 1]));
            Assert.Equal(box.Normals[i], new Vector3(nrm[i * 3], nrm[i * 3 + 1], nrm[i * 3 + 2]));
        }
        for (int i = 0; i < box.IndexCount; i++) Assert.Equal(box.Triangles[i], idx[i]);
    }

    [Fact]
    public void MeshWithoutNormalsGetsOutwardOnesFromItsTriangles()
    {
        // One upward quad, built without RecalculateNormals.
        var m = new Mesh("bare");
        m.Set([new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)], [], [0, 1, 2, 0, 2, 3]);
        Assert.True(GpuMeshData.LacksNormals(m));
        var pos = new float[12]; var uv = new float[8]; var nrm = new float[12]; var idx = new ushort[6];
        GpuMeshData.Fill(m, pos, uv, nrm, idx);
        for (int i = 0; i < 4; i++) Assert.Equal(Vector3.UnitY, new Vector3(nrm[i * 3], nrm[i * 3 + 1], nrm[i * 3 + 2]));
    }

    public static TheoryData<Vector3> Scales => new() { new Vector3(1, 1, 1), new Vector3(2, 0.5f, 3), new Vector3(-1, 1, 1), new Vector3(-2, -1, 0.5f) };

    [Theory]
    [MemberData(nameof(Scales))]
    public void BatchedTrianglesStayOutwardAndNormalsStayPerpendicularUnderAnyScale(Vector3 scale)
    {
        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.2f, -0.3f) * Matrix4x4.CreateTranslation(3, 1, -2);
        var batch = new MeshBatch();
        var box = Primitives.Box;
        Assert.True(batch.Append(box, model, new Vector2(4, 4), new Color(1, 0.5f, 0, 1)));
        Vector3 P(int i) => new(batch.Positions[i * 3], batch.Positions[i * 3 + 1], batch.Positions[i * 3 + 2]);
        Vector3 N(int i) => new(batch.Normals[i * 3], batch.Normals[i * 3 + 1], batch.Normals[i * 3 + 2]);
        var centre = Vector3.Transform(Vector3.Zero, model);
        for (int i = 0; i < batch.IndexCount; i += 3)
        {
            int a = batch.Indices[i], b = batch.Indices[i + 1], c = batch.Indices[i + 2];
            var cross = Vector3.Cross(P(b) - P(a), P(c) - P(a));
            Assert.True(Vector3.Dot(cross, P(a) - centre) > 0, "a triangle turned inward");
            Assert.True(Vector3.Dot(Vector3.Normalize(cross), N(a)) > 0.999f, "the normal left its face");
        }
        Assert.Equal(box.UVs[2] * 4, new Vector2(batch.TexCoords[4], batch.TexCoords[5]));
        Assert.Equal(new byte[] { 255, 128, 0, 255 }, batch.Colors[..4]);
    }

    [Fact]
    public void BatchTakesATriangleRangeAndRefusesWhatDoesNotFit()
    {
        var batch = new MeshBatch();
        var box = Primitives.Box;
        Assert.True(batch.Append(box, Matrix4x4.Identity, Vector2.One, Color.White, 4, 8));
        Assert.Equal(12, batch.IndexCount);
        for (int i = 0; i < 12; i++) Assert.Equal(box.Triangles[12 + i], batch.Indices[i]);

        var big = new Mesh("big");
        var verts = new Vector3[MeshBatch.VertexCapacity - box.VertexCount + 1];
        big.Set(verts, [], [0, 1, 2]);
        Assert.False(batch.Append(big, Matrix4x4.Identity, Vector2.One, Color.White));
        Assert.Equal(box.VertexCount, batch.VertexCount);
    }
}
