using Digsite.Engine;
using Digsite.Game.Players;

namespace Digsite.Game.Level;

/// <summary>
/// Stands in for the attack clip until the character rig brings one: while the attack layer is on it
/// swings the sword and calls the hit and end events of a 0.6 s swing, as the clip's events would.
/// </summary>
public sealed class PlaceholderSwing : Component
{
    public const float SwingTime = 0.6f;
    public const float HitTime = 0.3f;

    private Player player = null!;
    private float clock;
    private bool hitDone;

    protected override void OnStart() => player = GetComponent<Player>()!;

    protected override void OnUpdate()
    {
        var animator = player.animator!;
        if (!player.Enabled || animator.GetLayerWeight(1) < 0.5f)
        {
            clock = 0f;
            hitDone = false;
            return;
        }
        animator.ResetTrigger("attack");
        clock += Time.DeltaTime;
        float t = clock / SwingTime;
        player.kilic!.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, -60f + 120f * MathUtil.Clamp01(t), 0);
        if (!hitDone && clock >= HitTime)
        {
            hitDone = true;
            player.AnimAttackTrigger();
        }
        if (clock >= SwingTime)
        {
            clock = 0f;
            hitDone = false;
            player.AnimEndTrigger();
        }
    }
}
