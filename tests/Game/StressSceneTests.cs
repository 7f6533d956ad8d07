/*
 * Runs the stress scene without a display, once as a crowd of fighters and once as a digging walk.
 * Both tests build it through StressScene.Build, step it at 60 frames per second, and then read
 * the director's counters along with the state of the scene.
 */
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Level.Stress;
using Digsite.Game.Terrain;

namespace Digsite.Tests.Game;

public class StressSceneTests
{
    private static void Run(Scene scene, float seconds)
    {
        for (int i = 0; i < (int)(seconds * 60); i++) scene.Frame(1 / 60f);
    }

    [Fact]
    public void A_fighter_falls_every_few_seconds_and_a_new_one_keeps_the_crowd_at_its_size()
    {
        var scene = new Scene(3) { CatchComponentErrors = false };
        var director = StressScene.Build(scene, new StressSettings(Characters: 9, FieldColumns: 12, FieldRows: 12));
        // A walker without a Health component counts as living, because the pattern rejects only a
        // Health that is dead.
        int Living() => scene.Objects.Count(o => o.GetComponent<StressWalker>() is not null && o.GetComponent<Health>() is not { isDead: true });
        Assert.Equal(9, Living());
        // Half a second past the second interval, so two falls have happened and both replacements
        // are in.
        Run(scene, StressDirector.FallInterval * 2 + 0.5f);
        Assert.Equal(2, director.Falls);
        Assert.Equal(9, Living());
        // The first one's corpse is gone after its time; the second still lies there.
        Run(scene, Health.CorpseLifetime - 2f);
        // The second fighter fell about CorpseLifetime - 1.5 seconds ago, so its corpse has some
        // 1.5 seconds left and is the one extra walker.
        Assert.Equal(9 + 1, scene.Objects.Count(o => o.GetComponent<StressWalker>() is not null));
    }

    [Fact]
    public void The_digging_walk_digs_the_field_and_times_every_dig()
    {
        var scene = new Scene(1) { CatchComponentErrors = false };
        var director = StressScene.Build(scene, new StressSettings(Characters: 0, FieldColumns: 20, FieldRows: 20, Dig: true));
        var terrain = scene.FindComponent<DestructibleTerrain>()!;
        double before = Terrain.TerrainFixture.TotalArea(terrain);
        Run(scene, 6f);
        Assert.True(director.DigCount > 100, $"{director.DigCount} digs");
        Assert.True(Terrain.TerrainFixture.TotalArea(terrain) < before - 20, "the walk dug too little");
        // Only the first DigCount entries are read, as only those hold measured digs.
        Assert.All(director.DigMicroseconds.AsSpan(0, director.DigCount).ToArray(), t => Assert.True(t >= 0));
    }
}
