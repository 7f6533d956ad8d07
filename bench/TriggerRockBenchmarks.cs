using System.Numerics;
using BenchmarkDotNet.Attributes;
using Digsite.Engine;
using Digsite.Game.Level;

namespace Digsite.Bench;

/// <summary>
/// One physics step of the player beside rocks: its 3 x 2.2 x 3 trigger box on a kinematic body walks a circle
/// past a rock of the level's kind (1,280 flat triangles) on the ground slab, meeting it over half the turn and
/// missing it over the rest; two more rocks stand further off.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class TriggerBesideRockPhysicsBenchmarks
{
    private Scene scene = null!;
    private Transform player = null!;
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        scene.CreateObject("GroundCollider", new Vector3(0, -0.5f, 0)).AddComponent(new BoxCollider { Size = new Vector3(60, 1, 60) });
        for (int i = 0; i < 3; i++)
        {
            var rock = scene.CreateObject("Rock", new Vector3(i * 8f, RockMesh.Sink * 1.5f, 0));
            rock.Transform.LocalScale = new Vector3(1.5f);
            rock.AddComponent(new MeshRenderer { Mesh = RockMesh.Create(i + 1, 3) });
            rock.AddComponent<MeshCollider>();
        }
        var root = scene.CreateObject("Player", new Vector3(3, 0, 0));
        root.AddComponent<RigidBody>(b => b.IsKinematic = true);
        root.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 1.1f, 0), Size = new Vector3(3, 2.2f, 3) });
        player = root.Transform;
        for (int i = 0; i < 400; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        // A circle of radius 3 about a point 1.2 off the first rock's centre, a full turn every 400 steps.
        float a = step++ * (MathF.Tau / 400f);
        player.SetPositionAndRotation(new Vector3(1.2f + 3f * MathF.Cos(a), 0, 3f * MathF.Sin(a)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a));
        scene.Frame(scene.Time.StepTime);
    }
}
