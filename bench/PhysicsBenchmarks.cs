using System.Numerics;
using BenchmarkDotNet.Attributes;
using Digsite.Engine;

namespace Digsite.Bench;

/// <summary>
/// Cost of one physics step with N static trigger boxes (the terrain's blocks) and one moving trigger
/// (the digging tool) circling over the same few blocks: it must not grow with N.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class TriggerFieldPhysicsBenchmarks
{
    private Scene scene = null!;
    private Transform tool = null!;
    private int step;

    [Params(100, 10_000)]
    public int Blocks;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        int side = (int)MathF.Round(MathF.Sqrt(Blocks));
        for (int x = 0; x < side; x++)
            for (int z = 0; z < side; z++)
            {
                var block = scene.CreateObject("DestructableBlock", new Vector3(x, 0, z));
                block.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1, 0.01f, 1); b.IsTrigger = true; });
            }
        var player = scene.CreateObject("Player", new Vector3(5, 0.5f, 5));
        player.AddComponent<RigidBody>(b => b.IsKinematic = true);
        var t = scene.CreateObject("Tool", new Vector3(0, -0.4f, 0.5f), player.Transform);
        t.AddComponent<BoxCollider>(b => { b.Size = new Vector3(0.8f, 0.5f, 0.8f); b.IsTrigger = true; });
        tool = player.Transform;
        for (int i = 0; i < 200; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        // A circle of radius 3 over the first 10 x 10 blocks, a full turn every 400 steps: blocks enter and leave.
        float a = step++ * (MathF.Tau / 400f);
        tool.Position = new Vector3(5 + 3 * MathF.Cos(a), 0.5f, 5 + 3 * MathF.Sin(a));
        scene.Frame(scene.Time.StepTime);
    }
}

/// <summary>
/// A level-sized scene: the player, 30 characters of 11 kinematic bone bodies each walking about, 100 block
/// triggers, 20 station zones and 30 loose dynamic boxes.
/// </summary>
internal sealed class PhysicsLevel
{
    private readonly List<Character> characters = new();
    private Transform player = null!;
    private int step;

    public Scene Scene { get; private set; } = null!;

    private sealed class Character
    {
        public Transform Root = null!;
        public Collider Own = null!, Reach = null!;
        public readonly List<RigidBody> Bones = new();
        public readonly List<Collider> BoneColliders = new();
        public Vector3 Home;
    }

