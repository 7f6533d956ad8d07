using System.Numerics;
using Clipper2Lib;
using Digsite.Engine;
using Digsite.Game.Terrain;

namespace Digsite.Tests.Terrain;

public class TerrainChunkTests
{
    private sealed class Circle(Vector2 centre, float radius) : IClip
    {
        private readonly Path64 outline = Make(centre, radius);
        private static Path64 Make(Vector2 c, float r) { var p = new Path64(); CirclePolygon.Append(p, c, r, 30); return p; }
        public ClipBounds GetBounds() => CirclePolygon.Bounds(centre, radius);
        public Path64 GetVertices() => outline;
        public bool CheckBlockOverlapping(Vector2 p, float size) => CirclePolygon.Overlaps(centre, radius, p, size);
    }

    /// <summary>Top-face and wall triangles of a mesh split at <paramref name="secondStart"/>, as sorted corner triples.</summary>
    private static (List<string> tops, List<string> walls) Faces(Mesh mesh, int secondStart)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        int split = secondStart >= 0 ? secondStart * 3 : t.Length;
        var tops = new List<string>();
        var walls = new List<string>();
        for (int i = 0; i < t.Length; i += 3)
        {
            string key = $"{v[t[i]]}|{v[t[i + 1]]}|{v[t[i + 2]]}";
            (i < split ? tops : walls).Add(key);
        }
        tops.Sort(StringComparer.Ordinal);
        walls.Sort(StringComparer.Ordinal);
        return (tops, walls);
    }

    [Theory]
    [InlineData(8, 8, 4.0f, 4.0f)]     // one chunk, dug in the middle
    [InlineData(20, 12, 8.0f, 8.0f)]   // a dig across four chunks' corner, on a field of partial chunks
    [InlineData(20, 12, 19.5f, 0.5f)]  // the rim of the last, narrow chunk
    public void After_a_dig_every_chunk_holds_exactly_its_blocks_faces_and_only_touched_chunks_merge_again(int columns, int rows, float x, float y)
    {
        var scene = new Scene();
        var terrain = TerrainFixture.MakeTerrain(scene, columns, rows);
        scene.Frame(1 / 60f);
        int before = terrain.ChunkRebuilds;
        terrain.ExecuteClip(new Circle(new Vector2(x, y), 1.5f));
        scene.Frame(1 / 60f);

        int chunksX = (columns + 7) / 8;
        var meshes = terrain.ChunkMeshes.ToList();
        int touched = 0;
        for (int c = 0; c < meshes.Count; c++)
        {
            int cx = c % chunksX * 8, cy = c / chunksX * 8;
            var expectedTops = new List<string>();
            var expectedWalls = new List<string>();
            bool dug = false;
            for (int by = cy; by < Math.Min(rows, cy + 8); by++)
                for (int bx = cx; bx < Math.Min(columns, cx + 8); bx++)
                {
                    var b = terrain.blocks[bx + columns * by];
                    var (tops, walls) = Faces(b.mesh, b.Renderer.SecondMaterialStart);
                    expectedTops.AddRange(tops);
                    expectedWalls.AddRange(walls);
                    dug |= MathF.Abs(bx + 0.5f - x) < 2.5f && MathF.Abs(by + 0.5f - y) < 2.5f;
                }
            expectedTops.Sort(StringComparer.Ordinal);
            expectedWalls.Sort(StringComparer.Ordinal);
            var chunkRenderer = scene.Objects.Where(o => o.Name == "SandChunk").Select(o => o.GetComponent<MeshRenderer>()!).First(r => r.Mesh == meshes[c]);
            var (chunkTops, chunkWalls) = Faces(meshes[c], chunkRenderer.SecondMaterialStart);
            Assert.Equal(expectedTops, chunkTops);
            Assert.Equal(expectedWalls, chunkWalls);
            if (dug) touched++;
        }
        Assert.InRange(terrain.ChunkRebuilds - before, 1, touched);
        // The blocks' own renderers stay off: the chunks draw the sand.
        Assert.All(terrain.blocks, b => Assert.False(b.Renderer.Enabled));
    }

    /// <summary>
    /// A dig leaves a chunk-drawn block's mesh for the chunk to build on the next drawn frame: frames of a run
    /// without a window build nothing, and two digs of the block before a drawn frame cost it one build, which
    /// shows the last dig's ground.
    /// </summary>
    [Fact]
    public void Digs_leave_a_blocks_mesh_to_the_next_drawn_frame_which_builds_it_once()
    {
        var scene = new Scene();
        var terrain = TerrainFixture.MakeTerrain(scene, 8, 8);
        scene.Frame(1 / 60f);
        var block = terrain.blocks[2 + 8 * 4];
        var shown = block.SceneObject.GetComponent<MeshRenderer>()!.Mesh!;
        int fresh = shown.Version;
        terrain.ExecuteClip(new Circle(new Vector2(4.2f, 4.5f), 1.5f));
        scene.Frame(1 / 60f);
        int oneBuild = shown.Version - fresh;
        Assert.True(oneBuild > 0, "the drawn frame built the dug block");

        scene.Drawn = false;
        terrain.ExecuteClip(new Circle(new Vector2(4.1f, 4.5f), 1.5f));
        terrain.ExecuteClip(new Circle(new Vector2(4.0f, 4.5f), 1.5f));
        for (int i = 0; i < 3; i++) scene.Frame(1 / 60f);
        Assert.Equal(fresh + oneBuild, shown.Version);

        scene.Drawn = true;
        int merges = terrain.ChunkRebuilds;
        scene.Frame(1 / 60f);
        Assert.Equal(fresh + 2 * oneBuild, shown.Version);
        Assert.Equal(merges + 1, terrain.ChunkRebuilds);
        double area = block.Polygons.Sum(p => Clipper.Area(p)) / 1e10;
        Assert.True(area < 0.9, $"the block was cut ({area} left)");
        Assert.Equal(area, TerrainFixture.TopFaceArea(block), 4);
    }
}
