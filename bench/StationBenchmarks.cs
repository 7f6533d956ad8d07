using System.Numerics;
using BenchmarkDotNet.Attributes;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Level.Areas;
using Digsite.Game.Players;
using Digsite.Game.Stations;

namespace Digsite.Bench;

/// <summary>
/// One physics step (a 0.02 s frame) of the first level with ten construction openers and the player
/// standing in one. Without stations and with the player's opener paused (no rock) the step must allocate
/// nothing; a paying step creates its clods from the dirt template, which is what it allocates. Standing
/// on the forge's pad without gold, the forge acts (pauses and resumes) every step, allocating nothing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class StationBenchmarks
{
    private Scene scene = null!;
    private GameManager manager = null!;
    private ConstructionOpener opener = null!;

    [GlobalSetup(Target = nameof(StepWithoutStations))]
    public void SetupWithout() => Setup(stations: false, rock: 0);

    [GlobalSetup(Target = nameof(StepInPausedStation))]
    public void SetupPaused() => Setup(stations: true, rock: 0);

    [GlobalSetup(Target = nameof(PaymentStep))]
    public void SetupPaying() => Setup(stations: true, rock: 1_000_000);

    [GlobalSetup(Target = nameof(StepOnForgeWithoutGold))]
    public void SetupForge() => Setup(stations: false, rock: 0, at: StationsArea.ForgeZone);

    private void Setup(bool stations, int rock, Vector3? at = null)
    {
        scene = new Scene();
        FirstLevel.Build(scene);
        manager = scene.FindComponent<GameManager>()!;
        var openers = new List<ConstructionOpener>();
        if (stations) AddEight(scene, manager);
        scene.FindComponents(openers);
        // Without stations the same level is measured with its two openers and their buildings removed.
        if (!stations)
            foreach (var o in openers) { scene.Destroy(o.targetRootObject); scene.Destroy(o.SceneObject); }
        opener = openers.First(o => o.price == StationsArea.StorehousePrice);
        opener.price = 50_000;
        manager.rockBalance = rock;
        var player = scene.Find(ObjectNames.Player)!.GetComponent<Player>()!;
        player.Transform.Position = at ?? StationsArea.StorehouseZone;
        scene.Run(200, 0.02f);
    }

    /// <summary>Eight more openers in a row south of the start, each with its building.</summary>
    private static void AddEight(Scene scene, GameManager manager)
    {
        var level = new LevelContext(scene, new GameTemplates(scene), manager, scene.FindComponent<CanvasManager>()!);
        for (int i = 0; i < 8; i++)
        {
            var site = new Vector3(-28f + i * 8f, 0f, -32f);
            var shell = Openers.BuildingShell(scene, "Shell" + i, site, yaw: 0f);
            Openers.Guard(level, "Opener" + i, 500, shell, site + new Vector3(0, 0, -4.5f), site + new Vector3(2f, 0, -4.5f));
        }
    }

    [Benchmark(Baseline = true)]
    public void StepWithoutStations() => scene.Frame(0.02f);

    [Benchmark]
    public void StepInPausedStation() => scene.Frame(0.02f);

    [Benchmark]
    public void StepOnForgeWithoutGold() => scene.Frame(0.02f);

    /// <summary>Every step pays: the price and the balance are topped up so the opener neither opens nor pauses.</summary>
    [Benchmark]
    public void PaymentStep()
    {
        opener.price = 50_000;
        manager.rockBalance = 1_000_000;
        scene.Frame(0.02f);
    }
}