    public PhysicsLevel(bool multiThreaded)
    {
        Scene = new Scene();
        Scene.Physics.MultiThreaded = multiThreaded;
        var ground = Scene.CreateObject("Ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(200, 1, 200));

        var p = Scene.CreateObject("Player", new Vector3(0, 1, 0));
        p.Tag = "Player";
        p.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.FreezeRotationX = b.FreezeRotationZ = true; });
        p.AddComponent<CapsuleCollider>();
        p.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = true; });
        var tool = Scene.CreateObject("Tool", new Vector3(0, -0.9f, 1), p.Transform);
        tool.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1, 0.4f, 1); b.IsTrigger = true; });
        player = p.Transform;

        for (int x = 0; x < 10; x++)
            for (int z = 0; z < 10; z++)
                Scene.CreateObject("DestructableBlock", new Vector3(x - 5, 0, z - 5))
                    .AddComponent<BoxCollider>(b => { b.Size = new Vector3(1, 0.01f, 1); b.IsTrigger = true; });
        for (int i = 0; i < 20; i++)
            Scene.CreateObject("Zone", new Vector3(-40 + i * 4, 0.1f, 20))
                .AddComponent<BoxCollider>(b => { b.Size = new Vector3(3, 0.2f, 3); b.IsTrigger = true; });
        for (int i = 0; i < 30; i++)
        {
            var box = Scene.CreateObject("Crate", new Vector3(-30 + i * 2, 0.5f + (i % 3) * 1.1f, -20));
            box.AddComponent<RigidBody>();
            box.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.8f, 0.8f, 0.8f));
        }
        for (int i = 0; i < 30; i++) characters.Add(Spawn(new Vector3(-45 + i * 3, 0, 40)));
    }

    private Character Spawn(Vector3 at)
    {
        var c = new Character { Home = at };
        var root = Scene.CreateObject("Enemy", at);
        root.Tag = "Enemy";
        c.Root = root.Transform;
        root.AddComponent<RigidBody>(b => b.IsKinematic = true);
        c.Own = root.AddComponent<CapsuleCollider>(k => k.Center = new Vector3(0, 1, 0));
        c.Reach = root.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1.5f, 2, 1.5f); b.Center = new Vector3(0, 1, 0); b.IsTrigger = true; });

        RigidBody Bone(string name, Transform parent, Vector3 local, Vector3 size, RigidBody? joinedTo, Vector3 anchor)
        {
            var o = Scene.CreateObject(name, local, parent);
            var body = o.AddComponent<RigidBody>(b => b.IsKinematic = true);
            var col = o.AddComponent<BoxCollider>(b => b.Size = size);
            col.Enabled = false;   // alive: only the character's own colliders are on
            if (joinedTo is not null) o.AddComponent<RagdollJoint>(j => { j.ConnectedBody = joinedTo; j.Anchor = anchor; });
            c.Bones.Add(body);
            c.BoneColliders.Add(col);
            return body;
        }
        var pelvis = Bone("Pelvis", c.Root, new Vector3(0, 1.0f, 0), new Vector3(0.4f, 0.25f, 0.25f), null, default);
        var chest = Bone("Chest", pelvis.Transform, new Vector3(0, 0.4f, 0), new Vector3(0.45f, 0.45f, 0.25f), pelvis, new Vector3(0, -0.2f, 0));
        Bone("Head", chest.Transform, new Vector3(0, 0.4f, 0), new Vector3(0.25f, 0.25f, 0.25f), chest, new Vector3(0, -0.15f, 0));
        foreach (float side in new[] { -1f, 1f })
        {
            var upper = Bone("UpperArm", chest.Transform, new Vector3(side * 0.35f, 0.1f, 0), new Vector3(0.25f, 0.1f, 0.1f), chest, new Vector3(-side * 0.12f, 0, 0));
            Bone("ForeArm", upper.Transform, new Vector3(side * 0.28f, 0, 0), new Vector3(0.25f, 0.09f, 0.09f), upper, new Vector3(-side * 0.12f, 0, 0));
            var thigh = Bone("Thigh", pelvis.Transform, new Vector3(side * 0.12f, -0.35f, 0), new Vector3(0.13f, 0.4f, 0.13f), pelvis, new Vector3(0, 0.2f, 0));
            Bone("Shin", thigh.Transform, new Vector3(0, -0.42f, 0), new Vector3(0.11f, 0.4f, 0.11f), thigh, new Vector3(0, 0.2f, 0));
        }
        return c;
    }

    public int BodiesPerCharacter => characters[0].Bones.Count;

    /// <summary>One physics step in which everyone walks: the player across the blocks, the characters in small circles.</summary>
    public void Walk()
    {
        float a = step++ * 0.02f;
        player.Position = new Vector3(3 * MathF.Cos(a), 1, 3 * MathF.Sin(a));
        for (int i = 0; i < characters.Count; i++)
        {
            var c = characters[i];
            if (c.Bones[0].IsKinematic) c.Root.Position = c.Home + new Vector3(MathF.Cos(a + i), 0, MathF.Sin(a + i));
        }
        Scene.Frame(Scene.Time.StepTime);
    }

    /// <summary>What a death does to a character's physics: own colliders off, bone colliders on, bones dynamic and pushed.</summary>
    public void KillAll()
    {
        for (int i = 0; i < characters.Count; i++)
        {
            var c = characters[i];
            c.Own.Enabled = false;
            c.Reach.Enabled = false;
            foreach (var col in c.BoneColliders) col.Enabled = true;
            float f = 250 + (i * 37 % 150);
            var push = -Vector3.UnitZ * f + Vector3.UnitY * f * 0.5f;
            foreach (var b in c.Bones)
            {
                b.IsKinematic = false;
                b.AddForce(push);
            }
        }
    }
}

/// <summary>The ordinary step of a level-sized scene; nothing enters or leaves that was not there before, so it must not allocate.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class LevelPhysicsBenchmarks
{
    private PhysicsLevel level = null!;

    [GlobalSetup]
    public void Setup()
    {
        level = new PhysicsLevel(multiThreaded: false);
        for (int i = 0; i < 300; i++) level.Walk();
    }

    [Benchmark]
    public void Step() => level.Walk();
}

/// <summary>
/// <see cref="FallStep"/>: the step in which all 30 characters turn into ragdolls at once.
/// <see cref="FallingStep"/>: a step while all 30 ragdolls (330 bodies, 300 joints) are falling, awake.
/// Each iteration needs a fresh level, so each measures one step; the global set-up first plays a few
/// dozen deaths, as a running game has, so the measured step runs optimised code and not the JIT's first tier.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 25, invocationCount: 1)]
public class RagdollPhysicsBenchmarks
{
    private PhysicsLevel level = null!;

    [Params(false, true)]
    public bool MultiThreaded;

    [GlobalSetup]
    public void WarmUp()
    {
        for (int round = 0; round < 40; round++)
        {
            var warm = new PhysicsLevel(MultiThreaded);
            for (int i = 0; i < 20; i++) warm.Walk();
            warm.KillAll();
            for (int i = 0; i < 30; i++) warm.Walk();
        }
    }

    [IterationSetup(Target = nameof(FallStep))]
    public void SetupFall()
    {
        level = new PhysicsLevel(MultiThreaded);
        for (int i = 0; i < 20; i++) level.Walk();
    }

    [Benchmark]
    public void FallStep()
    {
        level.KillAll();
        level.Walk();
    }

    [IterationSetup(Target = nameof(FallingStep))]
    public void SetupFalling()
    {
        level = new PhysicsLevel(MultiThreaded);
        for (int i = 0; i < 20; i++) level.Walk();
        level.KillAll();
        for (int i = 0; i < 10; i++) level.Walk();
    }

    [Benchmark]
    public void FallingStep() => level.Walk();
}
