using System.Numerics;
using BenchmarkDotNet.Attributes;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Level;

namespace Digsite.Bench;

/// <summary>
/// One frame of 40 humanoid rigs of 16 bones: layer 0 blends idle and run, layer 1 at full weight plays a work
/// pose over it, and every bone is written back. Target: at most 0.5 ms per frame, nothing allocated.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class AnimationBenchmarks
{
    private Scene scene = null!;
    private readonly List<Animator> animators = new();

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        for (int i = 0; i < 40; i++)
        {
            var body = i % 2 == 0
                ? Characters.BuildWorker(scene.CreateObject($"Worker{i}"))
                : Characters.BuildPlayer(scene.CreateObject($"Player{i}"));
            body.Root.Transform.Position = new Vector3(i % 8 * 2, 0, i / 8 * 2);
            var a = body.Animator;
            a.SetFloat("speed", 0.3f + i % 5 * 0.2f); // between idle and run: both clips sampled
            a.SetLayerWeight(1, 1);
            a.SetInteger("state", i % 2 == 0 ? AnimParams.MineState : AnimParams.DigState);
            animators.Add(a);
        }
        // Let every layer settle into its pose so the measured frames are steady state.
        scene.Run(120, 1 / 60f);
    }

    /// <summary>
    /// What one rendered frame costs the animators: state machines, sampling, blending, writing bones (the window
    /// looks at every bone, which writes the pose).
    /// </summary>
    [Benchmark]
    public float FortyRigsOneFrame()
    {
        float sum = 0;
        for (int i = 0; i < animators.Count; i++)
        {
            animators[i].Advance(1 / 60f);
            sum += animators[i].GetBone(0).LocalPosition.Y;
        }
        return sum;
    }

    /// <summary>The same frame without a window: nobody looks at the bones, so only the state machines run.</summary>
    [Benchmark]
    public void FortyRigsOneFrameUnseen()
    {
        for (int i = 0; i < animators.Count; i++) animators[i].Advance(1 / 60f);
    }

    /// <summary>
    /// The same through the scene loop, as the game runs it: this also pays the physics world for driving the
    /// 640 kinematic bone bodies to their animated poses (about 0.83 physics steps per 60 Hz frame).
    /// </summary>
    [Benchmark]
    public void FortyRigsSceneFrame() => scene.Frame(1 / 60f);

    /// <summary>
    /// What a physics step pays for the rigs besides the solver: every rig moves (its walk) and every bone's
    /// world pose is read again, as the sync of the bone bodies does.
    /// </summary>
    [Benchmark]
    public float FortyRigsMoveAndReadBones()
    {
        float sum = 0;
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            var root = a.Transform;
            root.Position += new Vector3(0, 0, (i & 1) == 0 ? 1e-3f : -1e-3f);
            for (int b = 0; b < a.BoneCount; b++)
            {
                var bone = a.GetBone(b);
                sum += bone.Position.Y + bone.Rotation.W;
            }
        }
        return sum;
    }
}
