/*
 * Exercises the animator's state machine on small rigs: parameters and triggers, transitions,
 * blending, events, set-up errors and the binding of clips to bones. A typical test builds a
 * controller, places it on a fixture, sets parameters, advances the scene and then reads the state
 * name and the arm angle. Parameters act only when a frame runs, so the order of set, frame and
 * assert matters throughout. Tests about messages also open a log capture and count its entries,
 * because a problem that recurs with each frame must be reported just once.
 */
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Animation;

public class AnimatorStateTests
{
    /// <summary>
    /// Idle holds the arm at 0 and Act at 90, so the angle alone tells which state is playing. The
    /// trigger "go" leads to Act, and "state" equal to 3 leads back. With a fade of 0 the switch is
    /// complete within one frame.
    /// </summary>
    private static AnimatorController TwoStates(out AnimatorState idle, out AnimatorState act, float fade = 0f)
    {
        var c = new AnimatorController("Test").AddFloat("speed").AddInt("state").AddBool("on").AddTrigger("go").AddTrigger("spare");
        var layer = c.AddLayer("Base");
        idle = layer.AddState("Idle", AnimatorFixture.ArmHold("Rest", 0));
        act = layer.AddState("Act", AnimatorFixture.ArmHold("Raised", 90));
        idle.To(act, fade).WhenTrigger("go");
        act.To(idle, fade).WhenInt("state", ConditionMode.Equals, 3);
        return c;
    }

    [Fact]
    public void Trigger_waits_until_a_transition_uses_it_and_is_consumed_by_it()
    {
        var f = new AnimatorFixture(TwoStates(out _, out _));
        f.Scene.Run(3, 1 / 60f);
        f.Animator.SetTrigger("go");
        f.Animator.SetTrigger("spare"); // no transition uses it
        Assert.True(f.Animator.IsTriggerSet("go"));
        f.Scene.Frame(1 / 60f);
        Assert.Equal("Act", f.Animator.GetCurrentStateName(0));
        Assert.False(f.Animator.IsTriggerSet("go"));
        Assert.True(f.Animator.IsTriggerSet("spare"));
        Assert.Equal(90, f.ArmAngleZ, 2);

        // Set while no transition of the current state can use it: still pending later.
        f.Animator.SetTrigger("go");
        f.Scene.Run(10, 1 / 60f);
        Assert.True(f.Animator.IsTriggerSet("go"));
        f.Animator.SetInteger("state", 3);
        // One frame takes a single transition: "go" is already pending, yet the frame ends in Idle
        // and does not run on to Act.
        f.Scene.Frame(1 / 60f);
        Assert.Equal("Idle", f.Animator.GetCurrentStateName(0));
        // Cleared before the next frame, so that Act, once entered, does not at once meet its
        // condition for leaving.
        f.Animator.SetInteger("state", 0);
        f.Scene.Frame(1 / 60f);
        Assert.Equal("Act", f.Animator.GetCurrentStateName(0));
        Assert.False(f.Animator.IsTriggerSet("go"));

        f.Animator.ResetTrigger("spare");
        Assert.False(f.Animator.IsTriggerSet("spare"));
    }

    [Fact]
    public void Parameters_keep_their_values_by_kind()
    {
        var f = new AnimatorFixture(TwoStates(out _, out _));
        f.Animator.SetFloat("speed", 2.5f);
        f.Animator.SetInteger("state", 5);
        f.Animator.SetBool("on", true);
        Assert.Equal(2.5f, f.Animator.GetFloat("speed"));
        Assert.Equal(5, f.Animator.GetInteger("state"));
        Assert.True(f.Animator.GetBool("on"));
    }

    [Theory]
    [InlineData("kind")]   // not defined at all
    [InlineData("state")]  // defined as an integer, set as a float
    public void A_parameter_the_controller_lacks_is_logged_once_and_ignored(string name)
    {
        var f = new AnimatorFixture(TwoStates(out _, out _));
        using var log = new LogCapture();
        // Setting the value in five separate frames would give five errors if the report were not
        // limited to one per name.
        for (int i = 0; i < 5; i++)
        {
            f.Animator.SetFloat(name, 3f);
            f.Scene.Frame(1 / 60f);
        }
        Assert.Equal(0f, f.Animator.GetFloat(name));
        // Gathered after the read above, so a single match also shows that GetFloat adds no error
        // of its own.
        var errors = log.Errors.Where(e => e.Message.Contains($"'{name}'")).ToList();
        Assert.Single(errors);
        Assert.Contains("Rig", errors[0].Message);
        // A float written under an integer's name must not reach the integer, which keeps its
        // default.
        Assert.Equal(0, f.Animator.GetInteger("state"));
    }

