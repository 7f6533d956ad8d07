/*
 * Checks when a scene resumes routines, which are iterators yielding Wait values, and what ends
 * them. Runner starts its Body in OnStart, and the looping bodies call Mark after each wait, so
 * Resumes holds the frame, the step and the kind of work of each resume. Frame times are chosen
 * against a 0.02 s physics step so that a frame runs no step, one or several, and the records are
 * compared with exact numbers. RoutineErrorTests uses a plain counter instead, to see how a
 * healthy routine fares beside one that throws.
 */
using Digsite.Engine;

namespace Digsite.Tests.Engine;

public class RoutineTests
{
    /// <summary>Runs a routine body and records where each resume happened.</summary>
    private sealed class Runner : Component
    {
        public Func<Runner, IEnumerator<Wait>>? Body;
        public Routine? Handle;
        public readonly List<(long frame, long step, bool inStep)> Resumes = new();

        /// <summary>
        /// Reads the clock at the moment of the call, so it has to be called from inside the
        /// routine body, straight after the wait under test.
        /// </summary>
        public void Mark() => Resumes.Add((Time.FrameCount, Time.StepCount, Time.InPhysicsStep));

        protected internal override void OnStart()
        {
            if (Body is not null) Handle = StartRoutine(Body(this));
        }
    }

    /// <summary>
    /// Body is set in the setup callback and read in OnStart, so it must be in place before the
    /// scene's first frame starts the component.
    /// </summary>
    private static Runner Spawn(Scene s, Func<Runner, IEnumerator<Wait>> body, string name = "R") =>
        s.CreateObject(name).AddComponent<Runner>(r => r.Body = body);

    /// <summary>
    /// Marks twice, once at the start and once after the wait, so a test can measure the distance
    /// between the two without knowing the starting frame.
    /// </summary>
    private static IEnumerator<Wait> WaitSeconds(Runner r, float seconds)
    {
        r.Mark();
        yield return Wait.Seconds(seconds);
        r.Mark();
    }

