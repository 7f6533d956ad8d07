/*
 * Checks the scene's frame loop: the order of work within a frame, the number of fixed 0.02 s
 * steps that frames of any length produce, the clamp on long frames, refused settings and
 * repeatable runs. Journal, Gone and Sys write plain phrases into one shared list, so hooks,
 * systems, routines, delayed calls, tweens and destruction can be compared as one sequence. Time
 * that does not fill a step is carried to the next frame, and the expected step counts rest on
 * that.
 */
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Engine;

public class LoopTests
{
    private sealed class Journal : Component
    {
        public List<string> Log = null!;
        /// <summary>
        /// Kept apart because Time.DeltaTime reads as the step time inside a physics step and as
        /// the frame time inside an update.
        /// </summary>
        public readonly List<float> StepDeltas = new(), FrameDeltas = new();
        private bool first = true;

        protected internal override void OnPhysicsStep() { Log.Add("step hook"); StepDeltas.Add(Time.DeltaTime); }

        protected internal override void OnUpdate()
        {
            Log.Add("frame hook");
            FrameDeltas.Add(Time.DeltaTime);
            // Everything is scheduled once, in the first update, so the second frame shows each
            // piece of work a single time.
            if (!first) return;
            first = false;
            StartRoutine(Waits());
            // Everything below falls due in the second frame, at 0.02 s.
            Invoke(nameof(Delayed), 0.01f);
            this.Animate(0.02f, e => { if (e >= 1f) Log.Add("tween"); });
            Destroy(Scene.CreateObject("Doomed").AddComponent<Gone>(g => g.Log = Log).SceneObject, 0.01f);
        }

        /// <summary>
        /// Waits for a step and then for a frame. Both waits end within the second frame, which
        /// places the step routines and the frame routines in the same log.
        /// </summary>
        private IEnumerator<Wait> Waits()
        {
            yield return Wait.NextPhysicsStep;
            Log.Add("step routine");
            yield return Wait.NextFrame;
            Log.Add("frame routine");
        }

        private void Delayed() => Log.Add("delayed call");
        protected internal override void OnLateUpdate() => Log.Add("late hook");
    }

    private sealed class Gone : Component
    {
        public List<string> Log = null!;
        protected internal override void OnDestroy() => Log.Add("destruction");
    }

    private sealed class Sys(List<string> log) : ISceneSystem
    {
        public void PhysicsStep(float stepTime) => log.Add("system step");
        public void Frame(float frameTime) => log.Add("system frame");
    }

    [Fact]
    public void A_frame_runs_its_steps_then_frame_work_in_the_documented_order()
    {
        var s = new Scene();
        var log = new List<string>();
        s.CreateObject("J").AddComponent<Journal>(j => j.Log = log);
        s.AddSystem(new Sys(log));
        s.Frame(0.01f); // no step; schedules everything
        Assert.Equal(["frame hook", "system frame", "late hook"], log);
        log.Clear();
        s.Frame(0.01f);
        // Two halves of 0.01 s fill one step, so this frame runs the step part first and then the
        // frame part. Systems come after the component hooks in both, and destruction comes last.
        Assert.Equal(["step hook", "system step", "step routine", "frame hook", "frame routine", "delayed call", "tween", "system frame", "late hook", "destruction"], log);
    }

    /// <summary>
    /// Each row adds up to one second, so 50 steps are due. At 0.1 s a frame runs five; at 1/144 s
    /// many run none. Rounding in the summed frame times must not cost the fiftieth step.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 50f, 50, 50)]
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(0.1f, 10, 50)]
    [InlineData(1f / 144f, 144, 50)]
    public void One_second_of_frames_runs_fifty_steps_whatever_the_frame_time(float frame, int frames, int steps)
    {
        var s = new Scene();
        var j = s.CreateObject("J").AddComponent<Journal>(x => x.Log = new List<string>());
        s.Run(frames, frame);
        Assert.Equal(steps, s.Time.StepCount);
        Assert.All(j.StepDeltas, d => Assert.Equal(0.02f, d));
        Assert.All(j.FrameDeltas, d => Assert.Equal(frame, d));
    }

    [Fact]
    public void A_stalled_frame_is_clamped_and_runs_a_bounded_number_of_steps()
    {
        var s = new Scene();
        // Five seconds are cut to 1/3 s, which holds 16 steps = 0.32 s and leaves about 0.013 s
        // over.
        s.Frame(5f);
        Assert.Equal(1f / 3f, s.Time.FrameTime);
        Assert.Equal(16, s.Time.StepCount); // 0.333 s of 0.02 s steps, the rest carried over
        Assert.Equal(1f / 3f, s.Time.FrameClock, 6);
        s.Frame(100f);
        // The two clamped frames make 0.667 s, which is 33 whole steps. The second frame ran 17
        // because of the time carried over.
        Assert.Equal(33, s.Time.StepCount);
        // The steps may trail the frame clock by up to one step but must not run ahead of it; the
        // 1e-6 only allows for rounding.
        Assert.InRange(s.Time.StepCount * 0.02, s.Time.FrameClock - 0.02, s.Time.FrameClock + 1e-6);
    }

    [Fact]
    public void Broken_loop_settings_are_refused_clearly()
    {
        var s = new Scene();
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Time.StepTime = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Time.MaxFrameTime = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Frame(float.NaN));
        s.Frame(-1f); // a negative frame runs as an empty one
        Assert.Equal(0, s.Time.StepCount);
        // The refused values left the settings as they were: a normal frame still runs exactly one
        // step.
        s.Frame(0.02f);
        Assert.Equal(1, s.Time.StepCount);
    }

    [Fact]
    public void Two_runs_of_the_same_scene_agree_exactly()
    {
        static Vector3 RunOnce()
        {
            var s = new Scene(seed: 9);
            var o = s.CreateObject("P");
            o.Transform.LocalJumpTo(new Vector3(s.Random.Range(-5f, 5f), 0, 3), 2, 2, 0.7f);
            s.Run(25, 1f / 60f);
            return o.Transform.LocalPosition;
        }
        // Compared without tolerance, so anything that depends on real time or on random state
        // shared between scenes would show.
        Assert.Equal(RunOnce(), RunOnce());
    }
}
