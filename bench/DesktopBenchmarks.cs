using System.Numerics;
using BenchmarkDotNet.Attributes;
using Digsite.Desktop.Rendering;
using Digsite.Engine;

namespace Digsite.Bench;

/// <summary>
/// The CPU side of a frame in the front end: merging the boxes of 40 twelve-box characters into a batch,
/// culling a crowd's 16,000 merged triangles against the eye, 200 standing props merged or found unchanged in
/// their kept cells, laying out a HUD with 40 health bars' worth of elements, and moving a busy particle effect.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class DesktopBenchmarks
{
    private readonly MeshBatch batch = new(), crowd = new();
    private readonly Matrix4x4[] boxes = new Matrix4x4[40 * 12];
    private Canvas canvas = null!;
    private readonly List<UIItem> items = new();
    private ParticleEmitter emitter = null!;
    private readonly StaticGeometry statics = new();
    private readonly List<MeshRenderer> props = new();
    private long frame;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < boxes.Length; i++)
            boxes[i] = Matrix4x4.CreateScale(0.5f, 0.14f, 0.4f) * Matrix4x4.CreateRotationY(i * 0.1f) * Matrix4x4.CreateTranslation(i % 8, (i % 12) * 0.15f, i / 96);

        // A crowd's merged parts as the lit pass gets them: 16,000 triangles of capsules turned every way.
        var part = WeldedMeshes.Plain(Primitives.LowCapsule);
        for (int i = 0; crowd.IndexCount < 60000 && crowd.Fits(part); i++)
            crowd.Append(part, Matrix4x4.CreateFromYawPitchRoll(i * 0.7f, i * 0.3f, 0f) * Matrix4x4.CreateTranslation(i % 30 - 15, 0.5f, i / 30 * 0.8f),
                Vector2.One, Color.White);

        var scene = new Scene();
        var root = scene.CreateObject("HUD");
        canvas = root.AddComponent(new Canvas());
        for (int i = 0; i < 40; i++)
        {
            var bar = scene.CreateObject("Bar", root.Transform);
            bar.AddComponent(new Image { Anchor = new(0, 0), Offset = new(i * 20, 10), Size = new(100, 12) });
            scene.CreateObject("Fill", bar.Transform).AddComponent(new Image { Size = new(96, 8), FillAmount = 0.5f });
            scene.CreateObject("Label", bar.Transform).AddComponent(new Text { Value = "Lv. 67" });
        }
        var fx = scene.CreateObject("Spray");
        // A fast, dense spray: short lives, heavy fall, many particles at once.
        emitter = fx.AddComponent(new ParticleEmitter
        {
            StartColor = new Color(0.93f, 0.8f, 0.55f, 0.95f), EndColor = new Color(0.85f, 0.7f, 0.45f, 0f),
            StartSize = 0.18f, EndSize = 0.3f, MinLifetime = 0.35f, MaxLifetime = 0.7f,
            MinSpeed = 2.5f, MaxSpeed = 4.5f, Spread = 0.45f, Gravity = 12f, Drag = 0.8f, Rate = 40f,
        });
        // A level's worth of standing props (fence sections, crates, posts) spread over the ground.
        for (int i = 0; i < 200; i++)
        {
            var prop = scene.CreateObject("Prop", new Vector3(i % 20 * 4f, 0f, i / 20 * 4f));
            prop.Transform.LocalScale = new Vector3(0.3f, 1.2f, 0.3f);
            props.Add(prop.AddComponent(new MeshRenderer { Mesh = Primitives.LowCylinder }));
        }
        for (int i = 0; i <= StaticGeometry.SettleFrames + 1; i++) OfferStandingProps();
        emitter.MaxParticles = 512;
        emitter.Emitting = true;
        for (int i = 0; i < 120; i++) emitter.Advance(1 / 60f);
    }

    [Benchmark]
    public int BatchCharacterBoxes()
    {
        batch.Clear();
        var box = Primitives.Box;
        for (int i = 0; i < boxes.Length; i++) batch.Append(box, boxes[i], Vector2.One, Color.Red);
        return batch.VertexCount;
    }

    /// <summary>The same boxes as the shadow pass's positions-only casters.</summary>
    [Benchmark]
    public int CastCharacterBoxes()
    {
        batch.Clear();
        var box = Primitives.Box;
        for (int i = 0; i < boxes.Length; i++) batch.AppendPositions(box, boxes[i]);
        return batch.VertexCount;
    }

    /// <summary>Leaving out the crowd's triangles that face away from the eye, as the lit pass hands them to GL.</summary>
    [Benchmark]
    public int CullCrowdFromTheEye()
    {
        crowd.CullFacingAway(new Vector3(0f, 6f, -12f));
        return crowd.IndexCount;
    }

    /// <summary>What the front end did with 200 standing props every frame before they were kept: merge them.</summary>
    [Benchmark]
    public int MergeStandingProps()
    {
        batch.Clear();
        foreach (var p in props) batch.Append(p.Mesh!, p.Transform.LocalToWorld, Vector2.One, Color.White);
        return batch.VertexCount;
    }

    /// <summary>What it does now: check that each is unchanged and leave it to its kept cell.</summary>
    [Benchmark]
    public int OfferStandingProps()
    {
        statics.BeginFrame(++frame);
        int kept = 0;
        foreach (var p in props) if (statics.Offer(p, p.Transform.LocalToWorld)) kept++;
        statics.EndFrame();
        return kept;
    }

    [Benchmark]
    public int LayOutHud()
    {
        items.Clear();
        UILayout.Collect(canvas, UILayout.CanvasSize(canvas, new Vector2(1920, 1080)), items);
        return items.Count;
    }

    [Benchmark]
    public int AdvanceParticles()
    {
        emitter.Advance(1 / 60f);
        return emitter.Count;
    }
}