    [Theory]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(1f / 50f, 1f, 50)]
    [InlineData(1f / 30f, 0.5f, 15)]
    [InlineData(0.1f, 0.25f, 2)] // started in the first step (0.02 s): due at 0.27, so the frame at 0.3
    public void Seconds_resume_in_the_first_frame_whose_time_has_come(float frame, float seconds, int framesLater)
    {
        var s = new Scene();
        var r = Spawn(s, x => WaitSeconds(x, seconds));
        s.Run(200, frame);
        Assert.Equal(2, r.Resumes.Count);
        // The count is exact, so rounding in the summed frame times shows up: at 1/60 s, a due
        // time missed by a hair would give 61 instead of 60.
        Assert.Equal(framesLater, r.Resumes[1].frame - r.Resumes[0].frame);
        Assert.False(r.Resumes[1].inStep);
        Assert.False(r.Handle!.IsRunning);
    }

    private static IEnumerator<Wait> StepLoop(Runner r, int count)
    {
        for (int i = 0; i < count; i++)
        {
            yield return Wait.NextPhysicsStep;
            r.Mark();
        }
    }

    [Fact]
    public void Next_physics_step_resumes_once_per_step_inside_step_work_even_across_empty_frames()
    {
        var s = new Scene();
        var r = Spawn(s, x => StepLoop(x, 5));
        // Twenty frames make ten steps, twice what the five waits need, so the loop ends by itself
        // and any surplus resume would show.
        s.Run(20, 0.01f); // a step every second frame
        Assert.Equal(5, r.Resumes.Count);
        for (int i = 0; i < 5; i++)
        {
            Assert.True(r.Resumes[i].inStep);
            Assert.Equal(i + 1, r.Resumes[i].step);
        }
        // The first step is in frame 2 (frame 1 accumulates only half a step).
        Assert.Equal([2L, 4, 6, 8, 10], r.Resumes.Select(x => x.frame));
    }

    [Fact]
    public void Next_physics_step_resumes_each_step_when_a_frame_runs_several()
    {
        var s = new Scene();
        // Six waits are more than the three steps that follow, so the steps limit the number of
        // resumes, not the end of the loop.
        var r = Spawn(s, x => StepLoop(x, 6));
        s.Frame(0.01f); // start, no step
        // With the 0.01 s left from the frame before, 0.07 s is waiting: three steps of 0.02 s,
        // and 0.01 s left over again.
        s.Frame(0.06f); // three steps
        Assert.Equal([1L, 2, 3], r.Resumes.Select(x => x.step));
    }

    private static IEnumerator<Wait> FrameLoop(Runner r, int count)
    {
        for (int i = 0; i < count; i++)
        {
            yield return Wait.NextFrame;
            r.Mark();
        }
    }

    [Fact]
    public void Next_frame_resumes_in_frame_work_once_per_frame()
    {
        var s = new Scene();
        var r = Spawn(s, x => FrameLoop(x, 3));
        s.Run(6, 0.01f);
        // The body starts in frame 1 and runs to its first yield, so the earliest resume is in
        // frame 2.
        Assert.Equal([2L, 3, 4], r.Resumes.Select(x => x.frame));
        Assert.All(r.Resumes, x => Assert.False(x.inStep));
    }

    private sealed class StepStarter : Component
    {
        public readonly List<string> Log = new();
        protected internal override void OnPhysicsStep()
        {
            // The guard starts the routine in the first step only; without it each later step
            // would add another one writing to the same log.
            if (Time.StepCount == 1) StartRoutine(Body());
        }

        private IEnumerator<Wait> Body()
        {
            Log.Add($"begin step {Time.StepCount}");
            yield return Wait.NextPhysicsStep;
            Log.Add($"after-sim step {Time.StepCount}");
            yield return Wait.NextFrame;
            Log.Add($"frame {Time.FrameCount} inStep {Time.InPhysicsStep}");
            yield return Wait.NextPhysicsStep;
            Log.Add($"after-sim step {Time.StepCount}");
        }
    }

    /// <summary>
    /// Writes into the starter's own list, so the place of the simulation among the routine's
    /// entries can be read from their order.
    /// </summary>
    private sealed class Sim(List<string> log) : ISceneSystem
    {
        public void PhysicsStep(float stepTime) => log.Add("sim");
    }

    [Fact]
    public void A_routine_started_in_step_work_sees_the_simulation_of_that_step_then_this_frames_frame_work()
    {
        var s = new Scene();
        var c = s.CreateObject("S").AddComponent<StepStarter>();
        s.AddSystem(new Sim(c.Log));
        s.Frame(0.02f);
        s.Frame(0.02f);
        // The body runs up to its first yield inside StartRoutine, hence before "sim".
        // NextPhysicsStep then resumes after the simulation of the same step, and NextFrame in the
        // same frame's frame work. The last wait has no step left in frame 1, so it resumes after
        // the simulation of step 2.
        Assert.Equal(["begin step 1", "sim", "after-sim step 1", "frame 1 inStep False", "sim", "after-sim step 2"], c.Log);
    }

    [Fact]
    public void Stopping_by_handle_and_destroying_the_owner_end_routines()
    {
        var s = new Scene();
        var a = Spawn(s, x => FrameLoop(x, 100), "A");
        var b = Spawn(s, x => FrameLoop(x, 100), "B");
        s.Run(3, 0.02f);
        a.StopRoutine(a.Handle);
        a.StopRoutine(a.Handle); // a stale handle is harmless
        s.Destroy(b.SceneObject);
        s.Frame(0.02f);
        // Counted one frame after the stop and the destroy, so the check is that nothing resumes
        // from here on.
        int ra = a.Resumes.Count, rb = b.Resumes.Count;
        s.Run(3, 0.02f);
        Assert.Equal(ra, a.Resumes.Count);
        Assert.Equal(rb, b.Resumes.Count);
        Assert.False(a.Handle!.IsRunning);
        Assert.False(b.Handle!.IsRunning);
        Assert.Equal(0, s.Routines.Count);
    }

    [Fact]
    public void Deactivating_an_object_ends_its_routines_even_when_they_were_due_in_the_same_pass()
    {
        var s = new Scene();
        // Declared ahead of the killer because its lambda captures the variable; it is assigned
        // before Run first plays that lambda.
        Runner? victim = null;
        // The first routine switches the second one's object off while both are due in this pass.
        var killer = Spawn(s, x => KillAfterOneFrame(x, () => victim!.SceneObject.SetActive(false)), "Killer");
        // Spawned second so that its routine comes after the killer's in the pass. In the other
        // order it would resume once before being switched off, and Resumes would not be empty.
        victim = Spawn(s, x => FrameLoop(x, 100), "Victim");
        s.Run(4, 0.02f);
        Assert.Empty(victim.Resumes);
        Assert.False(victim.Handle!.IsRunning);

        victim.SceneObject.SetActive(true);
        // A second OnStart would show here as well, since it would start a fresh FrameLoop that
        // marks.
        s.Run(2, 0.02f);
        Assert.Empty(victim.Resumes); // they do not come back with the object
    }

    private static IEnumerator<Wait> KillAfterOneFrame(Runner r, Action kill)
    {
        yield return Wait.NextFrame;
        kill();
    }

    [Fact]
    public void Disabling_a_component_keeps_its_routines_running()
    {
        var s = new Scene();
        var r = Spawn(s, x => FrameLoop(x, 100));
        s.Frame(0.01f);
        // Only the component is switched off while its object stays active; deactivating the
        // object would end the routine.
        r.Enabled = false;
        s.Run(3, 0.01f);
        Assert.Equal(3, r.Resumes.Count);
    }

    [Fact]
    public void A_routine_started_on_an_inactive_object_does_not_run()
    {
        var s = new Scene();
        // Body stays null, so OnStart starts nothing and the explicit StartRoutine call is the
        // only possible source of a resume.
        var r = s.CreateObject("R").AddComponent<Runner>();
        r.SceneObject.SetActive(false);
        var h = r.StartRoutine(FrameLoop(r, 3));
        Assert.False(h.IsRunning);
        s.Run(3, 0.02f);
        Assert.Empty(r.Resumes);
    }
}

