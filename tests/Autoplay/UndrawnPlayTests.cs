using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Tests.Autoplay;

/// <summary>
/// A run without a window leaves out what only the picture shows. The game must not notice, and a window
/// taking over must draw what it would have drawn had it watched from the start.
/// </summary>
public class UndrawnPlayTests
{
    [Fact]
    public void A_game_played_undrawn_is_the_game_played_drawn_and_its_picture_catches_up_within_a_step()
    {
        // One game after the other: the game's managers are one per process, the last level built.
        var drawn = new BotGame(1);
        // Long enough to dig, carry and pay: the sand changes under the player's tool all the while.
        drawn.Play(40);
        var (hash, picture) = (StateHash.Compute(drawn.Scene), Picture(drawn.Scene));
        // Six frames of 1/60 s hold at least four physics steps.
        drawn.Play(0.1f);
        var (hashAfter, pictureAfter) = (StateHash.Compute(drawn.Scene), Picture(drawn.Scene));

        var undrawn = new BotGame(1);
        undrawn.Scene.Drawn = false;
        undrawn.Play(40);
        Assert.Equal(hash, StateHash.Compute(undrawn.Scene));
        Assert.NotEqual(picture, Picture(undrawn.Scene));

        undrawn.Scene.Drawn = true;
        undrawn.Play(0.1f);
        Assert.Equal(hashAfter, StateHash.Compute(undrawn.Scene));
        Assert.Equal(pictureAfter, Picture(undrawn.Scene));
    }

    /// <summary>Where every object is drawn, and the shape of every mesh drawn, as lines to compare.</summary>
    private static List<string> Picture(Scene scene)
    {
        var lines = new List<string>();
        foreach (var o in scene.Objects)
            if (o.ActiveInHierarchy) lines.Add($"{o.Name} {o.Transform.LocalToWorld}");
        foreach (var r in scene.ActiveComponents<MeshRenderer>())
            if (r.Mesh is { } m) lines.Add($"{r.Name} {Sum(m.Vertices)} {m.Triangles.Length}");
        return lines;
    }

    private static Vector3 Sum(ReadOnlySpan<Vector3> points)
    {
        var sum = Vector3.Zero;
        foreach (var p in points) sum += p;
        return sum;
    }
}
