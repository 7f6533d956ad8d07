/*
 * Builds the whole first level and checks that its parts fit together: the size and place of the
 * fields, the wall and the enemy spawns, the walking paths between the stations, and the goal that
 * the guide picks. Level gives each test a fresh scene with its manager and player, and All
 * collects components from it. The path and guide tests change balances and pay openers, then run
 * frames, because both the walkable ground and the guide are brought up to date during the run.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Level.Areas;
using Digsite.Game.Players;
using Digsite.Game.Stations;
using Digsite.Game.Terrain;
using Digsite.Game.Workers;

namespace Digsite.Tests.Game;

/// <summary>The first level as a whole: its fields and wall, every station in reach, the guide toward the next goal.</summary>
public class LevelLayoutTests
{
    private static (Scene scene, GameManager gm, Player player) Level()
    {
        // The fixed seed makes every run build the same level.
        var scene = new Scene(seed: 2) { CatchComponentErrors = true };
        FirstLevel.Build(scene);
        scene.Run(2, GameFixture.Frame);
        return (scene, GameManager.Instance!, scene.FindWithTag(Tags.Player)!.GetComponent<Player>()!);
    }

    /// <summary>
    /// Takes at most one T per object, in the scene's own order, so a second component of that type
    /// on the same object would not be counted.
    /// </summary>
    private static List<T> All<T>(Scene scene) where T : class
    {
        var list = new List<T>();
        foreach (var o in scene.Objects)
            if (o.GetComponent<T>() is { } c) list.Add(c);
        return list;
    }

    [Fact]
    public void Beyond_a_wall_across_the_whole_level_lies_a_far_field_of_at_least_40_by_30_blocks_with_the_enemies_past_it()
    {
        var (scene, gm, _) = Level();
        var fields = All<DestructibleTerrain>(scene);
        Assert.Equal(2, fields.Count);
        // The wall's Z divides the level: exactly one of the two fields may lie beyond it.
        var far = Assert.Single(fields, f => f.Transform.Position.Z > FirstLevel.TutorialWallZ);
        Assert.True(far.resolutionX >= 40 && far.resolutionY >= 30, $"the far field is {far.resolutionX} x {far.resolutionY}");
        // One entry per cell, so the block array has to match the resolution in full.
        Assert.Equal(far.resolutionX * far.resolutionY, far.blocks.Length);
        // One hopper for both fields: the far field's clods fly into the start's.
        Assert.Single(scene.FindAllWithTag(Tags.Goal));

        var wall = gm.tutorialWall!;
        // Equal width and centre mean that the wall spans the play area from side to side and
        // leaves no gap to walk around.
        Assert.Equal(FirstLevel.PlayAreaSize.X, wall.GetComponent<BoxCollider>()!.Size.X, 3);
        Assert.Equal(FirstLevel.PlayAreaCentre.X, wall.Transform.Position.X, 3);
        var spawner = scene.FindComponent<Digsite.Game.Combat.EnemySpawner>()!;
        // The field runs from its origin along +Z for resolutionY * blockSize, so that sum is its
        // far edge, and every spawn point must lie past it.
        for (int i = 0; i < spawner.spawnPoint!.ChildCount; i++)
            Assert.True(spawner.spawnPoint.GetChild(i).Position.Z > far.Transform.Position.Z + far.resolutionY * far.blockSize, "enemies appear past the far field");
    }

    [Fact]
    public void Every_station_is_reachable_on_the_walkable_ground_from_the_start_once_its_opener_has_opened()
    {
        var (scene, gm, player) = Level();
        var openers = All<ConstructionOpener>(scene);
        Assert.Equal(3, openers.Count);
        var world = NavWorld.Of(scene);
        // One list serves every query, so the end of a path has to be read before the next
        // FindPath call.
        var corners = new List<Vector3>();
        void Reachable(Vector3 to, string what)
        {
            // A complete path is not enough on its own: its last corner must also lie within 0.5
            // of the target. The distance is taken on the ground plane, so the height of a marker
            // does not count.
            Assert.True(world.FindPath(FirstLevel.PlayerStart, to, corners) == NavPathStatus.Complete, $"{what} at {to} is cut off");
            Assert.True(Vector2.Distance(new(to.X, to.Z), new(corners[^1].X, corners[^1].Z)) < 0.5f, $"the way to {what} ends at {corners[^1]}");
        }
        // The openers' pads are tested first, before any building stands, since the player has to
        // reach them to pay.
        foreach (var o in openers) Reachable(o.Transform.GetChild(0).Position, o.Name);

        // Enough rock to pay for all three openers without digging.
        gm.UpdateRockBalance(10_000);
        foreach (var o in openers)
            while (!o.IsDestroyed && o.price > 0) o.DoAction(player);
        // The buildings' footprints come up with them; the walkable ground is baked again in the next step.
        scene.Run(3, GameFixture.Frame);
        // The paths below mean something only when every building is really up, because its
        // footprint is then part of the ground.
        Assert.All(openers, o => Assert.True(o.targetRootObject!.ActiveSelf));

        // The targets are spots where the player stands, not the objects' centres: 2 in front of
        // the kiosk, 0.4 of the marker's diameter from the Inhibitor's centre, and 0.9 beside each
        // gold slot.
        Reachable(scene.FindComponent<UpgradeMachine>()!.Transform.Position + new Vector3(0f, 0f, -2f), "the kiosk");
        Reachable(CombatArea.InhibitorPosition + new Vector3(0f, 0f, -InhibitorSite.MarkerDiameter * 0.4f), "the Inhibitor's pad");
        Reachable(StationsArea.ForgeZone, "the forge's pad");
        Reachable(StationsArea.StorehouseZone, "the store's pad");
        foreach (var slot in gm.mineControllers[0].goldPoints!.points) Reachable(slot.Transform.Position + new Vector3(0.9f, 0f, 0f), "a gold slot");
        var from = gm.workerSpawnPoint!.Position;
        // Workers set out from their own spawn point, so the mine and drill stops are tested from
        // there and not from the player's start.
        foreach (var stop in gm.mineControllers.Select(m => m.stopPoint!).Concat(gm.drillControllers.Select(d => d.stopPoint!)))
            Assert.True(world.FindPath(from, stop.Position, corners) == NavPathStatus.Complete, $"{stop.SceneObject.Parent} is cut off from the workers");
        // And the enemies' way in, once the wall is down.
        var spawn = scene.FindComponent<Digsite.Game.Combat.EnemySpawner>()!.spawnPoint!.GetChild(0).Position;
        Assert.True(world.FindPath(spawn, gm.warriorWaitingPoints[0].Transform.Position, corners) == NavPathStatus.Complete);
    }

    [Fact]
    public void The_guide_points_at_the_next_goal_the_player_can_act_on_and_hides_when_it_is_near()
    {
        var (scene, gm, player) = Level();
        var guide = scene.FindComponent<GoalGuide>()!;
        // With the starting balances no goal can be acted on, so there is no current goal and the
        // arrow is hidden.
        Assert.Null(guide.Current);
        Assert.False(guide.arrow!.SceneObject.ActiveSelf);

        // The rock for the mine: the arrow lies between the player and the mine opener's pad.
        gm.UpdateRockBalance(Pacing.MinePrice);
        player.Transform.Position = new Vector3(-8f, 0f, -20f);
        scene.Frame(GameFixture.Frame);
        Assert.Equal("Gold mine", guide.Current!.Label);
        var toPad = Vector3.Normalize((WorkArea.MineZone - player.Transform.Position) with { Y = 0 });
        var toArrow = Vector3.Normalize((guide.arrow.Position - player.Transform.Position) with { Y = 0 });
        // Both directions are flattened to the ground and have length 1, so their dot product is
        // the cosine of the angle between them; 0.99 allows about 8 degrees.
        Assert.True(Vector3.Dot(toPad, toArrow) > 0.99f);
        Assert.Equal("Gold mine", guide.label!.Value);

        // Near the pad the player sees it: no arrow.
        player.Transform.Position = WorkArea.MineZone + new Vector3(-4f, 0f, 0f);
        scene.Frame(GameFixture.Frame);
        // The mine can still be paid for here; the guide goes quiet only because the pad is 4
        // away.
        Assert.Null(guide.Current);

        // Once the mine is open, gold on the back points to the kiosk.
        var mineOpener = All<ConstructionOpener>(scene).Single(o => o.price == Pacing.MinePrice);
        while (!mineOpener.IsDestroyed && mineOpener.price > 0) mineOpener.DoAction(player);
        // The mine has to be open first: the same gold now makes the kiosk the next goal.
        gm.UpdateGoldBalance(UpgradeMachine.Price);
        scene.Frame(GameFixture.Frame);
        Assert.Equal("Workers", guide.Current!.Label);
    }
}
