using System.Numerics;
using Digsite.Engine;

namespace Digsite.Game.Terrain;

// The field is drawn in chunks of ChunkSize x ChunkSize blocks, each one mesh kept on the GPU: the tops of its
// blocks first, then their walls. A chunk is merged again only when a block in it changed its mesh, so a
// large field costs a few dozen draws and no per-frame merging; the blocks keep their own meshes (switched
// off for drawing) as the source.
public sealed partial class DestructibleTerrain
{
    public const int ChunkSize = 8;

    private sealed class Chunk
    {
        public required int X0, Y0, X1, Y1;
        public required Mesh Mesh;
        public required MeshRenderer Renderer;
        public int[] Versions = [];
        public bool Pending;
    }

    /// <summary>Seconds between looks at every block, for a block mesh changed from outside the terrain's rebuilds.</summary>
    private const double FullLookSeconds = 1.0;

    private bool anyPending;
    private double nextFullLook;

    /// <summary>A block of chunk <paramref name="chunk"/> rebuilt its mesh: that chunk is looked at in the next late update.</summary>
    internal void BlockMeshChanged(int chunk)
    {
        if (chunk < 0 || chunk >= chunks.Length) return;
        chunks[chunk].Pending = true;
        anyPending = true;
    }

    private Chunk[] chunks = [];
    private Vector3[] chunkNormals = [];

    /// <summary>How many chunk meshes were merged since the start, for tests and measurements.</summary>
    public int ChunkRebuilds { get; private set; }

    /// <summary>The chunk meshes, row by row of chunks.</summary>
    public IEnumerable<Mesh> ChunkMeshes => chunks.Select(c => c.Mesh);

    private void BuildChunks()
    {
        int cx = (resolutionX + ChunkSize - 1) / ChunkSize, cy = (resolutionY + ChunkSize - 1) / ChunkSize;
        chunks = new Chunk[cx * cy];
        for (int j = 0; j < cy; j++)
            for (int i = 0; i < cx; i++)
            {
                var obj = Scene.CreateObject("SandChunk", Transform);
                obj.Transform.LocalPosition = Vector3.Zero;
                var mesh = new Mesh("SandChunk") { IsDynamic = true };
                var renderer = obj.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, SecondMaterial = wallMaterial, KeepOnGpu = true });
                int x0 = i * ChunkSize, y0 = j * ChunkSize;
                var chunk = new Chunk
                {
                    X0 = x0, Y0 = y0, X1 = Math.Min(resolutionX, x0 + ChunkSize), Y1 = Math.Min(resolutionY, y0 + ChunkSize),
                    Mesh = mesh, Renderer = renderer,
                };
                chunk.Versions = new int[(chunk.X1 - x0) * (chunk.Y1 - y0)];
                Array.Fill(chunk.Versions, int.MinValue);
                chunks[i + cx * j] = chunk;
                for (int y = chunk.Y0; y < chunk.Y1; y++)
                    for (int x = chunk.X0; x < chunk.X1; x++)
                    {
                        var b = blocks[x + resolutionX * y];
                        b.terrain = this;
                        b.chunk = i + cx * j;
                    }
            }
        foreach (var b in blocks) b.Renderer.Enabled = false;
        RefreshChunks();
    }

    /// <summary>
    /// Every frame, the chunks whose blocks were rebuilt since; once a second every chunk, for a block mesh
    /// changed from outside. Looking at ten thousand blocks every frame cost more than the rest of late update.
    /// </summary>
    protected override void OnLateUpdate()
    {
        // Chunks are only drawn: the first drawn frame merges every chunk changed meanwhile.
        if (!Scene.Drawn) return;
        if (Time.FrameClock >= nextFullLook)
        {
            nextFullLook = Time.FrameClock + FullLookSeconds;
            RefreshChunks();
            return;
        }
        if (!anyPending) return;
        anyPending = false;
        foreach (var c in chunks)
        {
            if (!c.Pending) continue;
            c.Pending = false;
            if (Changed(c)) Merge(c);
        }
    }

    /// <summary>Merges again every chunk with a block whose mesh changed since the chunk was last merged.</summary>
    public void RefreshChunks()
    {
        anyPending = false;
        foreach (var c in chunks)
        {
            c.Pending = false;
            if (Changed(c)) Merge(c);
        }
    }

    private bool Changed(Chunk c)
    {
        int k = 0;
        bool changed = false;
        for (int y = c.Y0; y < c.Y1; y++)
            for (int x = c.X0; x < c.X1; x++, k++)
            {
                int v = blocks[x + resolutionX * y].mesh.Version;
                if (c.Versions[k] != v) { c.Versions[k] = v; changed = true; }
            }
        return changed;
    }

    private void Merge(Chunk c)
    {
        int vertices = 0, indices = 0, tops = 0;
        for (int y = c.Y0; y < c.Y1; y++)
            for (int x = c.X0; x < c.X1; x++)
            {
                var b = blocks[x + resolutionX * y];
                vertices += b.mesh.VertexCount;
                indices += b.mesh.IndexCount;
                tops += TopIndexCount(b);
            }
        c.Mesh.BeginEdit(vertices, indices, out var v, out var uv, out var tri);
        if (chunkNormals.Length < vertices) chunkNormals = new Vector3[Math.Max(vertices, chunkNormals.Length * 2)];
        int vAt = 0, topAt = 0, wallAt = tops;
        for (int y = c.Y0; y < c.Y1; y++)
            for (int x = c.X0; x < c.X1; x++)
            {
                var m = blocks[x + resolutionX * y].mesh;
                int top = TopIndexCount(blocks[x + resolutionX * y]);
                m.Vertices.CopyTo(v[vAt..]);
                m.UVs.CopyTo(uv[vAt..]);
                m.Normals.CopyTo(chunkNormals.AsSpan(vAt));
                var t = m.Triangles;
                for (int i = 0; i < top; i++) tri[topAt++] = t[i] + vAt;
                for (int i = top; i < t.Length; i++) tri[wallAt++] = t[i] + vAt;
                vAt += m.VertexCount;
            }
        c.Mesh.Commit();
        c.Mesh.SetNormals(chunkNormals.AsSpan(0, vertices));
        c.Renderer.SecondMaterialStart = tops < indices ? tops / 3 : -1;
        ChunkRebuilds++;
    }

    private static int TopIndexCount(DestructibleBlock b)
    {
        int start = b.Renderer.SecondMaterialStart;
        return start >= 0 ? Math.Min(start * 3, b.mesh.IndexCount) : b.mesh.IndexCount;
    }
}
