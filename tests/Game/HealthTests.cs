/*
 * Checks what Health does to a character when it is hit, dies and is hit again. Each test adds a
 * character to a GameFixture, runs frames so that its components start, then calls TakeDamage.
 * Death switches components, colliders and bodies within the TakeDamage call, so those are checked
 * straight after it; the bar's fill, its facing and the removal of the corpse need further frames
 * first. Full health is 1, so damage reads as a fraction of it.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Players;

namespace Digsite.Tests.Game;

public class HealthTests
{
    [Fact]
    public void Three_quarter_hits_leave_it_alive_and_the_fourth_kills_at_exactly_zero()
    {
        var f = new GameFixture();
        var health = f.AddEnemy("Grunt", Vector3.Zero);
        f.Run();
        // Quarters are exact in binary: 1 - 3 * 0.25 is 0.25, and the next hit lands on exactly 0,
        // which is why health can be compared below without a tolerance.
        for (int i = 0; i < 3; i++) health.TakeDamage(0.25f);
        // The bar is read only after another frame, since it follows the health during the update
        // and not within TakeDamage.
        f.Run();
        Assert.False(health.isDead);
        Assert.Equal(0.25f, health.healthbarFill!.FillAmount, 5);

        health.TakeDamage(0.25f);

        Assert.Equal(0f, health.health);
        Assert.True(health.isDead);
        // Health switches itself off at death, together with its bar and the animator, which would
        // otherwise keep posing the bones.
        Assert.False(health.Enabled);
        Assert.False(health.canvas!.SceneObject.ActiveSelf);
        Assert.False(health.GetComponent<Animator>()!.Enabled);
    }

    [Fact]
    public void A_hit_leaving_a_sliver_changes_only_the_bar()
    {
        var f = new GameFixture();
        var health = f.AddEnemy("Grunt", Vector3.Zero);
        f.Run();
        // This leaves about 0.0001, so the test fails if death ever comes from a rounded or nearly
        // empty value instead of zero.
        health.TakeDamage(0.9999f);
        f.Run();
        Assert.False(health.isDead);
        Assert.True(health.Enabled);
        // A kinematic body shows that the ragdoll has not been released.
        Assert.True(health.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(health.health, health.healthbarFill!.FillAmount, 5);
    }

    [Fact]
    public void Ten_sword_hits_fell_a_character_of_full_health()
    {
        var f = new GameFixture();
        var health = f.AddEnemy("Dummy", Vector3.Zero);
        f.Run();
        // Repeated float subtraction can leave a rounding remainder, so the test pins the count of
        // hits: nine must not kill and the tenth must.
        for (int i = 0; i < 9; i++) health.TakeDamage(Player.AttackDamage);
        Assert.False(health.isDead);
        health.TakeDamage(Player.AttackDamage);
        Assert.True(health.isDead);
    }

    [Fact]
    public void The_bar_never_shows_a_negative_fill()
    {
        var f = new GameFixture();
        var health = f.AddEnemy("Grunt", Vector3.Zero);
        f.Run();
        health.health = -0.1f; // below zero without a death pass, as a scene could leave it
        f.Run();
        Assert.Equal(0f, health.healthbarFill!.FillAmount);
    }

    /// <summary>
    /// Follows two sets of colliders through start and death: the character's own box and those on
    /// the ragdoll bones swap over, while one on an object tagged Deformer is left alone both
    /// times.
    /// </summary>
    [Fact]
    public void Alive_only_the_own_colliders_are_on_and_dead_only_the_ragdoll_ones()
    {
        var f = new GameFixture();
        var health = f.AddEnemy("Grunt", Vector3.Zero);
        var tool = f.Scene.CreateObject("Tool", health.Transform);
        // The tag is what exempts this box. In the next test an untagged child's trigger is
        // switched off at start, while this one stays on.
        tool.Tag = "Deformer";
        var toolBox = tool.AddComponent(new BoxCollider { IsTrigger = true });
        var ownBox = health.GetComponent<BoxCollider>()!;
        var bone = GameFixture.Hips(health);
        var boneCollider = bone.GetComponent<Collider>()!;
        var boneBody = bone.GetComponent<RigidBody>()!;

        f.Run();
        Assert.True(ownBox.Enabled);
        Assert.False(boneCollider.Enabled);
        Assert.True(toolBox.Enabled);
        // While alive, the animation and not the physics moves the bones, so their bodies stay
        // kinematic; death releases both the bones and the root.
        Assert.True(boneBody.IsKinematic);
        Assert.True(health.GetComponent<RigidBody>()!.IsKinematic);

        toolBox.Enabled = false; // whatever state it has, death leaves it so
        health.TakeDamage(1f);

        Assert.False(ownBox.Enabled);
        Assert.True(boneCollider.Enabled);
        Assert.False(toolBox.Enabled);
        Assert.False(boneBody.IsKinematic);
        Assert.False(health.GetComponent<RigidBody>()!.IsKinematic);
    }

    /// <summary>
    /// Guards against caching the child colliders at start: death has to search the hierarchy as it
    /// stands at that moment.
    /// </summary>
    [Fact]
    public void Death_switches_what_is_in_the_hierarchy_then_not_what_was_there_at_start()
    {
        var f = new GameFixture();
        var health = f.AddEnemy("Grunt", Vector3.Zero);
        var leaving = f.Scene.CreateObject("Leaving", health.Transform);
        var leavingBox = leaving.AddComponent(new BoxCollider { IsTrigger = true });
        var hidden = f.Scene.CreateObject("Hidden", health.Transform);
        var hiddenBox = hidden.AddComponent(new BoxCollider { IsTrigger = true });
        f.Run();
        // Start has switched both triggers off, so one that is on after the death was switched by
        // the death itself.
        Assert.False(leavingBox.Enabled);
        Assert.False(hiddenBox.Enabled);

        // A piece stacked on the back since, one taken off, and one part hidden.
        var piece = f.Scene.CreateObject("Piece");
        var pieceBox = piece.AddComponent(new BoxCollider { IsTrigger = true });
        // Switched off by hand because the piece was not under the character at start; only the
        // death pass can turn it on again.
        pieceBox.Enabled = false;
        piece.Transform.SetParent(health.Transform);
        leaving.Transform.SetParent(null);
        hidden.SetActive(false);
        health.TakeDamage(1f);

        Assert.True(pieceBox.Enabled);
        // The detached box is no longer a child and the hidden one is inactive, so the death pass
        // skips both and they keep the state from start.
        Assert.False(leavingBox.Enabled);
        Assert.False(hiddenBox.Enabled);
    }

    [Fact]
    public void A_dead_enemy_is_destroyed_three_seconds_after_its_death()
    {
        var f = new GameFixture();
        var health = f.AddEnemy("Grunt", Vector3.Zero);
        f.Run();
        // Overkill counts as a normal death: 1 - 5 leaves -4, and the countdown starts as usual.
        health.TakeDamage(5f);
        f.RunSeconds(2.9f);
        Assert.False(health.SceneObject.IsDestroyed);
        // 2.9 + 0.15 gives 3.05 s, just past the three-second limit.
        f.RunSeconds(0.15f);
        Assert.True(health.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_dead_player_is_kept_with_movement_and_attack_switched_off()
    {
        var f = new GameFixture();
        var player = f.AddPlayer(speed: 2f);
        // The stick stays pushed throughout, so the player would go on walking if death did not
        // switch the movement off.
        f.Scene.Input.Joystick.SetAxes(1, 0);
        f.Run();
        var health = player.GetComponent<Health>()!;

        health.TakeDamage(2f);
        // Four seconds is longer than an enemy's corpse lasts, so the player's object has to be
        // spared on purpose.
        f.RunSeconds(4f);

        Assert.False(player.SceneObject.IsDestroyed);
        Assert.False(player.Enabled);
        Assert.False(player.GetComponent<PlayerMovement>()!.Enabled);
    }

    [Fact]
    public void Damage_to_the_dead_runs_the_death_again_and_moves_the_bodies_to_layer_ten()
    {
        var f = new GameFixture();
        var health = f.AddEnemy("Grunt", Vector3.Zero);
        f.Run();
        health.TakeDamage(1f);
        var bone = GameFixture.Hips(health);
        // The first death leaves the bones on layer 0; only a hit on a character already dead
        // moves them.
        Assert.Equal(0, bone.Layer);

        health.TakeDamage(0.5f);

        // Health is not clamped: 1 - 1 - 0.5 gives -0.5.
        Assert.Equal(-0.5f, health.health, 5);
        Assert.Equal(Health.DeadRagdollLayer, bone.Layer);
        Assert.Equal(Health.DeadRagdollLayer, health.SceneObject.Layer);
        // 3.1 s after both hits the object is gone, so a second death pass does not keep the
        // corpse from being removed.
        f.RunSeconds(3.1f);
        Assert.True(health.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_bar_turns_its_front_to_the_camera()
    {
        var f = new GameFixture();
        var health = f.AddEnemy("Grunt", Vector3.Zero);
        var cam = f.Scene.CreateObject("Camera", new Vector3(0, 12, -10));
        cam.AddComponent<Camera>();
        f.Run(3);
        // The canvas looks the same way as the line from the camera to it, away from the viewer,
        // which is how its readable side faces the camera.
        var expected = Vector3.Normalize(health.canvas!.Position - cam.Transform.Position);
        PlayerMovementTests.AssertClose(expected, health.canvas.Forward);
    }

    [Fact]
    public void Missing_health_bar_is_reported_with_the_object_name()
    {
        // A bare scene is used because the fixture's characters come with a health bar.
        var s = new Scene();
        var o = s.CreateObject("Broken");
        o.AddComponent<Animator>();
        o.AddComponent(new Health());
        // CatchComponentErrors is not set here, so the exception leaves Run and can be asserted.
        var e = Assert.Throws<InvalidOperationException>(() => s.Run(1, GameFixture.Frame));
        Assert.Contains("'Broken'", e.Message);
    }
}
