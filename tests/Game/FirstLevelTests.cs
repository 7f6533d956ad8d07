/*
 * Builds the real first level without a display and plays it, checking that the objects, tags and
 * references the game relies on are in place and work together. Load gives a test its own scene,
 * player and log capture; the test then advances frames, feeds the joystick or raises a trigger,
 * and ends by requiring an empty error log.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Players;
using Digsite.Game.Stacking;

namespace Digsite.Tests.Game;

public class FirstLevelTests
{
    /// <summary>
    /// The capture starts before the level is built, so errors from building count as well.
    /// Ownership passes to the caller, which has to dispose it.
    /// </summary>
    private static (Scene scene, Player player, LogCapture log) Load()
    {
        var log = new LogCapture();
        var scene = new Scene();
        FirstLevel.Build(scene);
        var player = scene.Find("Player")!.GetComponent<Player>()!;
        return (scene, player, log);
    }

    [Fact]
    public void The_level_holds_what_the_game_finds_by_tag_and_name()
    {
        var (scene, player, log) = Load();
        using var _ = log;
        // A frame of zero length lets the starts run, which the label texts below depend on,
        // without any time passing.
        scene.Frame(0f);

        Assert.Same(player.SceneObject, scene.FindWithTag("Player"));
        Assert.Single(scene.FindAllWithTag("Player"));
        Assert.NotNull(GameManager.Instance);
        Assert.Equal("0", CanvasManager.Instance!.rockBalanceText!.Value);
        Assert.Equal("0", CanvasManager.Instance.goldBalanceText!.Value);
        Assert.Equal("Lv. 54", player.levelText!.Value);
        Assert.False(player.kilic!.ActiveSelf);
        Assert.Same(player.Transform, player.cm!.Follow);
        var dummy = scene.FindWithTag("Enemy")!;
        Assert.Equal(1f, dummy.GetComponent<Health>()!.maxHealth);
        Assert.True(Vector3.Distance(dummy.Transform.Position, FirstLevel.PlayerStart) < 6f, "the dummy stands near the start");
        var gold = new List<Stackable>();
        scene.FindComponents(gold);
        Assert.Equal(FirstLevel.GoldPositions.Length, gold.Count);
        Assert.All(gold, g => Assert.True(g.GetComponent<BoxCollider>()!.IsTrigger));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_living_player_keeps_its_trigger_and_the_digging_tool_on_and_its_bones_off()
    {
        var (scene, player, log) = Load();
        using var _ = log;
        // A few frames are enough for a start or update that switches colliders in bulk to show
        // its effect. The tool's trigger must stay on while the ragdoll's bones stay off and
        // kinematic.
        scene.Run(3, GameFixture.Frame);

        Assert.True(player.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(player.deformer!.GetComponent<Collider>()!.Enabled, "the digging tool's trigger was switched off");
        Assert.Equal("Deformer", player.deformer.Tag);
        var hips = player.SceneObject.FindDescendant(Bones.Hips)!;
        Assert.False(hips.GetComponent<Collider>()!.Enabled);
        Assert.True(hips.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(player.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_joystick_walks_the_player_and_the_camera_follows()
    {
        var (scene, player, log) = Load();
        using var _ = log;
        scene.Input.Joystick.SetAxes(1f, 0f);
        scene.RunSeconds(1f);
        // The stick is released for a second so that the player stands still and the camera can
        // catch up before the two are compared.
        scene.Input.Joystick.SetAxes(0f, 0f);
        scene.RunSeconds(1f);

        float walked = player.Transform.Position.X - FirstLevel.PlayerStart.X;
        // The distance expected after one second is the square of the speed constant, so doubling
        // the constant makes the walk four times as long.
        Assert.Equal(PlayerTemplate.Speed * PlayerTemplate.Speed, walked, 1);
        var cam = Camera.Main(scene)!;
        PlayerMovementTests.AssertClose(player.Transform.Position + FirstLevel.CameraOffset, cam.Transform.Position, 0.05f);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_dummy_falls_at_the_tenth_swing_and_is_gone_three_seconds_later()
    {
        var (scene, player, log) = Load();
        using var _ = log;
        // The level starts with the pickaxe out; the swing starts from the settled digging pose.
        scene.RunSeconds(0.5f, GameFixture.Frame);
        Assert.True(player.deformer!.pickaxe!.ActiveSelf);
        var dummy = scene.FindWithTag("Enemy")!;
        var health = dummy.GetComponent<Health>()!;
        // Calls the player's trigger hook directly, so the fight starts without walking the player
        // into the dummy.
        GameFixture.Enter(player, dummy.GetComponent<BoxCollider>()!);
        Assert.True(player.kilic!.ActiveSelf);

        // The swing clip loops with its hit event once per pass.
        float swing = Clips.SwordSwing.Length;
        // Nine passes make nine hits. The dummy must still be alive with nine times the attack
        // damage gone, which places the death in the tenth pass and not before.
        scene.RunSeconds(swing * 9f);
        Assert.False(health.isDead);
        Assert.Equal(1f - 9 * Player.AttackDamage, health.health, 4);
        Assert.False(player.deformer.pickaxe.ActiveSelf, "the sword alone is in hand while fighting");
        scene.RunSeconds(swing);
        Assert.True(health.isDead);
        // A body that is no longer kinematic is moved by the simulation, so the corpse falls as a
        // ragdoll.
        Assert.False(dummy.FindDescendant(Bones.Hips)!.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Null(player.target);
        Assert.False(player.kilic.ActiveSelf);

        // The fight over, the pickaxe and the digging pose come back.
        scene.Run(1, GameFixture.Frame);
        Assert.True(player.deformer.pickaxe.ActiveSelf);
        Assert.Equal(1f, player.animator!.GetLayerWeight(AnimParams.ActionLayer));
        Assert.Equal(AnimParams.DigState, player.animator.GetInteger(AnimParams.State));

        // The lifetime is counted from the death, which lies inside the last swing, so a full
        // lifetime from here is enough to see the dummy destroyed.
        scene.RunSeconds(Health.CorpseLifetime);
        Assert.True(dummy.IsDestroyed);
        Assert.Empty(log.Errors);
    }
}
