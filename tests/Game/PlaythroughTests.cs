using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Players;
using Digsite.Game.Stacking;
using Digsite.Game.Terrain;

namespace Digsite.Tests.Game;

/// <summary>
/// The real level, headless, steered by a scripted joystick: into the sand and back over the trail,
/// then over the gold pieces. Checks the balances against what really happened on the way.
/// </summary>
public class PlaythroughTests
{
    private sealed class Run(Scene scene)
    {
        private readonly List<Dirt> seen = new();
        private readonly List<Dirt> scratch = new();
        public readonly HashSet<Dirt> Thrown = new();
        public readonly HashSet<Dirt> Collected = new();

        /// <summary>Holds the stick at (h, v) for <paramref name="seconds"/>, noting every dirt piece on the way.</summary>
        public void Steer(float h, float v, float seconds)
        {
            scene.Input.Joystick.SetAxes(h, v);
            int frames = (int)MathF.Round(seconds / GameFixture.Frame);
            for (int i = 0; i < frames; i++)
            {
                scene.Frame(GameFixture.Frame);
                Note();
            }
        }

        private void Note()
        {
            scratch.Clear();
            scene.FindComponents(scratch);
            foreach (var d in scratch) Thrown.Add(d);
            seen.Clear();
            seen.AddRange(Thrown);
            foreach (var d in seen) if (d.Collected) Collected.Add(d);
        }
    }

    [Fact]
    public void Digging_through_the_sand_and_walking_over_gold_credits_what_was_collected()
    {
        using var log = new LogCapture();
        var scene = new Scene(seed: 8) { CatchComponentErrors = true };
        FirstLevel.Build(scene);
        var player = scene.Find("Player")!.GetComponent<Player>()!;
        var manager = GameManager.Instance!;
        var run = new Run(scene);
        var terrain = scene.FindComponent<DestructibleTerrain>()!;
        double sandBefore = SandArea(terrain);

        run.Steer(0f, 1f, 2.4f);   // north into the sand through the clearing
        run.Steer(0f, 0f, 0.5f);   // let the last pieces land
        run.Steer(1f, 0f, 0.6f);   // a step east, into fresh sand
        run.Steer(0f, -1f, 2.4f);  // back south along a second lane
        run.Steer(0f, 0f, 0.5f);
        run.Steer(0f, 1f, 0.8f);   // sweep over the trails once more for pieces left behind
        run.Steer(0f, -1f, 0.8f);
        run.Steer(0f, 0f, 1f);     // every flight into the hopper has ended

        // Over to the gold row east of the start, then along it.
        var rowStart = FirstLevel.GoldPositions[0];
        var to = rowStart - player.Transform.Position;
        run.Steer(MathF.Sign(to.X), 0f, MathF.Abs(to.X) / (PlayerTemplate.Speed * PlayerTemplate.Speed) - 0.3f);
        run.Steer(0f, MathF.Sign(to.Z), MathF.Abs(to.Z) / (PlayerTemplate.Speed * PlayerTemplate.Speed));
        run.Steer(1f, 0f, 1f);
        run.Steer(0f, 0f, 1f);

        Assert.True(SandArea(terrain) < sandBefore - 10, "the player carved a trench");
        Assert.True(run.Thrown.Count >= 8, $"only {run.Thrown.Count} dirt pieces were thrown");
        Assert.True(run.Collected.Count >= run.Thrown.Count / 2, $"{run.Collected.Count} of {run.Thrown.Count} dirt pieces collected");
        Assert.All(run.Collected, d => Assert.True(d.SceneObject.IsDestroyed, "a collected piece is still flying"));
        Assert.Equal(2 * run.Collected.Count, manager.rockBalance);
        Assert.Equal(manager.rockBalance.ToString(), CanvasManager.Instance!.rockBalanceText!.Value);

        Assert.True(player.stackableObjects.Count >= 3, $"only {player.stackableObjects.Count} gold pieces on the stack");
        Assert.Equal(player.stackableObjects.Count, manager.goldBalance);
        Assert.Equal(manager.goldBalance.ToString(), CanvasManager.Instance.goldBalanceText!.Value);
        for (int i = 0; i < player.stackableObjects.Count; i++)
        {
            var piece = player.stackableObjects[i];
            Assert.Same(player.objectKeeper, piece.Transform.Parent);
            Assert.Equal(i * piece.stackDistance, piece.Transform.LocalPosition.Y, 3);
        }
        Assert.Empty(log.Errors);
    }

    private static double SandArea(DestructibleTerrain terrain)
    {
        double area = 0;
        foreach (var b in terrain.blocks)
            foreach (var p in b.Polygons) area += Clipper2Lib.Clipper.Area(p);
        double s = VectorEx.float2int64;
        return area / (s * s);
    }
}
