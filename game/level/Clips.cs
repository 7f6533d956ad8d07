/*
 * Builds the keyframed clips for the humanoid and the drill machine, and the state machines that
 * choose and blend them by parameter. Each clip and controller sits in a Lazy behind a public
 * property: the first read builds it, and reading a controller pulls in the clips its states use.
 * The humanoid controllers come from one builder and differ in name and attack clip, while the
 * drill machine has a builder of its own. Some clips also carry timed events that name a method to
 * call, so when the keys of a strike are retimed, its event must move with them.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using static Digsite.Game.Core.AnimParams;
using static Digsite.Game.Level.Bones;

namespace Digsite.Game.Level;

/// <summary>
/// The characters' clips and animator set-ups, built once and shared by every rig.
/// Angles are local Euler degrees on the humanoid of <see cref="Rigs"/>, whose bones rest unrotated:
/// on a limb that hangs down, negative x swings it forward; on the spine, positive x leans forward;
/// on the left arm negative z lifts it outward, on the right arm positive z.
/// </summary>
public static class Clips
{
    /// <summary>
    /// Hip keys are written as this height plus an offset, so a crouch of 12 cm is H - 0.12f and
    /// the clips follow if the rig's hip height changes. The later keys of the death clip are plain
    /// heights instead, because there the body ends near the ground.
    /// </summary>
    private const float H = Rigs.HipHeight;

    /// <summary>
    /// A rotation key: the time in seconds, then degrees about x, y and z. With y and z left out it
    /// is a pure forward or backward swing, so K(1, 2) means 2 degrees about x at one second.
    /// </summary>
    private static (float, Vector3) K(float t, float x, float y = 0, float z = 0) => (t, new Vector3(x, y, z));
    /// <summary>
    /// A position key. It gives the same tuple as K but has no defaults, so a hip key cannot
    /// silently lose its height and drop the body to 0.
    /// </summary>
    private static (float, Vector3) P(float t, float x, float y, float z) => (t, new Vector3(x, y, z));

    // ---- clips ----

    private static readonly Lazy<AnimationClip> idle = new(() => new AnimationClip("Idle", 2f, true)
        .Move(Hips, P(0, 0, H, 0), P(1, 0, H - 0.012f, 0), P(2, 0, H, 0))
        .Rotate(Spine, K(0, 0), K(1, 2), K(2, 0))
        .Rotate(Chest, K(0, 0), K(1, -1.5f), K(2, 0))
        .Rotate(Head, K(0, 0, 0), K(0.7f, 3, 5), K(1.4f, 2, -4), K(2, 0, 0))
        .Rotate(UpperArmL, K(0, 2, 0, -6), K(1, 0, 0, -8), K(2, 2, 0, -6))
        .Rotate(UpperArmR, K(0, 2, 0, 6), K(1, 0, 0, 8), K(2, 2, 0, 6))
        .Rotate(LowerArmL, K(0, -12), K(1, -15), K(2, -12))
        .Rotate(LowerArmR, K(0, -12), K(1, -15), K(2, -12))
        .Rotate(HandL, K(0, 0))
        .Rotate(HandR, K(0, 0))
        .Rotate(UpperLegL, K(0, -2, 0, -3), K(1, -3, 0, -3), K(2, -2, 0, -3))
        .Rotate(UpperLegR, K(0, -2, 0, 3), K(1, -3, 0, 3), K(2, -2, 0, 3))
        .Rotate(LowerLegL, K(0, 3), K(1, 5), K(2, 3))
        .Rotate(LowerLegR, K(0, 3), K(1, 5), K(2, 3))
        .Rotate(FootL, K(0, -1))
        .Rotate(FootR, K(0, -1)));

    /// <summary>
    /// Two strides in 0.6 s. The right limbs repeat the left ones half a cycle (0.3 s) later: the
    /// left thigh is at -45 at 0 and the right one at 0.3. Each arm swings against the leg on its
    /// side, and the hips dip once per stride, at 0.15 and 0.45. The chest turns against the hips,
    /// and the head's -8 nearly cancels the spine's lean of 10. A change to one side needs the same
    /// change on the other, shifted by 0.3, and the last key must equal the first or the loop
    /// jumps.
    /// </summary>
    private static readonly Lazy<AnimationClip> run = new(() => new AnimationClip("Run", 0.6f, true)
        .Move(Hips, P(0, 0, H - 0.02f, 0), P(0.15f, 0, H - 0.07f, 0), P(0.3f, 0, H - 0.02f, 0), P(0.45f, 0, H - 0.07f, 0), P(0.6f, 0, H - 0.02f, 0))
        .Rotate(Hips, K(0, 0, 6), K(0.3f, 0, -6), K(0.6f, 0, 6))
        .Rotate(Spine, K(0, 10), K(0.15f, 12), K(0.3f, 10), K(0.45f, 12), K(0.6f, 10))
        .Rotate(Chest, K(0, 0, -9), K(0.3f, 0, 9), K(0.6f, 0, -9))
        .Rotate(Head, K(0, -8), K(0.6f, -8))
        .Rotate(UpperArmL, K(0, 40, 0, -8), K(0.15f, 0, 0, -8), K(0.3f, -50, 0, -8), K(0.45f, 0, 0, -8), K(0.6f, 40, 0, -8))
        .Rotate(UpperArmR, K(0, -50, 0, 8), K(0.15f, 0, 0, 8), K(0.3f, 40, 0, 8), K(0.45f, 0, 0, 8), K(0.6f, -50, 0, 8))
        .Rotate(LowerArmL, K(0, -60), K(0.3f, -85), K(0.6f, -60))
        .Rotate(LowerArmR, K(0, -85), K(0.3f, -60), K(0.6f, -85))
        .Rotate(HandL, K(0, 0))
        .Rotate(HandR, K(0, 0))
        .Rotate(UpperLegL, K(0, -45), K(0.15f, -12), K(0.3f, 35), K(0.45f, -5), K(0.6f, -45))
        .Rotate(LowerLegL, K(0, 15), K(0.15f, 20), K(0.3f, 35), K(0.45f, 100), K(0.6f, 15))
        .Rotate(FootL, K(0, -10), K(0.3f, 25), K(0.6f, -10))
        .Rotate(UpperLegR, K(0, 35), K(0.15f, -5), K(0.3f, -45), K(0.45f, -12), K(0.6f, 35))
        .Rotate(LowerLegR, K(0, 35), K(0.15f, 100), K(0.3f, 15), K(0.45f, 20), K(0.6f, 35))
        .Rotate(FootR, K(0, 25), K(0.3f, -10), K(0.6f, 25)));

    /// <summary>The player's sword swing, looping while the attack layer is on: the hit, then the end of the swing.</summary>
    private static readonly Lazy<AnimationClip> swordSwing = new(() => new AnimationClip("SwordSwing", 0.8f, true)
        .Rotate(Spine, K(0, 5), K(0.25f, -5), K(0.45f, 15), K(0.8f, 5))
        .Rotate(Chest, K(0, 0, 0), K(0.25f, 0, 28), K(0.45f, 0, -25), K(0.6f, 0, -15), K(0.8f, 0, 0))
        .Rotate(UpperArmR, K(0, -40, 0, 15), K(0.25f, -160, 0, 25), K(0.45f, -30, 0, -15), K(0.6f, -20, 0, -5), K(0.8f, -40, 0, 15))
        .Rotate(LowerArmR, K(0, -40), K(0.25f, -80), K(0.45f, -10), K(0.6f, -20), K(0.8f, -40))
        .Rotate(HandR, K(0, 0), K(0.25f, 30), K(0.45f, 50), K(0.6f, 30), K(0.8f, 0))
        .Rotate(UpperArmL, K(0, -35, 0, -20), K(0.45f, -25, 0, -30), K(0.8f, -35, 0, -20))
        .Rotate(LowerArmL, K(0, -60), K(0.8f, -60))
        .Event(0.45f, Methods.AnimAttackTrigger)
        .Event(0.78f, Methods.AnimEndTrigger));

    /// <summary>An enemy's two-handed claw, hitting at its lowest point.</summary>
    private static readonly Lazy<AnimationClip> enemyAttack = new(() => new AnimationClip("EnemyAttack", 0.45f, false)
        .Rotate(Chest, K(0, 0), K(0.15f, -10), K(0.25f, 20), K(0.45f, 0))
        .Rotate(Head, K(0, 0), K(0.25f, -10), K(0.45f, 0))
        .Rotate(UpperArmL, K(0, -20, 0, -15), K(0.15f, -150, 0, -15), K(0.25f, -40, 0, -10), K(0.45f, -10, 0, -8))
        .Rotate(UpperArmR, K(0, -20, 0, 15), K(0.15f, -150, 0, 15), K(0.25f, -40, 0, 10), K(0.45f, -10, 0, 8))
        .Rotate(LowerArmL, K(0, -20), K(0.15f, -60), K(0.25f, -5), K(0.45f, -15))
        .Rotate(LowerArmR, K(0, -20), K(0.15f, -60), K(0.25f, -5), K(0.45f, -15))
        .Event(0.25f, Methods.DamagePlayer));

    /// <summary>A warrior's quick diagonal cut, short enough to finish before its next attack.</summary>
    private static readonly Lazy<AnimationClip> warriorAttack = new(() => new AnimationClip("WarriorAttack", 0.35f, false)
        .Rotate(Spine, K(0, 3), K(0.12f, -5), K(0.18f, 12), K(0.35f, 3))
        .Rotate(Chest, K(0, 0, 0), K(0.12f, 0, 22), K(0.18f, 0, -20), K(0.35f, 0, 0))
        .Rotate(UpperArmR, K(0, -30, 0, 10), K(0.12f, -140, 0, 30), K(0.18f, -40, 0, -10), K(0.35f, -30, 0, 10))
        .Rotate(LowerArmR, K(0, -30), K(0.12f, -70), K(0.18f, -10), K(0.35f, -30))
        .Rotate(HandR, K(0, 0), K(0.12f, 20), K(0.18f, 50), K(0.35f, 0))
        .Rotate(UpperArmL, K(0, -30, 0, -20), K(0.35f, -30, 0, -20))
        .Rotate(LowerArmL, K(0, -70), K(0.35f, -70))
        .Event(0.18f, Methods.DamagePlayer));

    /// <summary>Digging with the pickaxe ("state" 1): an overhead strike into the ground in front.</summary>
    private static readonly Lazy<AnimationClip> dig = new(() => new AnimationClip("Dig", 0.8f, true)
        .Rotate(Spine, K(0, -5), K(0.4f, 25), K(0.55f, 25), K(0.8f, -5))
        .Rotate(Chest, K(0, -5), K(0.4f, 15), K(0.8f, -5))
        .Rotate(Head, K(0, -10), K(0.4f, 10), K(0.8f, -10))
        .Rotate(UpperArmR, K(0, -160, 0, -15), K(0.4f, -50, 0, -20), K(0.55f, -45, 0, -20), K(0.8f, -160, 0, -15))
        .Rotate(UpperArmL, K(0, -160, 0, 15), K(0.4f, -50, 0, 20), K(0.55f, -45, 0, 20), K(0.8f, -160, 0, 15))
        .Rotate(LowerArmR, K(0, -30), K(0.4f, -10), K(0.8f, -30))
        .Rotate(LowerArmL, K(0, -30), K(0.4f, -10), K(0.8f, -30))
        .Rotate(HandR, K(0, 20), K(0.4f, 60), K(0.8f, 20)));

    /// <summary>Mining at a gold mine ("state" 2): crouched, swinging the pickaxe at the rock face.</summary>
    private static readonly Lazy<AnimationClip> mine = new(() => new AnimationClip("Mine", 0.9f, true)
        .Move(Hips, P(0, 0, H - 0.12f, 0), P(0.45f, 0, H - 0.14f, 0), P(0.9f, 0, H - 0.12f, 0))
        .Rotate(UpperLegL, K(0, -35, 0, -8)).Rotate(LowerLegL, K(0, 55)).Rotate(FootL, K(0, -20))
        .Rotate(UpperLegR, K(0, -15, 0, 8)).Rotate(LowerLegR, K(0, 35)).Rotate(FootR, K(0, -20))
        .Rotate(Spine, K(0, 15), K(0.45f, 25), K(0.9f, 15))
        .Rotate(Chest, K(0, 0, 10), K(0.45f, 5, -10), K(0.9f, 0, 10))
        .Rotate(UpperArmR, K(0, -130, 0, -15), K(0.45f, -60, 0, -20), K(0.9f, -130, 0, -15))
        .Rotate(UpperArmL, K(0, -130, 0, 15), K(0.45f, -60, 0, 20), K(0.9f, -130, 0, 15))
        .Rotate(LowerArmR, K(0, -40), K(0.45f, -15), K(0.9f, -40))
        .Rotate(LowerArmL, K(0, -40), K(0.45f, -15), K(0.9f, -40))
        .Rotate(HandR, K(0, 10), K(0.45f, 50), K(0.9f, 10)));

    /// <summary>Working the drill ("state" 5): braced legs, hands on the handles, shaken by the machine.</summary>
    private static readonly Lazy<AnimationClip> drilling = new(() => new AnimationClip("Drilling", 0.5f, true)
        .Move(Hips, P(0, 0, H - 0.06f, 0), P(0.125f, 0, H - 0.07f, 0), P(0.25f, 0, H - 0.055f, 0), P(0.375f, 0, H - 0.07f, 0), P(0.5f, 0, H - 0.06f, 0))
        .Rotate(UpperLegL, K(0, -15, 0, -10)).Rotate(LowerLegL, K(0, 25)).Rotate(FootL, K(0, -10))
        .Rotate(UpperLegR, K(0, -15, 0, 10)).Rotate(LowerLegR, K(0, 25)).Rotate(FootR, K(0, -10))
        .Rotate(Spine, K(0, 10), K(0.125f, 12), K(0.25f, 9), K(0.375f, 12), K(0.5f, 10))
        .Rotate(Chest, K(0, 0, 2), K(0.25f, 0, -2), K(0.5f, 0, 2))
        .Rotate(Head, K(0, 5), K(0.125f, 7), K(0.25f, 4), K(0.375f, 7), K(0.5f, 5))
        .Rotate(UpperArmL, K(0, -60, 0, 10), K(0.125f, -63, 0, 11), K(0.25f, -58, 0, 9), K(0.375f, -63, 0, 11), K(0.5f, -60, 0, 10))
        .Rotate(UpperArmR, K(0, -60, 0, -10), K(0.125f, -57, 0, -11), K(0.25f, -62, 0, -9), K(0.375f, -57, 0, -11), K(0.5f, -60, 0, -10))
        .Rotate(LowerArmL, K(0, -50), K(0.25f, -54), K(0.5f, -50))
        .Rotate(LowerArmR, K(0, -54), K(0.25f, -50), K(0.5f, -54)));

    /// <summary>Falling on the back; holds the last pose.</summary>
    private static readonly Lazy<AnimationClip> death = new(() => new AnimationClip("Death", 0.9f, false)
        .Move(Hips, P(0, 0, H, 0), P(0.5f, 0, 0.35f, -0.3f), P(0.9f, 0, 0.18f, -0.45f))
        .Rotate(Hips, K(0, 0), K(0.5f, -50), K(0.9f, -85))
        .Rotate(Spine, K(0, 0), K(0.9f, -10))
        .Rotate(Head, K(0, 0), K(0.5f, -20), K(0.9f, 10))
        .Rotate(UpperArmL, K(0, 0, 0, -5), K(0.5f, -20, 0, -50), K(0.9f, -10, 0, -70))
        .Rotate(UpperArmR, K(0, 0, 0, 5), K(0.5f, -20, 0, 50), K(0.9f, -10, 0, 70))
        .Rotate(LowerArmL, K(0, -10), K(0.9f, -20))
        .Rotate(LowerArmR, K(0, -10), K(0.9f, -20))
        .Rotate(UpperLegL, K(0, 0), K(0.5f, 40), K(0.9f, 80))
        .Rotate(UpperLegR, K(0, 0), K(0.5f, 30), K(0.9f, 75))
        .Rotate(LowerLegL, K(0, 0), K(0.5f, 40), K(0.9f, 10))
        .Rotate(LowerLegR, K(0, 0), K(0.5f, 45), K(0.9f, 15))
        .Rotate(FootL, K(0, 0), K(0.9f, 30))
        .Rotate(FootR, K(0, 0), K(0.9f, 30)));

    /// <summary>The level-up cheer: crouch, jump with both arms up, land; its end calls "LevelUpStop".</summary>
    private static readonly Lazy<AnimationClip> levelUp = new(() => new AnimationClip("LevelUp", 1.2f, false)
        .Move(Hips, P(0, 0, H, 0), P(0.2f, 0, H - 0.12f, 0), P(0.45f, 0, H + 0.25f, 0), P(0.7f, 0, H, 0), P(0.85f, 0, H - 0.06f, 0), P(1.2f, 0, H, 0))
        .Rotate(UpperLegL, K(0, 0), K(0.2f, -40), K(0.45f, 10), K(0.7f, 0), K(0.85f, -20), K(1.2f, 0))
        .Rotate(UpperLegR, K(0, 0), K(0.2f, -40), K(0.45f, 10), K(0.7f, 0), K(0.85f, -20), K(1.2f, 0))
        .Rotate(LowerLegL, K(0, 0), K(0.2f, 60), K(0.45f, 5), K(0.7f, 0), K(0.85f, 35), K(1.2f, 0))
        .Rotate(LowerLegR, K(0, 0), K(0.2f, 60), K(0.45f, 5), K(0.7f, 0), K(0.85f, 35), K(1.2f, 0))
        .Rotate(FootL, K(0, 0), K(0.2f, -20), K(0.45f, 30), K(0.7f, 0), K(0.85f, -15), K(1.2f, 0))
        .Rotate(FootR, K(0, 0), K(0.2f, -20), K(0.45f, 30), K(0.7f, 0), K(0.85f, -15), K(1.2f, 0))
        .Rotate(UpperArmL, K(0, 0, 0, -5), K(0.2f, 20, 0, -20), K(0.45f, 0, 0, -155), K(0.9f, 0, 0, -155), K(1.2f, 0, 0, -5))
        .Rotate(UpperArmR, K(0, 0, 0, 5), K(0.2f, 20, 0, 20), K(0.45f, 0, 0, 155), K(0.9f, 0, 0, 155), K(1.2f, 0, 0, 5))
        .Rotate(LowerArmL, K(0, 0), K(0.2f, -30), K(0.45f, -10), K(0.9f, -10), K(1.2f, 0))
        .Rotate(LowerArmR, K(0, 0), K(0.2f, -30), K(0.45f, -10), K(0.9f, -10), K(1.2f, 0))
        .Rotate(Chest, K(0, 0), K(0.2f, 10), K(0.45f, -12), K(0.9f, -12), K(1.2f, 0))
        .Rotate(Head, K(0, 0), K(0.2f, 10), K(0.45f, -20), K(0.9f, -20), K(1.2f, 0))
        .Event(1.2f, Methods.LevelUpStop));

    /// <summary>
    /// One key per track simply holds the pose. The head rests exactly where DrillSpin starts, so
    /// the blend between the two does not shift it.
    /// </summary>
    private static readonly Lazy<AnimationClip> drillIdle = new(() => new AnimationClip("DrillIdle", 1f, true)
        .Rotate(DrillBit, K(0, 0))
        .Move(DrillHead, P(0, 0.2f, 1.6f, 0)));

    /// <summary>
    /// The full turn is cut into three steps of 120 degrees, at about 0.133 s and 0.267 s, so each
    /// step stays under half a turn and its direction is clear. As orientations 0 and 360 are the
    /// same, so the keys between them are what describe the turn. At 0.4 s a turn the bit makes 2.5
    /// turns a second, while the head jerks back 0.03 twice per turn.
    /// </summary>
    private static readonly Lazy<AnimationClip> drillSpin = new(() => new AnimationClip("DrillSpin", 0.4f, true)
        .Rotate(DrillBit, K(0, 0, 0), K(0.4f / 3, 0, 120), K(0.8f / 3, 0, 240), K(0.4f, 0, 360))
        .Move(DrillHead, P(0, 0.2f, 1.6f, 0), P(0.1f, 0.2f, 1.57f, 0), P(0.2f, 0.2f, 1.6f, 0), P(0.3f, 0.2f, 1.57f, 0), P(0.4f, 0.2f, 1.6f, 0)));

    /// <summary>
    /// The lambda runs on the first read only, and Lazy's default mode lets just one thread run it.
    /// If it throws, the exception is kept and thrown again on later reads.
    /// </summary>
    public static AnimationClip Idle => idle.Value;
    public static AnimationClip Run => run.Value;
    /// <summary>
    /// The only attack clip that loops, which Humanoid checks to choose how the attack ends. The
    /// hit falls at 0.45 s of each pass, on the forward end of the chest's turn, and the end event
    /// at 0.78 s, just before the wrap at 0.8.
    /// </summary>
    public static AnimationClip SwordSwing => swordSwing.Value;
    public static AnimationClip EnemyAttack => enemyAttack.Value;
    /// <summary>
    /// The hit comes 0.18 s in, about halfway, on the same time as the keys where the arm has come
    /// down.
    /// </summary>
    public static AnimationClip WarriorAttack => warriorAttack.Value;
    /// <summary>
    /// Keys no hip or leg bone, so layer 0 goes on driving the legs during a dig.
    /// </summary>
    public static AnimationClip Dig => dig.Value;
    /// <summary>
    /// Unlike Dig, this keys the hips and both legs too, so the crouch replaces the stance of layer
    /// 0. Drilling does the same.
    /// </summary>
    public static AnimationClip Mine => mine.Value;
    public static AnimationClip Drilling => drilling.Value;
    public static AnimationClip Death => death.Value;
    /// <summary>
    /// Not called LevelUp, because a member of that name would hide the trigger parameter imported
    /// from AnimParams that Humanoid uses.
    /// </summary>
    public static AnimationClip LevelUpCheer => levelUp.Value;
    public static AnimationClip DrillIdle => drillIdle.Value;
    public static AnimationClip DrillSpin => drillSpin.Value;

    // ---- controllers ----

    private static readonly Lazy<AnimatorController> player = new(() => Humanoid("Player", SwordSwing));
    /// <summary>
    /// The clip property is read inside the lambda, not while the class initialises, so the order
    /// of these fields does not matter.
    /// </summary>
    private static readonly Lazy<AnimatorController> enemy = new(() => Humanoid("Enemy", EnemyAttack));
    private static readonly Lazy<AnimatorController> warrior = new(() => Humanoid("Warrior", WarriorAttack));
    /// <summary>
    /// Null leaves out the attack state; the three work poses are still built.
    /// </summary>
    private static readonly Lazy<AnimatorController> worker = new(() => Humanoid("Worker", null));
    private static readonly Lazy<AnimatorController> drillMachine = new(BuildDrillMachine);

    /// <summary>The player: the sword swing loops on the action layer for as long as the layer stays on.</summary>
    public static AnimatorController Player => player.Value;
    public static AnimatorController Enemy => enemy.Value;
    public static AnimatorController Warrior => warrior.Value;
    public static AnimatorController Worker => worker.Value;
    public static AnimatorController DrillMachine => drillMachine.Value;

    /// <summary>
    /// Layer 0 ("Base"): idle and run blended by "speed" (run in full from 1 up), "dead" to the fall and
    /// "levelUp" to the cheer. Layer 1 ("Action", weight 0 until the game turns it on): "attack" starts the
    /// attack from any state, and "state" 1, 2 and 5 pick the dig, mine and drill poses. The action clips
    /// animate only the bones they need, so a sword swing leaves the legs running.
    /// </summary>
    private static AnimatorController Humanoid(string name, AnimationClip? attack)
    {
        // Each humanoid declares the same five parameters, even the worker without an attack, so
        // the transitions below can name them whatever the kind.
        var c = new AnimatorController(name).AddFloat(Speed).AddInt(State).AddTrigger(Attack).AddTrigger(Dead).AddTrigger(LevelUp);

        // Must be added before "Action": layers are numbered in the order they are added.
        var baseLayer = c.AddLayer("Base");
        // At a speed of 0.5 the pose is half idle and half run. No start state is named in this
        // method, so keep this one first in its layer.
        var locomotion = baseLayer.AddState("Locomotion", new BlendTree1D(Speed, (0f, Idle), (1f, Run)));
        var dead = baseLayer.AddState("Dead", Death);
        var cheer = baseLayer.AddState("LevelUp", LevelUpCheer);
        // Starting from any state lets the fall cut into running or a cheer alike, with no
        // transition per state.
        baseLayer.AnyState.To(dead, 0.2f).WhenTrigger(Dead);
        baseLayer.AnyState.To(cheer, 0.15f).WhenTrigger(LevelUp);
        // Exit time is a fraction of the clip, so 1 means the whole 1.2 s. The cheer's LevelUpStop
        // event sits at that very end, and leaving earlier could skip it.
        cheer.To(locomotion, 0.25f).AfterExitTime(1f);

        var action = c.AddLayer("Action", 0f);
        // Has no clip, so it poses nothing and layer 0 shows through. It is also the hub: each
        // work pose is entered from here and returns here.
        var empty = action.AddState("Empty");
        if (attack is not null)
        {
            var strike = action.AddState("Attack", attack);
            // AllowSelf lets a new trigger restart a strike that is still playing; without it, an
            // attack asked for during the previous one would not start afresh.
            action.AnyState.To(strike, 0.05f).WhenTrigger(Attack).AllowSelf();
            // A looping attack needs both conditions to leave: a pass played out and a "state"
            // other than 0. If "state" becomes 1 in mid-swing, the swing finishes, fades to Empty
            // in 0.1 s and the dig follows from there; at 0 it keeps swinging. A one-shot attack
            // leaves after its single pass, whatever "state" is.
            if (attack.Loop) strike.To(empty, 0.1f).AfterExitTime(1f).WhenInt(State, ConditionMode.NotEqual, 0);
            else strike.To(empty, 0.1f).AfterExitTime(1f);
        }
        // One row per work pose. A "state" value with no row, such as 0, leaves the layer in
        // Empty.
        foreach (var (stateName, value, clip) in new[] { ("Dig", DigState, Dig), ("Mine", MineState, Mine), ("Drill", DrillState, Drilling) })
        {
            var work = action.AddState(stateName, clip);
            // Entered from Empty only, so going from dig to mine passes through it: two blends of
            // 0.2 s.
            empty.To(work, 0.2f).WhenInt(State, ConditionMode.Equals, value);
            // Tests for "not this value" rather than for 0, so a direct change from 1 to 2 also
            // leaves the dig; a test for 0 would hold it there.
            work.To(empty, 0.2f).WhenInt(State, ConditionMode.NotEqual, value);
        }
        return c;
    }

    /// <summary>
    /// Two states and a single transition: the trigger starts the spin, and no transition leads
    /// back to the still pose.
    /// </summary>
    private static AnimatorController BuildDrillMachine()
    {
        var c = new AnimatorController("DrillMachine").AddTrigger(Drill);
        var layer = c.AddLayer("Base");
        // Takes DrillIdle, not the humanoid's Idle. Both drill clips key the same two bones, so
        // each has a value on both sides of the blend.
        var still = layer.AddState("Idle", DrillIdle);
        var spin = layer.AddState("Drilling", DrillSpin);
        still.To(spin, 0.2f).WhenTrigger(Drill);
        return c;
    }
}