public class RoutineErrorTests
{
    private sealed class Faulty : Component
    {
        public int Ticks;
        protected internal override void OnStart()
        {
            // The order matters: the failing routine is started first, so its exception comes up
            // while the counter is still waiting its turn in the same pass.
            StartRoutine(Throws());
            StartRoutine(Counts());
        }

        private IEnumerator<Wait> Throws()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("bad wave");
        }

        private IEnumerator<Wait> Counts()
        {
            while (true) { yield return Wait.NextFrame; Ticks++; }
        }
    }

    [Fact]
    public void A_failing_routine_is_logged_and_the_others_keep_their_pace_when_errors_are_caught()
    {
        var s = new Scene { CatchComponentErrors = true };
        using var capture = new LogCapture();
        var f = s.CreateObject("Waves").AddComponent<Faulty>();
        s.Run(5, 0.01f);
        // Frame 1 starts the routines and frames 2 to 5 tick once each. The 4 includes frame 2,
        // where the other routine throws, so a caught error costs the counter nothing.
        Assert.Equal(4, f.Ticks);
        Assert.Contains(capture.Errors, e => e.Message.Contains("bad wave") && e.Message.Contains("Waves"));
    }

    [Fact]
    public void A_failing_routine_surfaces_and_the_loop_neither_loses_nor_repeats_the_rest()
    {
        var s = new Scene();
        var f = s.CreateObject("Waves").AddComponent<Faulty>();
        s.Frame(0.01f);
        // Errors are not caught in this scene, so the exception leaves Frame and cuts the pass
        // short before the counter's turn.
        Assert.Throws<InvalidOperationException>(() => s.Frame(0.01f));
        s.Run(3, 0.01f);
        Assert.Equal(3, f.Ticks); // the counter missed the failed frame only, and ran once per frame after
        // The counter alone is left: a routine that threw is removed and is not resumed again.
        Assert.Equal(1, s.Routines.Count);
    }
}
