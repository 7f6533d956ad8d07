/*
 * Plays small animation clips in a fixture scene and checks which named events reach the recorder
 * component, in what order, and when they must stay silent. A compact event string is parsed and
 * put on an arm-turning clip, the clip becomes the one state of a one-layer controller or a layer
 * of a hand-built one, and the scene is stepped by whole frames before the recorded calls are
 * compared. The theory computes its expected calls separately, from pass number and event time;
 * the facts spell theirs out. Several facts also read the arm's rotation, to tell a stopped
 * animator from one that is merely silent.
 */
using System.Globalization;
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>"Name@time,..." into a clip turning the arm, with those events.</summary>
    private static AnimationClip Clip(float length, bool loop, string events)
    {
        var clip = AnimatorFixture.ArmSweep("Clip", length, loop, 0, 90);
        foreach (var (name, time) in Parse(events)) clip.Event(time, name);
        return clip;
    }

    /// <summary>
    /// Keeps the written order, so a case can add events to the clip out of time order. The
    /// invariant culture makes "0.2" parse alike on every machine.
    /// </summary>
    private static IEnumerable<(string name, float time)> Parse(string events) =>
        events.Split(',').Select(e => e.Split('@')).Select(p => (p[0], float.Parse(p[1], CultureInfo.InvariantCulture)));

    private static AnimatorController Playing(AnimationClip clip)
    {
        var c = new AnimatorController("Events");
        c.AddLayer("Base").AddState("Play", clip);
        return c;
    }

    /// <summary>Every pass of the clip up to <paramref name="total"/> seconds, events in time order.</summary>
    private static List<string> Expected(float length, bool loop, string events, double total)
    {
        var list = Parse(events).Select((e, i) => (e.name, e.time, i)).ToList();
        var due = new List<(double at, int pass, int order, string name)>();
        // The 1000 passes are only a ceiling, since the time filter drops whatever lies beyond the
        // total; a looping case must end before that many passes.
        for (int pass = 0; pass < (loop ? 1000 : 1); pass++)
            foreach (var (name, time, i) in list)
            {
                double at = pass * (double)length + time;
                if (at <= total) due.Add((at, pass, i, name));
            }
        return due.OrderBy(d => d.at).ThenBy(d => d.pass).ThenBy(d => d.order).Select(d => d.name).ToList();
    }

    [Theory]
    // clip length, looping, events, frame time, frames
    [InlineData(1.0f, true, "First@0.2,Second@0.5,Third@0.9", 1 / 60f, 150)]
    [InlineData(1.0f, true, "First@0.2,Second@0.5,Third@0.9", 0.3f, 9)]        // frames skip past events
    [InlineData(0.25f, true, "First@0,Second@0.1,Third@0.25", 0.3f, 4)]      // a frame longer than a pass; events on both ends
    [InlineData(0.25f, true, "First@0,Second@0.1,Third@0.25", 1 / 60f, 61)]
    [InlineData(0.4f, true, "Second@0.3,First@0.1", 0.07f, 23)]              // added out of order
    [InlineData(0.5f, false, "First@0.1,Second@0.4", 0.3f, 4)]               // one-shot: once, then holds
    [InlineData(0.5f, false, "First@0,Second@0.5", 1 / 60f, 60)]
    [InlineData(0.5f, false, "First@0,Second@0.5", 0.33f, 3)]
    public void Each_event_fires_once_per_pass_in_order(float length, bool loop, string events, float frame, int frames)
    {
        var f = new AnimatorFixture(Playing(Clip(length, loop, events)));
        f.Scene.Run(frames, frame);
        // 1/60f is slightly above 1/60, so 150 frames give about 2.5000001 s and Second of the
        // third pass, due at 2.5 s, still counts.
        double total = (double)frame * frames;
        Assert.Equal(Expected(length, loop, events, total), f.Recorder.Calls);
    }

    [Fact]
    public void An_event_passes_its_text_to_a_method_that_takes_one()
    {
        var clip = AnimatorFixture.ArmHold("Talk", 0).Event(0.5f, "Say", "hello");
        var f = new AnimatorFixture(Playing(clip));
        f.Scene.Run(40, 1 / 60f);
        Assert.Equal(["Say:hello"], f.Recorder.Calls);
    }

    [Fact]
    public void A_disabled_animator_fires_nothing_and_moves_nothing_and_resumes_where_it_stood()
    {
        var f = new AnimatorFixture(Playing(Clip(1f, true, "First@0.2,Second@0.7")));
        f.Scene.Run(6, 1 / 60f); // 0.1 s
        f.Animator.Enabled = false;
        var armBefore = f.Arm.LocalRotation;
        // Had the clock run on from 0.1 s to 2.6 s, five events would have fired.
        f.Scene.RunSeconds(2.5f, 1 / 60f);
        Assert.Empty(f.Recorder.Calls);
        Assert.Equal(armBefore, f.Arm.LocalRotation);

        // Someone else (a ragdoll) moves the bone meanwhile: it stays moved.
        f.Arm.LocalRotation = MathUtil.FromEuler(0, 0, -30);
        // Ten frames give a disabled animator the chance to overwrite the pose set from outside;
        // the angle must stay at -30.
        f.Scene.Run(10, 1 / 60f);
        Assert.Equal(-30, f.ArmAngleZ, 2);

        f.Animator.Enabled = true;
        f.Scene.Run(6, 1 / 60f); // its clock stood at 0.1 s: now 0.2 s
        Assert.Equal(["First"], f.Recorder.Calls);
        Assert.InRange(f.ArmAngleZ, 16f, 19f); // 0.2 s into the 90-degree sweep, not 0.7 s
    }

    [Fact]
    public void An_event_that_disables_the_animator_stops_the_rest_of_that_frame()
    {
        // Both events fall inside the single 0.2 s frame below, so End is already due when Hit
        // disables the animator.
        var f = new AnimatorFixture(Playing(Clip(1f, true, "Hit@0.1,End@0.15")));
        f.Recorder.OnHit = r => r.GetComponent<Animator>()!.Enabled = false;
        var armBefore = f.Arm.LocalRotation;
        f.Scene.Frame(0.2f);
        Assert.Equal(["Hit"], f.Recorder.Calls);
        Assert.Equal(armBefore, f.Arm.LocalRotation);
        // A further second would bring End and another Hit if the clip were still playing.
        f.Scene.Run(60, 1 / 60f);
        Assert.Equal(["Hit"], f.Recorder.Calls);
    }

    [Fact]
    public void An_event_that_turns_its_layer_off_silences_the_rest_of_the_frame()
    {
        var c = new AnimatorController("Layered");
        c.AddLayer("Base").AddState("Idle", AnimatorFixture.ArmHold("Rest", 0));
        c.AddLayer("Action", 1f).AddState("Swing", Clip(0.3f, true, "Hit@0.1,End@0.25"));
        var f = new AnimatorFixture(c);
        // The weight drops in the middle of a frame, so it has to count for each later event of
        // that frame, not just from the next frame on.
        f.Recorder.OnEnd = r => r.GetComponent<Animator>()!.SetLayerWeight(1, 0);
        f.Scene.Frame(0.2f);  // 0 .. 0.2: the hit
        f.Scene.Frame(0.25f); // 0.2 .. 0.45: the end, then the next pass's hit at 0.4, which must not come
        Assert.Equal(["Hit", "End"], f.Recorder.Calls);
    }

    [Fact]
    public void An_event_without_a_receiver_warns_once()
    {
        var f = new AnimatorFixture(Playing(Clip(0.2f, true, "Nobody@0.1")));
        using var log = new LogCapture();
        // The clip passes its event about five times in this second, yet only one warning may
        // mention the name.
        f.Scene.RunSeconds(1f, 1 / 60f);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Nobody"));
    }

    [Fact]
    public void Disabled_components_do_not_receive_events_and_others_still_do()
    {
        var f = new AnimatorFixture(Playing(Clip(1f, true, "Hit@0.1")));
        // Both recorders sit on the same object, so only the enabled state tells them apart.
        var second = f.Root.AddComponent<EventRecorder>();
        f.Recorder.Enabled = false;
        f.Scene.RunSeconds(0.5f, 1 / 60f);
        Assert.Empty(f.Recorder.Calls);
        Assert.Equal(["Hit"], second.Calls);
    }

    [Fact]
    public void Events_of_a_layer_at_weight_zero_do_not_fire()
    {
        var c = new AnimatorController("Layered");
        c.AddLayer("Base").AddState("Idle", AnimatorFixture.ArmHold("Rest", 0));
        c.AddLayer("Action", 0f).AddState("Swing", Clip(0.5f, true, "Hit@0.25"));
        var f = new AnimatorFixture(c);
        f.Scene.RunSeconds(1.2f, 1 / 60f);
        Assert.Empty(f.Recorder.Calls);
        f.Animator.SetLayerWeight(1, 1);
        f.Scene.RunSeconds(1f, 1 / 60f); // 1.2 .. 2.2 s: hits at 1.25, 1.75
        // Two hits, not four: those passed at 0.25 and 0.75 s under zero weight are dropped, not
        // delivered late.
        Assert.Equal(["Hit", "Hit"], f.Recorder.Calls);
    }
}
