using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Game.Level;

/// <summary>
/// The level's ground and its edge: the grass, laid far past the edge so the view never reaches its rim,
/// and a post-and-rail fence around the playable rectangle. Behind each side of the fence stands a thick
/// static wall on <see cref="Layers.WorldEdge"/>, where the player's <c>EdgeStop</c> halts it (and which
/// stops anything falling or thrown), and a footprint keeps the minions' paths inside.
/// </summary>
public static class WorldBounds
{
    public const float PostSpacing = 2.5f;
    public const float PostHeight = 1.2f, PostWidth = 0.26f;
    public const float WallThickness = 4f, WallHeight = 3f;

    /// <summary>
    /// How far the grass runs past the fence on every side: further than the view reaches from the fence,
    /// also from a camera pulled back for a narrow window or a wide screen.
    /// </summary>
    public const float GroundMargin = 80f;

    /// <summary>Repeats of the grass texture per unit of ground, the density the start area was tuned with.</summary>
    private const float GrassRepeatsPerUnit = 30f / 80f;

    /// <summary>Repeats of the wood texture per unit along a post or rail.</summary>
    private const float WoodRepeatsPerUnit = 0.6f;

    private const int SpansPerSection = 5;

    private static readonly float[] RailHeights = [0.45f, 0.9f];
    private static readonly Vector2 RailSection = new(0.12f, 0.17f);

    /// <summary>
    /// Lays the ground and fences the ground rectangle from <paramref name="min"/> to <paramref name="max"/>
    /// (x and z; y is ignored). Returns the object holding the fence's four sides.
    /// </summary>
    public static SceneObject Build(LevelContext level, Vector3 min, Vector3 max)
    {
        if (!(max.X > min.X && max.Z > min.Z))
            throw new ArgumentException($"World bounds need max above min on x and z; got min {min}, max {max}.");
        var scene = level.Scene;
        Ground(scene, min, max);

        var edge = scene.CreateObject("WorldEdge");
        var sw = new Vector3(min.X, 0f, min.Z);
        var se = new Vector3(max.X, 0f, min.Z);
        var ne = new Vector3(max.X, 0f, max.Z);
        var nw = new Vector3(min.X, 0f, max.Z);
        // Corner to corner, going round: each side leaves its end post to the next one.
        Side(scene, edge.Transform, "South", sw, se, -Vector3.UnitZ);
        Side(scene, edge.Transform, "East", se, ne, Vector3.UnitX);
        Side(scene, edge.Transform, "North", ne, nw, Vector3.UnitZ);
        Side(scene, edge.Transform, "West", nw, sw, -Vector3.UnitX);
        return edge;
    }

    private static void Ground(Scene scene, Vector3 min, Vector3 max)
    {
        var centre = new Vector3((min.X + max.X) * 0.5f, 0f, (min.Z + max.Z) * 0.5f);
        float size = MathF.Max(max.X - min.X, max.Z - min.Z) + 2f * GroundMargin;
        var ground = scene.CreateObject("Ground", centre);
        ground.Transform.LocalScale = new Vector3(size, 1f, size);
        ground.AddComponent(new MeshRenderer { Mesh = Primitives.Plane, Material = Looks.Grass with { TextureScale = size * GrassRepeatsPerUnit } });
        // The plane is flat; the ground's collider is a slab just below it.
        var slab = scene.CreateObject("GroundCollider", centre + new Vector3(0f, -0.5f, 0f));
        slab.AddComponent(new BoxCollider { Size = new Vector3(size, 1f, size) });
    }

