using Digsite.Engine;
using RlMesh = Raylib_cs.Mesh;
using static Raylib_cs.Raylib;

namespace Digsite.Desktop.Rendering;

/// <summary>
/// A mesh on the GPU with room to spare: dynamic meshes get headroom so most rebuilds update the buffers in
/// place (GL buffers cannot grow; a mesh that outgrows its room is uploaded again, larger).
/// Every vertex carries a colour (white here), so the lit shader needs no per-draw attribute defaults.
/// </summary>
public sealed unsafe class GpuMesh
{
    public RlMesh Mesh;
    public int VertexCapacity { get; private set; }
    public int IndexCapacity { get; private set; }
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public bool Dynamic { get; private set; }

    public static GpuMesh Create(int vertexCapacity, int indexCapacity, bool dynamic)
    {
        vertexCapacity = Math.Max(4, vertexCapacity);
        indexCapacity = Math.Max(6, indexCapacity - indexCapacity % 3);
        var m = new RlMesh(vertexCapacity, indexCapacity / 3);
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        new Span<byte>(m.Colors, vertexCapacity * 4).Fill(255);
        new Span<float>(m.Vertices, vertexCapacity * 3).Clear();
        new Span<float>(m.TexCoords, vertexCapacity * 2).Clear();
        new Span<float>(m.Normals, vertexCapacity * 3).Clear();
        new Span<ushort>(m.Indices, indexCapacity).Clear();
        UploadMesh(ref m, dynamic);
        return new GpuMesh { Mesh = m, VertexCapacity = vertexCapacity, IndexCapacity = indexCapacity, Dynamic = dynamic };
    }

    public bool Fits(int vertices, int indices) => vertices <= VertexCapacity && indices <= IndexCapacity;

    /// <summary>Copies an engine mesh into the buffers (it must fit).</summary>
    public void Write(Digsite.Engine.Mesh mesh)
    {
        int v = mesh.VertexCount, n = mesh.IndexCount;
        GpuMeshData.Fill(mesh,
            new Span<float>(Mesh.Vertices, v * 3), new Span<float>(Mesh.TexCoords, v * 2),
            new Span<float>(Mesh.Normals, v * 3), new Span<ushort>(Mesh.Indices, n));
        Push(v, n, colors: false);
    }

    /// <summary>Takes the counts of a batch that <see cref="Write(MeshBatch)"/> sends up later, so draws can be set up meanwhile.</summary>
    public void Expect(MeshBatch batch)
    {
        VertexCount = batch.VertexCount;
        IndexCount = batch.IndexCount;
    }

    /// <summary>The batch last sent up whole, its <see cref="MeshBatch.Layout"/> then, and which of its indices went up.</summary>
    private MeshBatch? writtenBatch;
    private int writtenLayout, writtenCullVersion;
    private bool writtenPositionsOnly, writtenCulled;

    /// <summary>
    /// Uploads a merged batch straight from its arrays (it must fit). The mesh's own CPU arrays are left as they
    /// were: nothing reads a batch back, and the copy cost as much as the upload. When the buffers last took
    /// this batch and its texture coordinates and colours have not changed since, only positions and normals go
    /// up, and the indices too only when they changed (the look changed, or a cull kept other triangles).
    /// </summary>
    public void Write(MeshBatch batch)
    {
        int v = batch.VertexCount, n = batch.IndexCount;
        VertexCount = v;
        IndexCount = n;
        if (v == 0 || n == 0) return;
        bool same = ReferenceEquals(writtenBatch, batch) && writtenPositionsOnly == batch.PositionsOnly;
        bool layoutKept = same && writtenLayout == batch.Layout;
        bool indicesKept = layoutKept && writtenCulled == batch.Culled && (!batch.Culled || writtenCullVersion == batch.CullVersion);
        writtenBatch = batch;
        writtenLayout = batch.Layout;
        writtenPositionsOnly = batch.PositionsOnly;
        writtenCulled = batch.Culled;
        writtenCullVersion = batch.CullVersion;
        fixed (float* positions = batch.Positions, texCoords = batch.TexCoords, normals = batch.Normals)
        fixed (byte* colors = batch.Colors)
        fixed (ushort* indices = batch.DrawnIndices)
        {
            UpdateMeshBuffer(Mesh, 0, positions, v * 3 * sizeof(float), 0);
            if (!batch.PositionsOnly)
            {
                if (!layoutKept) UpdateMeshBuffer(Mesh, 1, texCoords, v * 2 * sizeof(float), 0);
                UpdateMeshBuffer(Mesh, 2, normals, v * 3 * sizeof(float), 0);
                if (!layoutKept) UpdateMeshBuffer(Mesh, 3, colors, v * 4, 0);
            }
            if (!indicesKept) UpdateMeshBuffer(Mesh, 6, indices, n * sizeof(ushort), 0);
        }
    }

    private void Push(int vertices, int indices, bool colors)
    {
        writtenBatch = null;
        VertexCount = vertices;
        IndexCount = indices;
        if (vertices == 0 || indices == 0) return;
        UpdateMeshBuffer(Mesh, 0, Mesh.Vertices, vertices * 3 * sizeof(float), 0);
        UpdateMeshBuffer(Mesh, 1, Mesh.TexCoords, vertices * 2 * sizeof(float), 0);
        UpdateMeshBuffer(Mesh, 2, Mesh.Normals, vertices * 3 * sizeof(float), 0);
        if (colors) UpdateMeshBuffer(Mesh, 3, Mesh.Colors, vertices * 4, 0);
        UpdateMeshBuffer(Mesh, 6, Mesh.Indices, indices * sizeof(ushort), 0);
    }

    public void Free()
    {
        UnloadMesh(Mesh);
        Mesh = default;
    }
}

/// <summary>Uploads engine meshes as <see cref="GpuMesh"/>es; dynamic ones get half as much again as headroom.</summary>
public sealed class RaylibMeshUploader : IMeshUploader<GpuMesh>
{
    public GpuMesh Upload(Digsite.Engine.Mesh mesh) => Make(mesh, mesh.IsDynamic);

    private static GpuMesh Make(Digsite.Engine.Mesh mesh, bool dyn)
    {
        int v = dyn ? mesh.VertexCount * 3 / 2 + 16 : mesh.VertexCount;
        int i = dyn ? mesh.IndexCount * 3 / 2 + 48 : mesh.IndexCount;
        var g = GpuMesh.Create(Math.Min(v, GpuMeshData.MaxVertices), i, dyn);
        g.Write(mesh);
        return g;
    }

    public GpuMesh Update(GpuMesh handle, Digsite.Engine.Mesh mesh)
    {
        if (handle.Fits(mesh.VertexCount, mesh.IndexCount))
        {
            handle.Write(mesh);
            return handle;
        }
        handle.Free();
        // A mesh that grows is dynamic whatever it says: give it room to change again.
        return Make(mesh, dyn: true);
    }

    public void Free(GpuMesh handle) => handle.Free();
}
