/*
 * Checks the game's character rigs and drill machine as built: their bones, physics parts and
 * props, and the motion and events their animators produce. Characters are instantiated in a fresh
 * scene through one helper, which also adds a component that logs animation events by name and
 * time. Tests then set parameters, directly or through a small driver component that attacks at
 * intervals, and let the scene run. Results are read from bone rotations, state names and the
 * event log, with angles compared so that the sign of a quaternion does not matter.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Level;

namespace Digsite.Tests.Animation;

/// <summary>Stands in for the behaviour components that receive the rigs' animation events.</summary>
public sealed class CharacterEvents : Component
{
    /// <summary>
    /// Entries are in call order and carry the scene's frame clock, so a test can check both the
    /// sequence and the delay since a trigger.
    /// </summary>
    public List<(string name, double at)> Calls { get; } = new();
    private void Note(string name) => Calls.Add((name, Scene.Time.FrameClock));
    /// <summary>
    /// The animator reaches these methods by the event names in the clips, so renaming one would
    /// break the link.
    /// </summary>
    public void AnimAttackTrigger() => Note("AnimAttackTrigger");
    public void AnimEndTrigger() => Note("AnimEndTrigger");
    public void DamagePlayer() => Note("DamagePlayer");
    public void LevelUpStop() => Note("LevelUpStop");
    public IEnumerable<string> Names => Calls.Select(c => c.name);
}

/// <summary>Fires "attack" at a fixed interval with layer 1 on, the way the fighters' behaviours do.</summary>
public sealed class AttackDriver : Component
{
    public float Interval = 0.5f;
    private float timer;
    public int Attacks;

    protected internal override void OnUpdate()
    {
        timer += Time.DeltaTime;
        if (timer < Interval) return;
        // Restarting from zero drops the overshoot, so an attack falls on the first frame that
        // reaches Interval and the wait is rounded up to whole frames.
        timer = 0;
        Attacks++;
        var a = GetComponent<Animator>()!;
        // The layer must be on for the attack to count, since a swing on a layer of weight 0
        // reports no events.
        a.SetLayerWeight(1, 1);
        a.SetTrigger("attack");
    }
}

public class CharacterRigTests
{
    public static TheoryData<string> Kinds => new() { "Player", "Worker", "Warrior", "Enemy" };

    /// <summary>
    /// Creates the character through a template, as a spawned object, and hands out the body that
    /// the template's callback captured. This relies on Instantiate running the callback before it
    /// returns. A kind that is not listed builds an enemy.
    /// </summary>
    private static CharacterBody Build(Scene scene, string kind)
    {
        CharacterBody? body = null;
        var template = new Template(kind, root =>
        {
            body = kind switch
            {
                "Player" => Characters.BuildPlayer(root),
                "Worker" => Characters.BuildWorker(root),
                "Warrior" => Characters.BuildWarrior(root),
                _ => Characters.BuildEnemy(root),
            };
            // Added to the root, beside the animator, so that it can receive the clips' events.
            root.AddComponent<CharacterEvents>();
        });
        scene.Instantiate(template, Vector3.Zero);
        return body!;
    }

    /// <summary>
    /// Unsigned size of a rotation in degrees, from 0 to 180, about whatever axis it turns. The
    /// absolute value treats q and -q as the same rotation, and the clamp keeps rounding above 1
    /// from making Acos return NaN. A W of 0.866 gives 2 * 30 = 60 degrees.
    /// </summary>
    private static float Angle(Transform t) => 2 * MathF.Acos(Math.Clamp(MathF.Abs(t.LocalRotation.W), 0, 1)) * MathUtil.Rad2Deg;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_bone_has_a_collider_a_kinematic_body_and_a_joint_to_its_parent(string kind)
    {
        var scene = new Scene();
        using var log = new LogCapture();
        var body = Build(scene, kind);
        scene.Run(2, 1 / 60f);

        Assert.Equal(16, body.Rig.Bones.Length);
        Assert.Equal(16, body.Animator.BoneCount);
        foreach (var bone in body.Rig.Bones)
        {
            // Looking the bone up by name must lead to the same object, so no other descendant may
            // take its name ahead of it.
            Assert.Same(bone, body.Root.FindDescendant(bone.Name));
            var rb = bone.GetComponent<RigidBody>();
            Assert.NotNull(rb);
            Assert.True(rb.IsKinematic, bone.Name);
            var col = bone.GetComponent<Collider>();
            Assert.NotNull(col);
            Assert.False(col.Enabled, $"{bone.Name}'s collider is on while the character lives");
            Assert.Same(rb, col.AttachedBody);
            var joint = bone.GetComponent<RagdollJoint>();
            // The hips are the top of the joint chain and have no parent bone to be tied to; the
            // other bones must connect to the body of their direct parent.
            if (bone.Name == Bones.Hips) { Assert.Null(joint); continue; }
            Assert.NotNull(joint);
            Assert.Same(bone.Parent!.GetComponent<RigidBody>(), joint.ConnectedBody);
            Assert.InRange(joint.SwingLimit, 1f, 90f);
            Assert.True(joint.TwistMin <= joint.TwistMax);
        }
        // Building and running a rig must raise no warning or error, such as one for a clip that
        // names a missing bone.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Props_are_found_by_name_and_hidden_where_the_game_shows_them()
    {
        var scene = new Scene();
        var player = Build(scene, "Player");
        var worker = Build(scene, "Worker");
        var warrior = Build(scene, "Warrior");
        var enemy = Build(scene, "Enemy");

        Assert.Equal("Player", player.Root.Name);
        Assert.Equal("Player", player.Root.Tag);
        Assert.Equal("Minion", warrior.Root.Tag);
        Assert.Equal("Enemy", enemy.Root.Tag);
        // The lookup has to find inactive objects too, because the sword is hidden at the start.
        var kilic = player.Root.FindDescendant("kilic");
        Assert.Same(player.Sword, kilic);
        Assert.False(kilic!.ActiveSelf);
        Assert.Same(player.Rig.RightHand, kilic.Parent);
        Assert.False(player.Root.FindDescendant("pickaxe")!.ActiveSelf);
        Assert.False(worker.Root.FindDescendant("pickaxe")!.ActiveSelf);
        Assert.True(warrior.Root.FindDescendant("Helmet")!.ActiveSelf);
        Assert.NotNull(enemy.Root.FindDescendant("Horn.L"));
        Assert.Null(worker.Root.FindDescendant("kilic"));
    }

    [Fact]
    public void Speed_blends_idle_into_a_running_stride()
    {
        var scene = new Scene();
        var body = Build(scene, "Worker");
        var leg = body.Bone(Bones.UpperLegL).Transform;
        var samples = new List<float>();
        // The largest angle over 40 frames is used because a stride passes through the rest pose,
        // where a single sample could look like standing.
        for (int i = 0; i < 40; i++) { scene.Frame(1 / 60f); samples.Add(Angle(leg)); }
        Assert.True(samples.Max() < 6, "a standing character keeps its legs together");

        body.Animator.SetFloat("speed", 4);
        // Cleared so that the standing samples do not mix with the running ones.
        samples.Clear();
        for (int i = 0; i < 40; i++) { scene.Frame(1 / 60f); samples.Add(Angle(leg)); }
        Assert.True(samples.Max() > 30, $"running swings the thigh; largest angle {samples.Max()}");
    }

    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(0.25f)]
    public void The_player_swing_hits_then_ends_once_per_pass_while_layer_one_is_on(float frame)
    {
        var scene = new Scene();
        var body = Build(scene, "Player");
        var events = body.Root.GetComponent<CharacterEvents>()!;
        scene.Run(3, frame);
        body.Animator.SetLayerWeight(1, 1);
        body.Animator.SetTrigger("attack");
        scene.RunSeconds(2.1f, frame); // two full passes of 0.8 s and the hit of a third at 2.05 s
        // The hit comes 0.45 s into a pass and the end at 0.8 s, giving 0.45, 0.8, 1.25, 1.6 and
        // 2.05 s from a single trigger. Frames of 0.25 s round the run up to 2.25 s, still short
        // of the next end at 2.4 s.
        Assert.Equal(["AnimAttackTrigger", "AnimEndTrigger", "AnimAttackTrigger", "AnimEndTrigger", "AnimAttackTrigger"], events.Names);

        body.Animator.SetLayerWeight(1, 0);
        scene.RunSeconds(2.0f, frame);
        // The count stays at five because a layer turned down to 0 no longer sends events.
        Assert.Equal(5, events.Calls.Count);
    }

    [Fact]
    public void The_swing_moves_the_sword_arm_and_leaves_the_running_legs_alone()
    {
        // Two scenes take identical steps and differ only in the attack, so any difference in a
        // bone comes from layer 1. The leg rotations can therefore be compared exactly.
        var a = new Scene();
        var b = new Scene();
        var plain = Build(a, "Player");
        var swinging = Build(b, "Player");
        plain.Animator.SetFloat("speed", 9);
        swinging.Animator.SetFloat("speed", 9);
        swinging.Animator.SetLayerWeight(1, 1);
        swinging.Animator.SetTrigger("attack");
        a.RunSeconds(0.4f);
        b.RunSeconds(0.4f);
        foreach (var leg in new[] { Bones.UpperLegL, Bones.LowerLegR, Bones.FootL })
            Assert.Equal(plain.Bone(leg).Transform.LocalRotation, swinging.Bone(leg).Transform.LocalRotation);
        var q1 = plain.Bone(Bones.UpperArmR).Transform.LocalRotation;
        var q2 = swinging.Bone(Bones.UpperArmR).Transform.LocalRotation;
        // A dot product of 0.95 corresponds to about 36 degrees between the two rotations, so the
        // arm must be further off than that.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) < 0.95f, "the sword arm follows the swing");
    }

    [Theory]
    [InlineData("Enemy", 0.5f, 3.95f, 7)]   // an attack every half second: the 7th hit lands before 3.95 s
    [InlineData("Warrior", 0.35f, 1.7f, 4)]  // the shortest random interval still finishes each cut
    public void Each_attack_deals_its_hit_once(string kind, float interval, float seconds, int hits)
    {
        var scene = new Scene();
        var body = Build(scene, kind);
        var driver = body.Root.AddComponent(new AttackDriver { Interval = interval });
        scene.RunSeconds(seconds);
        var events = body.Root.GetComponent<CharacterEvents>()!;
        // The number of attacks is checked first, so that a wrong number of hits points at the
        // animation and not at the driver. At 0.35 s apart, 1.7 s holds four attacks, as a fifth
        // would be due at 1.75 s.
        Assert.Equal(hits, driver.Attacks);
        Assert.Equal(Enumerable.Repeat("DamagePlayer", hits), events.Names);
    }

    /// <summary>Fires "attack" after a fresh random wait in [min, max] each time, like the warriors.</summary>
    public sealed class RandomAttackDriver : Component
    {
        public float Min = 0.35f, Max = 0.8f;
        /// <summary>
        /// A negative wait means none has been drawn yet, so the first update draws one using the
        /// Min and Max set by the test.
        /// </summary>
        private float timer, wait = -1;
        public int Attacks;

        protected internal override void OnUpdate()
        {
            if (wait < 0) wait = Random.Range(Min, Max);
            timer += Time.DeltaTime;
            if (timer < wait) return;
            timer = 0;
            // A new wait is drawn after each attack, so short and long gaps follow each other and
            // the swing is triggered again at varying points.
            wait = Random.Range(Min, Max);
            Attacks++;
            var a = GetComponent<Animator>()!;
            a.SetLayerWeight(1, 1);
            a.SetTrigger("attack");
        }
    }

    [Theory]
    [InlineData("Enemy", 0.5f, 0.5f)]
    [InlineData("Warrior", 0.35f, 0.8f)]
    [InlineData("Warrior", 0.35f, 0.35f)]
    public void A_long_fight_deals_one_hit_per_attack_without_falling_behind(string kind, float min, float max)
    {
        var scene = new Scene(seed: 7);
        var body = Build(scene, kind);
        var driver = body.Root.AddComponent(new RandomAttackDriver { Min = min, Max = max });
        scene.RunSeconds(30f);
        var events = body.Root.GetComponent<CharacterEvents>()!;
        // Stops new attacks, so the count is final while the last swing finishes.
        driver.Enabled = false;
        scene.RunSeconds(1f); // let the last attack land
        // Guards against an empty comparison below: even if all waits were the longest, 0.8 s, 30
        // s would hold about 37 attacks.
        Assert.True(driver.Attacks > 30);
        // Fewer hits than attacks would mean that triggers arrived faster than the swings could
        // use them.
        Assert.Equal(driver.Attacks, events.Calls.Count);
    }

    [Theory]
    [InlineData(1, "Dig")]
    [InlineData(2, "Mine")]
    [InlineData(5, "Drill")]
    public void State_picks_the_work_pose_on_layer_one(int state, string pose)
    {
        var scene = new Scene();
        var body = Build(scene, "Worker");
        scene.Run(5, 1 / 60f);
        // The upper arm's rotation before any work pose, kept as the baseline for the comparison
        // below.
        var hand = body.Bone(Bones.UpperArmR).Transform.LocalRotation;
        body.Animator.SetLayerWeight(1, 1);
        body.Animator.SetInteger("state", state);
        scene.RunSeconds(0.5f);
        Assert.Equal(pose, body.Animator.GetCurrentStateName(1));
        Assert.True(MathF.Abs(Quaternion.Dot(hand, body.Bone(Bones.UpperArmR).Transform.LocalRotation)) < 0.95f);

        body.Animator.SetInteger("state", 0);
        scene.RunSeconds(0.5f);
        // Setting the integer back to 0 is enough to leave the pose, with the layer weight still
        // at 1.
        Assert.Equal("Empty", body.Animator.GetCurrentStateName(1));
    }

    [Fact]
    public void The_level_up_cheer_ends_with_LevelUpStop_once()
    {
        var scene = new Scene();
        var body = Build(scene, "Player");
        var events = body.Root.GetComponent<CharacterEvents>()!;
        scene.Run(2, 1 / 60f);
        // Taken just before the trigger, so the difference below is the delay from the trigger to
        // the event.
        double start = scene.Time.FrameClock;
        body.Animator.SetTrigger("levelUp");
        scene.RunSeconds(3f);
        var stop = Assert.Single(events.Calls);
        Assert.Equal("LevelUpStop", stop.name);
        // The upper bound leaves 0.05 s beyond the 1.2 s mark, since an event is noted with the
        // time of a whole frame.
        Assert.InRange(stop.at - start, 1.2, 1.25);
        Assert.Equal("Locomotion", body.Animator.GetCurrentStateName(0));
    }

    [Fact]
    public void Dead_lays_the_body_down()
    {
        var scene = new Scene();
        var body = Build(scene, "Enemy");
        scene.Run(2, 1 / 60f);
        body.Animator.SetTrigger("dead");
        scene.RunSeconds(1.5f);
        Assert.Equal("Dead", body.Animator.GetCurrentStateName(0));
        // The character was placed at the origin, so the world height of the hips is their height
        // above its starting level.
        Assert.True(body.Rig.Hips.Transform.Position.Y < 0.3f);
    }

    [Fact]
    public void The_drill_trigger_spins_the_bit()
    {
        var scene = new Scene();
        var machine = scene.Instantiate(new Template("DrillMachine", root => Rigs.BuildDrillMachine(root)), Vector3.Zero);
        var animator = machine.GetComponent<Animator>()!;
        var bit = machine.FindDescendant(Bones.DrillBit)!.Transform;
        scene.RunSeconds(1f);
        // An exact comparison: before the trigger the bit must not have turned at all.
        Assert.Equal(Quaternion.Identity, bit.LocalRotation);
        animator.SetTrigger("drill");
        var seen = new List<float>();
        for (int i = 0; i < 30; i++) { scene.Frame(1 / 60f); seen.Add(FacingAngle(bit)); }
        Assert.Equal("Drilling", animator.GetCurrentStateName(0));
        // Distinct headings show steady turning, where a bit that moved once and stopped would
        // repeat one value.
        Assert.True(seen.Distinct().Count() > 20, "the bit keeps turning");
    }

    /// <summary>
    /// Signed heading of the forward axis in radians, in the x-z plane. Facing z gives 0 and a
    /// quarter turn about y, which carries z onto x, gives about 1.57. A turn about z alone would
    /// not show here.
    /// </summary>
    private static float FacingAngle(Transform t)
    {
        var f = Vector3.Transform(Vector3.UnitZ, t.LocalRotation);
        return MathF.Atan2(f.X, f.Z);
    }

    [Fact]
    public void A_disabled_animator_leaves_the_rig_as_it_stands()
    {
        var scene = new Scene();
        var body = Build(scene, "Warrior");
        body.Animator.SetFloat("speed", 4);
        scene.RunSeconds(0.3f);
        body.Animator.Enabled = false;
        // ToArray takes the snapshot now; a lazy query would read the bones again later and
        // compare them with themselves. The rig is stopped in mid-run, so both further play and a
        // return to the rest pose would show.
        var before = body.Rig.Bones.Select(b => b.Transform.LocalRotation).ToArray();
        scene.RunSeconds(1f);
        Assert.Equal(before, body.Rig.Bones.Select(b => b.Transform.LocalRotation).ToArray());
    }
}