    /// <summary>One side from corner <paramref name="a"/> to corner <paramref name="b"/>; <paramref name="outward"/> points off the playable ground.</summary>
    private static void Side(Scene scene, Transform parent, string name, Vector3 a, Vector3 b, Vector3 outward)
    {
        float length = Vector3.Distance(a, b);
        var along = (b - a) / length;
        var lengthwise = Abs(along);
        var crosswise = Abs(outward);
        var side = scene.CreateObject("Fence" + name, (a + b) * 0.5f, parent);
        FenceSections(scene, side.Transform, name, a - side.Transform.Position, along, length);
        // Minions' paths keep an agent's radius off the fence line.
        side.AddComponent(new NavObstacle { Size = lengthwise * length + crosswise * PostWidth + Vector3.UnitY });

        // The wall's inner face lies on the fence line; it runs past both corners so none leaves a gap.
        var wall = scene.CreateObject("Wall" + name, side.Transform.Position + outward * (WallThickness * 0.5f) + Vector3.UnitY * (WallHeight * 0.5f), parent);
        wall.Layer = Layers.WorldEdge;
        wall.AddComponent(new BoxCollider { Size = lengthwise * (length + 2f * WallThickness) + crosswise * WallThickness + Vector3.UnitY * WallHeight });
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>
    /// Posts every <see cref="PostSpacing"/> and two rails between them, in sections of at most
    /// <see cref="SpansPerSection"/> spans, each one mesh drawn in one call: a whole side in one mesh would
    /// never leave the view, and its thousands of triangles would be drawn wherever the player stands.
    /// </summary>
    private static void FenceSections(Scene scene, Transform side, string name, Vector3 start, Vector3 along, float length)
    {
        int spans = Math.Max(1, (int)MathF.Ceiling(length / PostSpacing));
        float span = length / spans;
        int sections = (spans + SpansPerSection - 1) / SpansPerSection;
        var lengthwise = Abs(along);
        var crosswise = new Vector3(lengthwise.Z, 0f, lengthwise.X);
        var boxes = new List<(Vector3 centre, Vector3 size)>();
        for (int k = 0; k < sections; k++)
        {
            // Spans shared out evenly, so no section is a stub.
            int first = k * spans / sections, end = (k + 1) * spans / sections;
            var centre = start + along * ((first + end) * 0.5f * span);
            boxes.Clear();
            for (int i = first; i < end; i++)
            {
                var post = start + along * (i * span) - centre;
                boxes.Add((post + Vector3.UnitY * (PostHeight * 0.5f), new Vector3(PostWidth, PostHeight, PostWidth)));
                var middle = post + along * (span * 0.5f);
                foreach (float h in RailHeights)
                    boxes.Add((middle + Vector3.UnitY * h, lengthwise * span + crosswise * RailSection.X + Vector3.UnitY * RailSection.Y));
            }
            scene.CreateObject("Fence" + name + k, centre, side).AddComponent(new MeshRenderer { Mesh = MergedBoxes("fence" + name + k, boxes), Material = Looks.Wood });
        }
    }

    /// <summary>
    /// Boxes merged into one static mesh. Texture coordinates are planar by face, in world units, so the
    /// wood's grain keeps its size on long rails and short posts alike.
    /// </summary>
    private static Mesh MergedBoxes(string name, List<(Vector3 centre, Vector3 size)> boxes)
    {
        var box = Primitives.Box;
        var unitVertices = box.Vertices;
        var unitNormals = box.Normals;
        var unitTriangles = box.Triangles;
        var vertices = new Vector3[boxes.Count * unitVertices.Length];
        var normals = new Vector3[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        var triangles = new int[boxes.Count * unitTriangles.Length];
        for (int b = 0; b < boxes.Count; b++)
        {
            var (centre, size) = boxes[b];
            int v0 = b * unitVertices.Length;
            for (int i = 0; i < unitVertices.Length; i++)
            {
                var p = centre + unitVertices[i] * size;
                var n = unitNormals[i];
                vertices[v0 + i] = p;
                normals[v0 + i] = n;
                var planar = MathF.Abs(n.Y) > 0.5f ? new Vector2(p.X, p.Z)
                    : MathF.Abs(n.X) > 0.5f ? new Vector2(p.Z, p.Y) : new Vector2(p.X, p.Y);
                uvs[v0 + i] = planar * WoodRepeatsPerUnit;
            }
            int t0 = b * unitTriangles.Length;
            for (int i = 0; i < unitTriangles.Length; i++) triangles[t0 + i] = v0 + unitTriangles[i];
        }
        var mesh = new Mesh(name);
        mesh.Set(vertices, uvs, triangles);
        mesh.SetNormals(normals);
        return mesh;
    }
}