    [Fact]
    public void A_layer_the_controller_lacks_is_logged_once()
    {
        var f = new AnimatorFixture(TwoStates(out _, out _));
        using var log = new LogCapture();
        f.Animator.SetLayerWeight(1, 1f);
        f.Animator.SetLayerWeight(1, 1f);
        Assert.Equal(0f, f.Animator.GetLayerWeight(1));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Without_a_controller_values_are_kept_by_name_and_nothing_moves()
    {
        var s = new Scene();
        var o = s.CreateObject("Bare");
        var a = o.AddComponent<Animator>();
        using var log = new LogCapture();
        a.SetFloat("speed", 4);
        a.SetTrigger("attack");
        a.SetLayerWeight(1, 1);
        // With no transitions to use it up, the trigger is still set after these frames.
        s.Run(3, 1 / 60f);
        Assert.Equal(4, a.GetFloat("speed"));
        Assert.True(a.IsTriggerSet("attack"));
        Assert.Equal(1, a.GetLayerWeight(1));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    public void A_cross_fade_mixes_the_two_states_by_elapsed_time(float frame)
    {
        var f = new AnimatorFixture(TwoStates(out _, out _, fade: 0.4f));
        f.Scene.Frame(frame);
        f.Animator.SetTrigger("go");
        // Half of the 0.4 s fade. The frame times divide 0.2 s evenly into 12, 4 and 2 frames, so
        // the expected angle is the same for all three.
        f.Scene.RunSeconds(0.2f, frame);
        Assert.True(f.Animator.IsInTransition(0));
        Assert.Equal("Act", f.Animator.GetNextStateName(0));
        // Half-way: the normalised lerp of 0 and 90 degrees lies at 45.
        Assert.Equal(45, f.ArmAngleZ, 1);
        f.Scene.RunSeconds(0.2f, frame);
        Assert.False(f.Animator.IsInTransition(0));
        Assert.Equal(90, f.ArmAngleZ, 2);
    }

    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    public void Exit_time_returns_a_one_shot_state_after_its_length_whatever_the_frame_time(float frame)
    {
        var c = new AnimatorController("Shot").AddTrigger("go");
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", AnimatorFixture.ArmHold("Rest", 0));
        // A frame of 0.3 s steps right over the event at 0.25 s, so it has to be found within the
        // span a frame covers, not by landing on its time.
        var shot = layer.AddState("Shot", AnimatorFixture.ArmSweep("Swing", 0.5f, false, 0, 90).Event(0.25f, "Hit"));
        idle.To(shot, 0).WhenTrigger("go");
        // Exit time counts in clip lengths, so 1 means the full 0.5 s.
        shot.To(idle, 0).AfterExitTime(1f);
        var f = new AnimatorFixture(c);
        f.Animator.SetTrigger("go");
        f.Scene.RunSeconds(0.35f, frame);
        // The run lasts whole frames, so its time is rounded up: frames of 0.3 s give 2 frames and
        // 0.6 s, past the clip's end, while frames of 0.1 s give 4 and 0.4 s, still inside it.
        // Subtracting 1e-4 keeps float error from turning the 21 frames of 1/60 s into 22.
        bool backByNow = frame * MathF.Ceiling(0.35f / frame - 1e-4f) >= 0.5f;
        Assert.Equal(backByNow ? "Idle" : "Shot", f.Animator.GetCurrentStateName(0));
        f.Scene.RunSeconds(0.6f, frame);
        Assert.Equal("Idle", f.Animator.GetCurrentStateName(0));
        Assert.Equal(["Hit"], f.Recorder.Calls);
    }

    [Fact]
    public void A_blend_tree_mixes_its_neighbours_by_the_float()
    {
        var c = new AnimatorController("Blend").AddFloat("speed");
        c.AddLayer("Base").AddState("Move", new BlendTree1D("speed", (0f, AnimatorFixture.ArmHold("Idle", 0)), (2f, AnimatorFixture.ArmHold("Run", 60))));
        var f = new AnimatorFixture(c);
        // Between the thresholds 0 and 2 the mix is linear, so 1 gives 30 degrees. The values 9
        // and -1 lie outside and take the nearest clip's pose unchanged.
        foreach (var (speed, angle) in new[] { (0f, 0f), (1f, 30f), (2f, 60f), (9f, 60f), (-1f, 0f) })
        {
            f.Animator.SetFloat("speed", speed);
            f.Scene.Frame(1 / 60f);
            Assert.Equal(angle, f.ArmAngleZ, 1);
        }
    }

    [Fact]
    public void Bad_set_up_is_refused_with_the_names_involved()
    {
        var c = new AnimatorController("Broken").AddInt("state");
        var layer = c.AddLayer("Base");
        var a = layer.AddState("A");
        var b = layer.AddState("B");
        // The name is checked while the condition is being added, so a misspelt parameter fails at
        // set-up and not during play.
        var e = Assert.Throws<ArgumentException>(() => a.To(b).WhenTrigger("attack"));
        Assert.Contains("attack", e.Message);
        Assert.Contains("Broken", e.Message);
        // This parameter exists, but as an integer, so a float condition on it is refused as well.
        Assert.Throws<ArgumentException>(() => a.To(b).WhenFloat("state", ConditionMode.Greater, 1));
        var clip = new AnimationClip("Wave", 1f, true);
        // Key times must not run backwards, and an event must lie within the clip, here 1 s long.
        Assert.Throws<ArgumentException>(() => clip.Rotate("Arm", (0.5f, Vector3.Zero), (0.2f, Vector3.Zero)));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.Event(1.5f, "Hit"));
    }

    [Fact]
    public void A_clip_naming_a_bone_the_rig_lacks_warns_once_and_plays_the_rest()
    {
        var c = new AnimatorController("Partial");
        c.AddLayer("Base").AddState("Wave", new AnimationClip("Wave", 1f, true)
            .Rotate("Tail", (0f, new Vector3(0, 0, 40)))
            .Rotate("Arm", (0f, new Vector3(0, 0, 40))));
        // Opened before the fixture, so a warning is caught whether it comes while the rig is
        // built or in its first frame.
        using var log = new LogCapture();
        var f = new AnimatorFixture(c);
        f.Scene.Run(5, 1 / 60f);
        Assert.Equal(40, f.ArmAngleZ, 2);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Tail"));
    }
}

public class AnimatorBindingTests
{
    /// <summary>
    /// Copies of one controller share what binding works out only when their rigs give the same; a rig
    /// without the arm, bound between two full ones, still turns its own hand and nothing else, and a rig
    /// whose arm rests elsewhere keeps it there.
    /// </summary>
    [Fact]
    public void Rigs_with_different_bones_on_one_controller_each_move_their_own()
    {
        var clip = new AnimationClip("Pose", 1f, true)
            .Rotate("Arm", (0f, new Vector3(0, 0, 30)))
            .Rotate("Hand", (0f, new Vector3(50, 0, 0)));
        var c = new AnimatorController("Shared");
        c.AddLayer("Base").AddState("Pose", clip);
        // Runs first, so anything the controller shares between rigs has been worked out from a
        // full rig before the differing one arrives.
        var full = new AnimatorFixture(c);
        full.Scene.Frame(1 / 60f);

        var scene = new Scene();
        Transform hand;
        using (scene.Batch())
        {
            var root = scene.CreateObject("Rig");
            // The hand hangs directly under the root here, so the clip has to find it by name
            // without passing through an arm.
            hand = scene.CreateObject("Hand", new Vector3(0, 1, 0), root.Transform).Transform;
            root.AddComponent(new Animator { Controller = c });
        }
        scene.Frame(1 / 60f);
        // A full rig again, to show that the armless one has not spoilt the binding for those that
        // follow.
        var again = new AnimatorFixture(c);
        again.Scene.Frame(1 / 60f);
        var moved = new AnimatorFixture(c);
        // Moved before this rig's first frame. The clip only rotates, so the position must
        // survive, and must not be replaced by the (0, 1, 0) of the earlier rigs.
        moved.Arm.LocalPosition = new Vector3(0, 2, 0);
        moved.Scene.Run(2, 1 / 60f);

        Assert.Equal(50, AnimatorFixture.Angle(hand.LocalRotation, Vector3.UnitX), 2);
        Assert.Equal(new Vector3(0, 2, 0), moved.Arm.LocalPosition);
        // The first rig takes another frame after the others have run, to show that they changed
        // nothing it relies on.
        full.Scene.Frame(1 / 60f);
        Assert.Equal(new Vector3(0, 1, 0), full.Arm.LocalPosition);
        foreach (var f in new[] { full, again, moved })
        {
            Assert.Equal(30, f.ArmAngleZ, 2);
            Assert.Equal(50, f.HandAngleX, 2);
        }
    }
}
