using Digsite.Engine;
using Digsite.Game.Combat;
using Digsite.Game.Core;

namespace Digsite.Game.Players;

// Melee: the player's box collider is the trigger volume that meets enemies. The first enemy in becomes
// the target; the attack clip's events deal the hits and end the swing.
public sealed partial class Player
{
    /// <summary>Damage of one sword hit: ten hits fell a character of full health 1.</summary>
    public const float AttackDamage = 0.11f;

    private bool HasTarget => target.Exists();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.Enemy || HasTarget) return;
        target = other.Transform;
        Transform.LookAt(target.Position);
        kilic!.SetActive(true);
        animator!.SetLayerWeight(AnimParams.ActionLayer, 1f);
        animator.SetTrigger(AnimParams.Attack);
    }

    // Any enemy leaving ends the attack, not only the target.
    protected override void OnTriggerLeave(Collider other)
    {
        if (other.Tag != Tags.Enemy) return;
        kilic!.SetActive(false);
        animator!.SetLayerWeight(AnimParams.ActionLayer, 0f);
        target = null;
    }

    /// <summary>The hit of the attack clip: the target takes <see cref="AttackDamage"/>. Nothing without a target.</summary>
    public void AnimAttackTrigger()
    {
        if (!HasTarget) return;
        GameSounds.Play(Scene, GameSounds.SwordSwing);
        TargetHealth()?.TakeDamage(AttackDamage);
    }

    /// <summary>
    /// The end of a swing. When the target is dead, drops it and switches the box collider off and on, so
    /// every enemy still inside enters again and the next one becomes the target. A living target keeps
    /// the attack going. The sword goes away with the target: idle means no sword, and a killed target
    /// leaves without a leave report, so nothing else would hide it.
    /// </summary>
    public void AnimEndTrigger()
    {
        if (!HasTarget) return;
        var health = TargetHealth();
        if (health is not null && health.Enabled && !health.isDead) return;
        target = null;
        kilic!.SetActive(false);
        var box = SetUp.RequireComponent<BoxCollider>(this);
        box.Enabled = false;
        box.Enabled = true;
        animator!.SetLayerWeight(AnimParams.ActionLayer, 0f);
    }

    private Health? TargetHealth() => target!.SceneObject.GetComponent<Health>();
}
