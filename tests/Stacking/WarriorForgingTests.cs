/*
 * Throws two gold pieces at a bare target with the game's own jump call and follows them to their
 * end: the landing, the hidden piece, the warrior and effect at the spawn point, and at last the
 * piece's destruction. SpendingFixture supplies the scene, the player and the spawn point, and the
 * test moves time on with Run and RunSeconds, so the checks depend on the order they stand in.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Stacking;
using Digsite.Tests.Game;
using Digsite.Tests.Stations;

namespace Digsite.Tests.Stacking;

public class WarriorForgingTests
{
    [Fact]
    public void Each_forging_jump_that_lands_adds_one_warrior_at_the_players_spawn_point_hides_the_piece_and_shows_the_effect_above()
    {
        var f = new SpendingFixture();
        // Thrown by no station at all, and not from the player's back: the landing alone forges.
        var target = f.Scene.CreateObject("Anvil", new Vector3(-4, 0, 2)).Transform;
        var low = f.Work.Game.AddGold(new Vector3(0, 1, 5));
        var high = f.Work.Game.AddGold(new Vector3(1, 1, 5));
        f.Run();
        low.StackToTargetWithJump(target, 0, 0.5f);
        high.StackToTargetWithJump(target, 2, 0.5f);

        // Stops at the first warrior. Both pieces were thrown in the same frame with the same 0.5,
        // so finding two warriors right after the loop also shows that they land together.
        for (int i = 0; i < 60 && f.Player.myWarriors.Count == 0; i++) f.Run();
        Assert.Equal(2, f.Player.myWarriors.Count);
        Assert.Equal([0, 1], f.Player.myWarriors.Select(w => w.index));
        Assert.All(f.Player.myWarriors, w => PlayerMovementTests.AssertClose(f.WarriorSpawnPoint.Position, w.Transform.Position, 0.1f));

        foreach (var piece in new[] { low, high })
        {
            Assert.False(piece.SceneObject.IsDestroyed);
            Assert.False(piece.SceneObject.ActiveSelf);
            Assert.Same(target, piece.Transform.Parent);
        }
        // These are local values under the target, which itself stands at (-4, 0, 2); world
        // numbers would differ.
        PlayerMovementTests.AssertClose(new Vector3(0, 1.6f, 0), high.Transform.LocalPosition);
        PlayerMovementTests.AssertClose(new Vector3(0.75f), high.Transform.LocalScale);
        PlayerMovementTests.AssertClose(new Vector3(0, 90, 0), high.Transform.LocalEulerAngles, 0.01f);

        var effects = f.WarriorSpawnPoint.Children.Where(c => c.SceneObject.Name == "SpawnEffect").ToList();
        Assert.Equal(2, effects.Count);
        foreach (var fx in effects)
        {
            PlayerMovementTests.AssertClose(new Vector3(0, 2, 0), fx.LocalPosition);
            PlayerMovementTests.AssertClose(new Vector3(2, 2, 2), fx.LocalScale);
            // The burst starts where the effect ends up, not at the spawn point's feet.
            var sparks = fx.SceneObject.GetComponent<ParticleEmitter>()!.Particles.ToArray();
            Assert.NotEmpty(sparks);
            Assert.InRange(sparks.Average(p => p.Position.Y), 1.5, 2.5);
        }

        // These 1.5 s also count towards HiddenPieceSeconds, which is why the later wait subtracts
        // them and adds 0.1 s of slack; change the two waits together.
        f.RunSeconds(1.5f);
        Assert.DoesNotContain(f.WarriorSpawnPoint.Children, c => c.SceneObject.Name == "SpawnEffect");
        Assert.Equal(2, f.Player.myWarriors.Count);

        // A hidden piece is never shown again; it goes, so a long game's forging leaves nothing behind.
        f.RunSeconds(Stackable.HiddenPieceSeconds - 1.5f + 0.1f);
        Assert.All(new[] { low, high }, p => Assert.True(p.SceneObject.IsDestroyed));
        Assert.Equal(2, f.Player.myWarriors.Count);
    }
}
