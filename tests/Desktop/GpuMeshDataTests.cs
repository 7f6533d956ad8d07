/*
 * Checks how mesh data is laid out in flat arrays for drawing, by GpuMeshData.Fill for a single
 * mesh and by MeshBatch for several transformed ones in shared arrays. A batch is refilled by
 * Clear followed by Append for lit parts or AppendPositions for shadow casters, and its arrays
 * count only up to VertexCount and IndexCount. Its Layout number stays the same when a fill
 * repeats the look of the last one and changes when the look does. The refill tests compare that
 * number and the arrays' contents together.
 */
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
        // A vertex takes three floats for position, two for texture coordinates and three for its
        // normal; the caller sizes the arrays before Fill writes them.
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
        // Both triangles are wound so that their edges' cross product points up: (0, 0, 1) x (1,
        // 0, 1) = (0, 1, 0).
        m.Set([new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)], [], [0, 1, 2, 0, 2, 3]);
        Assert.True(GpuMeshData.LacksNormals(m));
        var pos = new float[12]; var uv = new float[8]; var nrm = new float[12]; var idx = new ushort[6];
        GpuMeshData.Fill(m, pos, uv, nrm, idx);
        for (int i = 0; i < 4; i++) Assert.Equal(Vector3.UnitY, new Vector3(nrm[i * 3], nrm[i * 3 + 1], nrm[i * 3 + 2]));
    }

    /// <summary>
    /// One negative factor mirrors the mesh and reverses its winding, so the batch has to turn the
    /// triangles back. In the last case two negative factors cancel out and the winding stays.
    /// </summary>
    public static TheoryData<Vector3> Scales => new() { new Vector3(1, 1, 1), new Vector3(2, 0.5f, 3), new Vector3(-1, 1, 1), new Vector3(-2, -1, 0.5f) };

    [Theory]
    [MemberData(nameof(Scales))]
    public void BatchedTrianglesStayOutwardAndNormalsStayPerpendicularUnderAnyScale(Vector3 scale)
    {
        // System.Numerics multiplies row vectors from the left, so this scales first, then
        // rotates, then moves.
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
            // The box is convex and centred on its origin, so an outward face has its corners on
            // the far side from the centre along the cross product.
            Assert.True(Vector3.Dot(cross, P(a) - centre) > 0, "a triangle turned inward");
            Assert.True(Vector3.Dot(Vector3.Normalize(cross), N(a)) > 0.999f, "the normal left its face");
        }
        // Vertex 2 has its pair at floats 4 and 5, multiplied by the tiling of 4.
        Assert.Equal(box.UVs[2] * 4, new Vector2(batch.TexCoords[4], batch.TexCoords[5]));
        // Colours are stored as bytes, rounded: 0.5 * 255 = 127.5 becomes 128.
        Assert.Equal(new byte[] { 255, 128, 0, 255 }, batch.Colors[..4]);
    }

    [Fact]
    public void BatchTakesATriangleRangeAndRefusesWhatDoesNotFit()
    {
        var batch = new MeshBatch();
        var box = Primitives.Box;
        // The range is in triangles with the end left out: 4 to 8 is four triangles, or 12 indices
        // starting at index 12 of the mesh.
        Assert.True(batch.Append(box, Matrix4x4.Identity, Vector2.One, Color.White, 4, 8));
        Assert.Equal(12, batch.IndexCount);
        for (int i = 0; i < 12; i++) Assert.Equal(box.Triangles[12 + i], batch.Indices[i]);

        var big = new Mesh("big");
        // One vertex more than the room left after the box. The mesh must be refused whole,
        // leaving the vertex count as it was.
        var verts = new Vector3[MeshBatch.VertexCapacity - box.VertexCount + 1];
        big.Set(verts, [], [0, 1, 2]);
        Assert.False(batch.Append(big, Matrix4x4.Identity, Vector2.One, Color.White));
        Assert.Equal(box.VertexCount, batch.VertexCount);
    }

    /// <summary>
    /// A batch refilled frame after frame keeps what it wrote for parts that match the last fill; whatever the
    /// fills, its arrays must hold what a fresh batch filled the same way holds.
    /// </summary>
    [Fact]
    public void RefilledBatchHoldsWhatAFreshOneHoldsAndRewritesOnlyWhenTheLookChanges()
    {
        var box = Primitives.Box;
        var cap = Primitives.LowCapsule;
        // The negative x scale reverses the winding, so dropping the mirror in a later fill
        // changes the indices even though mesh and colour stay the same.
        var mirror = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(2, 0, 0);
        var red = new Color(1, 0, 0, 1);
        var blue = new Color(0, 0, 1, 1);
        (Mesh mesh, Matrix4x4 model, Color color, int first, int end)[] look =
            [(box, Matrix4x4.Identity, red, 0, 12), (cap, mirror, blue, 0, cap.TriangleCount), (box, Matrix4x4.CreateTranslation(0, 3, 0), red, 2, 10)];
        var fills = new List<(Mesh, Matrix4x4, Color, int, int)[]>
        {
            look,
            look,                                                         // the same look, moved parts only
            new[] { look[0], (cap, mirror, red, 0, cap.TriangleCount), look[2] }, // a colour changed mid-way
            new[] { look[0], (cap, Matrix4x4.Identity, red, 0, cap.TriangleCount), look[2], look[0] }, // unmirrored, one more part
            new[] { look[0] },                                            // fewer parts
            look,
        };
        // This batch lives through all the fills, while a new one is made for each fill to compare
        // with.
        var kept = new MeshBatch();
        int layout = -1;
        for (int f = 0; f < fills.Count; f++)
        {
            var fresh = new MeshBatch();
            kept.Clear();
            foreach (var (mesh, model, color, first, end) in fills[f])
            {
                // The angle grows with the fill number, so positions and normals must be written
                // again even when the look repeats.
                var moved = model * Matrix4x4.CreateRotationY(f * 0.3f);
                Assert.True(kept.Append(mesh, moved, new Vector2(2, 2), color, first, end));
                fresh.Append(mesh, moved, new Vector2(2, 2), color, first, end);
            }
            Assert.Equal(fresh.VertexCount, kept.VertexCount);
            Assert.Equal(fresh.IndexCount, kept.IndexCount);
            // Only the filled part is compared, since the kept batch may hold leftovers of a
            // longer fill behind it, as after the one-part fill.
            int v = fresh.VertexCount;
            Assert.Equal(fresh.Positions[..(v * 3)], kept.Positions[..(v * 3)]);
            Assert.Equal(fresh.Normals[..(v * 3)], kept.Normals[..(v * 3)]);
            Assert.Equal(fresh.TexCoords[..(v * 2)], kept.TexCoords[..(v * 2)]);
            Assert.Equal(fresh.Colors[..(v * 4)], kept.Colors[..(v * 4)]);
            Assert.Equal(fresh.Indices[..fresh.IndexCount], kept.Indices[..kept.IndexCount]);
            // Only a fill that repeats the last one's look (or a prefix of it) leaves the layout as it was.
            bool repeat = f == 1 || f == 4;
            // The last fill has the same look as the first but follows a fill of one part, so the
            // parts added after it count as a change.
            Assert.Equal(repeat, kept.Layout == layout);
            layout = kept.Layout;
        }
    }

    [Fact]
    public void ShadowCastersRefilledKeepTheirIndicesAndALitFillOfTheSameMeshRewritesThem()
    {
        var box = Primitives.Box;
        var batch = new MeshBatch();
        // AppendPositions takes no tiling or colour, as a shadow caster needs only its shape.
        batch.AppendPositions(box, Matrix4x4.Identity);
        int layout = batch.Layout;
        batch.Clear();
        batch.AppendPositions(box, Matrix4x4.CreateTranslation(1, 0, 0));
        Assert.Equal(layout, batch.Layout);
        // The layout was kept, yet the positions must show the new place, one unit along x.
        Assert.Equal(1f, batch.Positions[0] - box.Vertices[0].X);
        batch.Clear();
        batch.Append(box, Matrix4x4.Identity, Vector2.One, Color.White);
        // Same mesh and same indices, but the position-only fill left no colours to reuse, so the
        // lit fill must count as a new layout and write them.
        Assert.NotEqual(layout, batch.Layout);
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, batch.Colors[..4]);
    }
}
