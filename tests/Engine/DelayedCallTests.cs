/*
 * Tests calls scheduled by method name with a delay, stepping a scene by hand and reading the log
 * that the test components keep. A helper makes a scene with one panel and runs a first frame, so
 * frame numbers in the log start from that. The tests cover timing, order, cancelling, refused
 * names and delays, and inactive objects. A second class checks that a call that throws does not
 * disturb the calls after it.
 */
using Digsite.Engine;

namespace Digsite.Tests.Engine;

public class DelayedCallTests
{
    public class PanelBase : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Private on a base class on purpose: .NET reflection on the derived type does not return
        /// such a method, so the lookup has to visit the base types too.
        /// </summary>
        private void FindNewTarget() => Calls.Add($"FindNewTarget@{Time.FrameCount}");
    }

    public sealed class Panel : PanelBase
    {
        public void ActivatePanel() => Calls.Add($"ActivatePanel@{Time.FrameCount}");
        public void First() => Calls.Add("First");
        public void Second() => Calls.Add("Second");
        public void TakesArgument(int x) => Calls.Add($"TakesArgument {x}");
    }

    private static Panel Make(out Scene s)
    {
        s = new Scene();
        var p = s.CreateObject("Store").AddComponent<Panel>();
        s.Frame(1f / 60f);
        return p;
    }

    [Fact]
    public void A_delayed_call_runs_once_in_the_first_frame_its_delay_has_passed()
    {
        var p = Make(out var s);
        p.Invoke("ActivatePanel", 0.5f);
        Assert.True(p.IsInvoking("ActivatePanel"));
        // Half a second is 30 frames. After 29 nothing may have run, and the thirtieth is frame 31
        // because Make already ran one.
        s.Run(29, 1f / 60f);
        Assert.Empty(p.Calls);
        s.Frame(1f / 60f);
        Assert.Equal(["ActivatePanel@31"], p.Calls);
        Assert.False(p.IsInvoking("ActivatePanel"));
        s.Run(60, 1f / 60f);
        Assert.Single(p.Calls);
    }

    [Fact]
    public void Private_methods_of_the_game_base_class_resolve_and_equal_due_times_keep_schedule_order()
    {
        var p = Make(out var s);
        // Second is scheduled before First, so an order by name or by declaration would fail the
        // check below.
        p.Invoke("Second", 0.1f);
        p.Invoke("First", 0.1f);
        p.Invoke("FindNewTarget", 0f);
        s.Run(10, 1f / 60f);
        // A delay of zero still waits for the next frame, number 2, instead of running inside
        // Invoke.
        Assert.Equal(["FindNewTarget@2", "Second", "First"], p.Calls);
    }

    [Fact]
    public void Cancelling_or_destroying_the_component_drops_its_pending_calls()
    {
        var p = Make(out var s);
        p.Invoke("First", 0.1f);
        p.Invoke("Second", 0.1f);
        p.CancelInvoke("First");
        Assert.False(p.IsInvoking("First"));
        Assert.True(p.IsInvoking("Second"));
        s.Destroy(p);
        // A third of a second, well past the 0.1 s at which both calls were due.
        s.Run(20, 1f / 60f);
        Assert.Empty(p.Calls);
        Assert.False(p.IsInvoking("Second"));
    }

    [Theory]
    [InlineData("NoSuchMethod")]
    [InlineData("TakesArgument")] // needs a parameter
    [InlineData("StopAllRoutines")] // the engine's, not the component's own
    [InlineData("activatepanel")] // names are exact
    public void An_unknown_name_is_refused_when_scheduled_naming_type_and_method(string name)
    {
        var p = Make(out _);
        // The error has to come from Invoke itself, where the caller can be found, and not from a
        // later frame.
        var e = Assert.Throws<ArgumentException>(() => p.Invoke(name, 1f));
        Assert.Contains(name, e.Message);
        Assert.Contains(nameof(Panel), e.Message);
        Assert.False(p.IsInvoking(name));
    }

    [Fact]
    public void A_non_finite_delay_is_refused()
    {
        var p = Make(out _);
        // NaN compares false with any time, so such a call would have no meaningful due moment.
        Assert.Throws<ArgumentOutOfRangeException>(() => p.Invoke("First", float.NaN));
    }

    [Fact]
    public void Delayed_calls_still_run_while_the_object_is_inactive()
    {
        var p = Make(out var s);
        p.Invoke("First", 0.05f);
        // Deactivating comes after scheduling, and the pending call must survive it.
        p.SceneObject.SetActive(false);
        s.Run(5, 1f / 60f);
        Assert.Equal(["First"], p.Calls);
    }
}

public class DelayedCallErrorTests
{
    /// <summary>
    /// Breaks is scheduled ahead of Works with the same delay, so the failure happens while the
    /// other call is still waiting.
    /// </summary>
    public sealed class Faulty : Component
    {
        public readonly List<string> Calls = new();
        public void Breaks() => throw new InvalidOperationException("no panel");
        public void Works() => Calls.Add("Works");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failing_call_neither_loses_nor_repeats_the_calls_after_it(bool catchErrors)
    {
        // When set, the scene logs a component's exception and carries on. Otherwise the exception
        // leaves Frame.
        var s = new Scene { CatchComponentErrors = catchErrors };
        using var capture = new LogCapture();
        var f = s.CreateObject("Store").AddComponent<Faulty>();
        f.Invoke("Breaks", 0f);
        f.Invoke("Works", 0f);
        if (catchErrors)
        {
            s.Frame(0.01f);
            // The log entry has to name the object as well as the cause, so that the failing
            // component can be found.
            Assert.Contains(capture.Errors, e => e.Message.Contains("no panel") && e.Message.Contains("Store"));
        }
        else
        {
            var e = Assert.Throws<InvalidOperationException>(() => s.Frame(0.01f));
            Assert.Equal("no panel", e.Message); // the call's own exception, not a reflection wrapper
        }
        // Further frames show both halves of the rule. A failed call still scheduled would throw
        // or log again, and Works must appear exactly once, even if the exception cut the first
        // frame short.
        s.Run(3, 0.01f);
        Assert.Equal(["Works"], f.Calls);
    }
}
