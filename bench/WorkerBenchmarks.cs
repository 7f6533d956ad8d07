using System.Numerics;
using BenchmarkDotNet.Attributes;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Workers;

namespace Digsite.Bench;

/// <summary>
/// The first level with 30 workers walking at once from the far west side to the mine and the drills
/// (navigation, animation, physics and the rest of the frame), beside the same level without them; and
/// one production of a mine with three workers, to see what a cycle allocates. A worker that gets near
/// its place is put back at its start before it arrives, so all thirty keep walking.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
[MedianColumn, MaxColumn]
public class WorkerBenchmarks
{
    public const int Walkers = 30;

    private Scene scene = null!;
    private Scene bare = null!;
    private readonly List<(MinionController worker, Vector3 start)> walkers = new();
    private int check;
    private MineController mine = null!;
    private Scene mineScene = null!;

    [GlobalSetup]
    public void Setup()
    {
        bare = new Scene();
        FirstLevel.Build(bare);
        bare.Run(120, 1f / 60f);

        scene = new Scene();
        FirstLevel.Build(scene);
        scene.Run(2, 1f / 60f);
        var gm = GameManager.Instance!;
        var template = new GameTemplates(scene).Worker;
        for (int i = 0; i < Walkers; i++)
        {
            var start = new Vector3(-34f + (i % 3) * 2.5f, 0f, -36f + (i / 3) * 2.5f);
            var worker = scene.Instantiate(template, start, Quaternion.Identity).GetComponent<MinionController>()!;
            if (i % 3 == 0) worker.Init(MinionType.Worker, Destination.Miner, gm.mineControllers[0]);
            else worker.Init(MinionType.Worker, Destination.Drill, gm.drillControllers[i % 2]);
            walkers.Add((worker, start));
        }
        // Past the path searches of the start and the first strides.
        for (int i = 0; i < 120; i++) LevelFrameWithWalkers();
        int walking = walkers.Count(w => w.worker.navMeshAgent!.Velocity.Length() > 1f);
        if (walking != Walkers) throw new InvalidOperationException($"Only {walking} of {Walkers} workers are walking; the benchmark would measure idle workers.");

        mineScene = new Scene();
        FirstLevel.Build(mineScene);
        mineScene.Run(2, 1f / 60f);
        mine = GameManager.Instance!.mineControllers[0];
        for (int i = 0; i < 3; i++) mine.AddMiner(mineScene.CreateObject("Idle").AddComponent<MinionController>());
        mineScene.Run(90, 1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public void LevelFrame() => bare.Frame(1f / 60f);

    [Benchmark]
    public void LevelFrameWithWalkers()
    {
        // One worker a frame is checked; each walks about 8 s before it is sent back.
        var (worker, start) = walkers[check];
        check = (check + 1) % walkers.Count;
        var agent = worker.navMeshAgent!;
        if (!agent.PathPending && agent.RemainingDistance < 4f)
        {
            agent.Warp(start);
            agent.Destination = worker.myMineController is { } m ? m.stopPoint!.Position : worker.myDrillController!.stopPoint!.Position;
        }
        scene.Frame(1f / 60f);
    }

    /// <summary>Three pieces made, jumped and landed, then taken off their slots and destroyed.</summary>
    [Benchmark]
    public void MineProductionCycle()
    {
        mine.CustomUpdate();
        mineScene.Run(40, 1f / 60f);
        foreach (var slot in mine.goldPoints!.points)
            if (slot.ChildCount > 0) mineScene.Destroy(slot.GetChild(0));
        mineScene.Frame(1f / 60f);
    }
}
