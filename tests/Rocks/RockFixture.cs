using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Terrain;

namespace Digsite.Tests.Rocks;

/// <summary>Small rocks for the deformer: any mesh on a renderer, a mesh collider and a deformer that refreshes both.</summary>
internal static class RockFixture
{
    public const float Frame = 1f / 60f;

    public static MeshDeformer Rock(Scene scene, Mesh mesh, Vector3 position = default, Vector3? scale = null, Quaternion? rotation = null,
        bool insider = false, string tag = Tags.DeformableMesh, string name = "Rock")
    {
        var rock = scene.CreateObject(name, position);
        rock.Tag = tag;
        rock.Transform.LocalScale = scale ?? Vector3.One;
        rock.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        rock.AddComponent(new MeshRenderer { Mesh = mesh });
        rock.AddComponent<MeshCollider>();
        var inner = insider ? scene.CreateObject("insider", rock.Transform).Transform : null;
        return rock.AddComponent(new MeshDeformer { recalculateNormals = true, collisionDetection = true, insider = inner });
    }

    /// <summary>One triangle: a probe vertex where the test wants it, and two corners far from the dent.</summary>
    public static Mesh Triangle(Vector3 probe, Vector3 b, Vector3 c)
    {
        var mesh = new Mesh("triangle");
        mesh.Set([probe, b, c], [], [0, 1, 2]);
        return mesh;
    }

    /// <summary>A closed cube of edge 1 around the origin: volume 1.</summary>
    public static Mesh Cube()
    {
        var box = Primitives.Box;
        var mesh = new Mesh("cube");
        mesh.Set(box.Vertices, box.UVs, box.Triangles);
        return mesh;
    }

    /// <summary>The face normal of every triangle, from the mesh's vertices as they are now.</summary>
    public static Vector3[] FaceNormals(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var normals = new Vector3[t.Length / 3];
        for (int i = 0; i < normals.Length; i++)
            normals[i] = Vector3.Normalize(Vector3.Cross(v[t[3 * i + 1]] - v[t[3 * i]], v[t[3 * i + 2]] - v[t[3 * i]]));
        return normals;
    }
}
