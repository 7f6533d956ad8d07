using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Terrain;

namespace Digsite.Bench;

/// <summary>
/// One dent of a rock with the player's deformer values (radius 0.8 in rings of 0.05), normals recomputed
/// and the collider refreshed: on the 2,562-vertex smooth icosphere of subdivision 4 and on the level's
/// flat-faceted rock of subdivision 3 (1,280 faces, 3,840 vertices). <c>Deform</c> is the call itself, which
/// queues the collider's rebuild; <c>DeformAndRebuild</c> adds the rebuild that the next physics step (here a
/// ray cast) makes from the new vertices. Each call starts from the undented rock (a copy of its vertices, a
/// few microseconds), so every iteration dents the same amount.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RockBenchmarks
{
    [Params("smooth s4", "flat s3")] public string Rock = "smooth s4";
    [Params(false, true)] public bool Insider;

    private Scene scene = null!;
    private MeshDeformer rock = null!;
    private Vector3[] original = [];
    private Vector3 point;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        var o = scene.CreateObject("Rock", new Vector3(0, 0.7f, 0));
        o.Tag = Tags.DeformableMesh;
        o.Transform.LocalScale = new Vector3(1.2f);
        var mesh = Rock == "flat s3" ? RockMesh.Create(3, 3) : RockMesh.Create(3, 4, flat: false);
        o.AddComponent(new MeshRenderer { Mesh = mesh });
        o.AddComponent<MeshCollider>();
        var insider = Insider ? scene.CreateObject("insider", o.Transform).Transform : null;
        rock = o.AddComponent(new MeshDeformer { recalculateNormals = true, collisionDetection = true, insider = insider });
        scene.Run(3, 0.02f);
        original = rock.vertices.ToArray();
        // On the surface, on the side the player walks into.
        point = o.Transform.TransformPoint(original.MaxBy(v => v.X));
    }

    private void Restore() => original.CopyTo(CollectionsMarshal.AsSpan(rock.vertices));

    [Benchmark]
    public void Deform()
    {
        Restore();
        rock.Deform(point, Deformer.Radius, Deformer.StepRadius, Deformer.Strength, Deformer.StepStrength, Vector3.UnitY);
    }

    [Benchmark]
    public bool DeformAndRebuild()
    {
        Restore();
        rock.Deform(point, Deformer.Radius, Deformer.StepRadius, Deformer.Strength, Deformer.StepStrength, Vector3.UnitY);
        // A ray cast builds what is queued first, as the physics step would.
        return scene.Physics.Raycast(new Vector3(50, 50, 50), Vector3.UnitY, out _, 1f);
    }
}
