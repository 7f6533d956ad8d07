using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Terrain;

namespace Digsite.Game.Level;

/// <summary>
/// A small scene for trying the rocks: a ball that sinks into the rock it rests on, a rock carrying the
/// wide mouse dent and a plain icosphere carrying the pointed one (either tool dents whatever rock the
/// pointer holds), and two breakable rocks that burst when dented small. A fixed camera on a rig, so
/// a break rumbles it.
/// </summary>
public static class RockTestScene
{
    public static readonly Vector3 BallRockAt = new(-3.6f, 0f, 0f);
    public static readonly Vector3 MouseRockAt = new(0f, 0f, 0.3f);
    public static readonly Vector3 IcosphereAt = new(3.6f, 0f, 0f);
    public static readonly Vector3[] BreakableAt = [new(-2.2f, 0f, -3.3f), new(2.2f, 0f, -3.3f)];
    public const float BreakableSize = 1.2f;
    public static readonly Vector3 CameraAt = new(0f, 6.5f, -9.5f);

    public static void Build(Scene scene)
    {
        using var batch = scene.Batch();
        scene.SkyColor = Color.FromBytes(150, 205, 245);
        var burst = RockBurstTemplate.Create();
        Ground(scene);

        var ballRock = Rocks.Place(scene, BallRockAt, 1.3f, seed: 3);
        Ball(scene, BallRockAt + new Vector3(0f, 2.6f, 0f));

        Rocks.Place(scene, MouseRockAt, 1.5f, seed: 19).SceneObject.AddComponent<MouseBehaviour>();
        Icosphere(scene, IcosphereAt, 1.1f, burst).SceneObject.AddComponent<IcosphereBehaviour>();
        for (int i = 0; i < BreakableAt.Length; i++)
            Rocks.Place(scene, BreakableAt[i], BreakableSize, seed: 61 + i, breakable: true, breakEffect: burst, buried: false);
        ballRock.SceneObject.Name = "BallRock";

        var cam = scene.CreateObject("Main Camera", CameraAt);
        cam.AddComponent(new Camera { FieldOfView = 50f });
        cam.Transform.LookAt(new Vector3(0f, 0.6f, -0.5f));
        cam.AddComponent(new VirtualCamera());
        Hint(scene);
    }

    /// <summary>The ball: a dynamic body resting on the rock below, denting it every step it touches.</summary>
    private static void Ball(Scene scene, Vector3 at)
    {
        var ball = Level.Build.Part(scene, "Ball", null, Primitives.Sphere, Looks.Steel, at, new Vector3(0.8f));
        ball.AddComponent(new RigidBody { Mass = 5f });
        ball.AddComponent(new SphereCollider { Radius = 0.5f });
        ball.AddComponent<SphereBehaviour>();
    }

    /// <summary>A plain icosphere standing on the ground, breakable.</summary>
    private static MeshDeformer Icosphere(Scene scene, Vector3 at, float size, Template burst)
    {
        var rock = scene.CreateObject("Icosphere", at + new Vector3(0f, size, 0f));
        rock.Tag = Core.Tags.DeformableMesh;
        rock.Transform.LocalScale = new Vector3(size);
        rock.AddComponent(new MeshRenderer { Mesh = RockMesh.Icosphere(3), Material = Looks.Rock });
        rock.AddComponent<MeshCollider>();
        var insider = scene.CreateObject(Rocks.InsiderName, rock.Transform).Transform;
        return rock.AddComponent(new MeshDeformer { recalculateNormals = true, collisionDetection = true, insider = insider, breakEffect = burst });
    }

    private static void Ground(Scene scene)
    {
        var ground = scene.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(40f, 1f, 40f);
        ground.AddComponent(new MeshRenderer { Mesh = Primitives.Plane, Material = Looks.Grass });
        scene.CreateObject("GroundCollider", new Vector3(0f, -0.5f, 0f)).AddComponent(new BoxCollider { Size = new Vector3(40f, 1f, 40f) });
    }

    private static void Hint(Scene scene)
    {
        var hud = scene.CreateObject("HUD");
        hud.AddComponent(new Canvas { Mode = CanvasMode.Screen, ReferenceSize = new(1280, 720) });
        scene.CreateObject("Hint", hud.Transform).AddComponent(new Text
        {
            Value = "Rock test: hold the left mouse button on a rock to dent it; rub a front one to break it    Esc: pause",
            FontSize = 22f,
            Color = new Color(1f, 1f, 1f, 0.9f),
            Anchor = new Vector2(0.5f, 1f),
            Pivot = new Vector2(0.5f, 1f),
            Offset = new Vector2(0f, -14f),
            Size = new Vector2(1200f, 32f),
        });
    }
}
