using System.Numerics;
using BenchmarkDotNet.Attributes;
using Digsite.Engine;
using Digsite.Game.Level;
using Digsite.Game.Players;
using Digsite.Game.Stacking;

namespace Digsite.Bench;

/// <summary>
/// The first level's own work per frame (movement, health bars, camera rig, HUD) with the player walking
/// in circles, and a re-lay of a tall stack. Both must allocate nothing at steady state.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class GameBenchmarks
{
    private Scene scene = null!;
    private Player player = null!;
    private float angle;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        FirstLevel.Build(scene);
        player = scene.Find("Player")!.GetComponent<Player>()!;
        var keeper = player.objectKeeper!;
        var gold = new GameTemplates(scene).GoldPiece;
        for (int i = 0; i < 100; i++)
        {
            var piece = scene.Instantiate(gold, keeper.Position, Quaternion.Identity).GetComponent<Stackable>()!;
            piece.Transform.SetParent(keeper);
            player.stackableObjects.Add(piece);
        }
        scene.Run(120, 1f / 60f);
    }

    [Benchmark]
    public void LevelFrame()
    {
        angle += 0.05f;
        scene.Input.Joystick.SetAxes(MathF.Cos(angle), MathF.Sin(angle));
        scene.Frame(1f / 60f);
    }

    [Benchmark]
    public void ReLayStackOf100() => player.ReOrderItems();
}
