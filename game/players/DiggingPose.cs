using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Core;
using Digsite.Game.Terrain;

namespace Digsite.Game.Players;

/// <summary>
/// Keeps what the player holds and how it stands in line with what it does. The digging tool digs every
/// step whether shown or not; A and S only show and hide it, and the sword swing switches the action layer
/// on and off for itself. Every frame, before the animator runs: in a fight the swing plays with the sword
/// alone in hand (the "state" is cleared, or the digging pose would cut the looping swing short); out of a
/// fight with the tool shown, the digging pose comes back with the pickaxe; with it hidden, the layer rests.
/// </summary>
public sealed class DiggingPose : Component
{
    public Player? player;
    public RuntimeCircleClipper? tool;

    private Animator animator = null!;
    private Health? health;

    protected override void OnStart()
    {
        SetUp.Require(player, this, "a player");
        SetUp.Require(tool, this, "a digging tool");
        animator = SetUp.Require(player!.animator, this, "the player's animator");
        health = player.GetComponent<Health>();
    }

    protected override void OnUpdate()
    {
        if (health is not null && health.isDead) return;
        bool fighting = player!.target.Exists();
        bool digging = !fighting && tool!.IsShown;
        if (fighting || digging) animator.SetLayerWeight(AnimParams.ActionLayer, 1f);
        else animator.SetLayerWeight(AnimParams.ActionLayer, 0f);
        animator.SetInteger(AnimParams.State, digging ? AnimParams.DigState : 0);
        tool!.pickaxe?.SetActive(digging);
    }
}
