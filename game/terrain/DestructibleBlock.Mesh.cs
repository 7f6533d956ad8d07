/*
 * Turns a block's polygons and their wall chains into the vertices, texture coordinates and
 * triangles of its mesh. BuildMesh sizes the scratch arrays, then WriteTopFace and WriteWalls fill
 * them in that order, each continuing at the vertex where the last stopped. SplitIntoChains must
 * run first: it fills the chains, supplies topVertexCount and makes sure the polygon list exists.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Clipper2Lib;

namespace Digsite.Game.Terrain;

public sealed partial class DestructibleBlock
{
    /// <summary>
    /// Fills the mesh: the top face (each polygon reversed, so the clipper's counter-clockwise outlines
    /// reach the triangulator clockwise) followed by one quad per wall segment. The top face's triangles
    /// then face local −z, which the terrain's turn maps to world up; walls face away from the ground they bound.
    /// </summary>
    private void BuildMesh(RebuildScratch work, int topVertexCount, float width, float height, float depth)
    {
        var chains = work.chains;
        int vertexCount = topVertexCount;
        int wallIndexCount = 0;
        for (int i = 0; i < chains.Count; i++)
        {
            // A chain of n points has n - 1 segments, so a closed outline must repeat its first
            // point at the end. An empty chain would count as -1 and undersize the arrays.
            int segments = chains[i].Count - 1;
            vertexCount += 4 * segments;
            wallIndexCount += 6 * segments;
        }

        var vertices = RebuildScratch.Grow(ref work.vertices, vertexCount);
        var uvs = RebuildScratch.Grow(ref work.uvs, vertexCount);
        var triangles = work.triangles;

        int v = WriteTopFace(work, vertices, uvs, width, height);
        int topIndexCount = triangles.Count;
        WriteWalls(vertices, uvs, triangles, chains, v, depth);

        shownMesh.Clear();
        shownMesh.Set(vertices.AsSpan(0, vertexCount), uvs.AsSpan(0, vertexCount), CollectionsMarshal.AsSpan(triangles));
        shownMesh.RecalculateNormals();
        var renderer = EnsureRenderer();
        // Counted in triangles, not indices: a square top gives 6 indices, so its walls start at
        // triangle 2. -1 means no walls.
        renderer.SecondMaterialStart = wallIndexCount > 0 ? topIndexCount / 3 : -1;
    }

    private int WriteTopFace(RebuildScratch work, Vector3[] vertices, Vector2[] uvs, float width, float height)
    {
        int v = 0;
        for (int p = 0; p < polygons!.Count; p++)
        {
            var polygon = polygons[p];
            int start = v;
            for (int k = polygon.Count - 1; k >= 0; k--)
            {
                var point = VectorEx.ToVector3f(polygon[k]);
                vertices[v] = point;
                // Points are terrain-wide, so the texture runs on across neighbouring blocks: x =
                // 5 on a width of 20 gives 0.25.
                uvs[v] = new Vector2(point.X / width, point.Y / height);
                v++;
            }
            Triangulate.Execute(vertices, start, start + polygon.Count, work.triangles, ref work.earRemoved);
        }
        return v;
    }

    private static void WriteWalls(Vector3[] vertices, Vector2[] uvs, List<int> triangles, List<List<Vector2>> chains, int v, float depth)
    {
        for (int c = 0; c < chains.Count; c++)
        {
            var chain = chains[c];
            for (int k = 0; k + 1 < chain.Count; k++)
            {
                var a = chain[k];
                var b = chain[k + 1];
                vertices[v] = new Vector3(a.X, a.Y, 0f);
                vertices[v + 1] = new Vector3(a.X, a.Y, depth);
                vertices[v + 2] = new Vector3(b.X, b.Y, 0f);
                vertices[v + 3] = new Vector3(b.X, b.Y, depth);
                uvs[v] = uvs[v + 1] = uvs[v + 2] = uvs[v + 3] = Vector2.Zero;
                // With a = (0,0), b = (1,0) and positive depth, both triangles face -y, the right
                // of a to b, so outlines must keep ground on their left.
                triangles.Add(v); triangles.Add(v + 2); triangles.Add(v + 1);
                triangles.Add(v + 2); triangles.Add(v + 3); triangles.Add(v + 1);
                v += 4;
            }
        }
    }
}
