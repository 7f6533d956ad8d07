/*
 * Drives tweens through whole scene frames of fixed length and checks where they stand, when they
 * complete and that the scene's tween list empties. Start supplies one tween per kind together
 * with a predicate for its end state, so a single theory covers them all. Other tests sample a
 * motion partway to check its shape, or end it early by destroying the target or killing the
 * tween. Frame counts are chosen against the durations, so changing one means recomputing the
 * other.
 */
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Engine;

public class TweenTests
{
    /// <summary>
    /// Adds nothing to Graphic; it serves as a concrete component whose Color can be faded.
    /// </summary>
    private sealed class Label : Graphic { }

    /// <summary>
    /// Crosses eight kinds with three frame lengths, 24 cases in all.
    /// </summary>
    public static TheoryData<string, float> Kinds()
    {
        var d = new TheoryData<string, float>();
        foreach (var kind in new[] { "Move", "LocalMove", "LocalJump", "LocalRotateFast", "LocalRotateEuler", "Scale", "PunchScale", "Fade" })
            foreach (var frame in new[] { 1f / 60f, 1f / 50f, 1f / 30f })
                d.Add(kind, frame);
        return d;
    }

    /// <summary>Starts one tween of the given kind on a child whose parent is moved, turned and scaled.</summary>
    private static (Tween tween, Func<bool> atEnd) Start(Scene s, string kind, float duration)
    {
        // Under this parent local and world positions differ, so a tween that wrote the wrong one
        // would miss its target.
        var parent = s.CreateObject("Parent", new Vector3(5, 0, 0));
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var o = s.CreateObject("Piece", new Vector3(1, 1, 1), parent.Transform);
        var t = o.Transform;
        var startScale = t.LocalScale;
        var to = new Vector3(3, -2, 4);
        switch (kind)
        {
            // The world position is computed back through the parent's rotation and scale, so it
            // gets a tolerance. The local position and scale cases compare exactly, because the
            // tween must finish on the value itself.
            case "Move": return (t.MoveTo(to, duration), () => Near(t.Position, to));
            case "LocalMove": return (t.LocalMoveTo(to, duration), () => t.LocalPosition == to);
            case "LocalJump": return (t.LocalJumpTo(to, 4, 2, duration), () => t.LocalPosition == to);
            case "LocalRotateFast":
                return (t.LocalRotateTo(new Vector3(0, 90, 0), duration, RotateMode.Fast), () => Near(t.LocalEulerAngles, new Vector3(0, 90, 0)));
            case "LocalRotateEuler":
                return (t.LocalRotateTo(new Vector3(30, 200, 0), duration, RotateMode.FullEuler), () => Near(t.LocalEulerAngles, new Vector3(30, 200, 0)));
            case "Scale": return (t.ScaleTo(new Vector3(0.75f), duration), () => t.LocalScale == new Vector3(0.75f));
            // A punch has no separate target: it must return to the scale read before it started.
            case "PunchScale": return (t.PunchScale(new Vector3(3.6f, 5.1f, 3.6f), duration, 0, 1), () => t.LocalScale == startScale);
            default:
                var label = o.AddComponent<Label>();
                label.Color = Color.White;
                return (label.FadeTo(0.25f, duration), () => label.Color.A == 0.25f);
        }
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_tween_ends_exactly_on_its_end_value_in_the_frame_its_duration_is_reached(string kind, float frame)
    {
        var s = new Scene();
        var (tween, atEnd) = Start(s, kind, 0.5f);
        long completedIn = -1;
        tween.OnComplete(() => completedIn = s.Time.FrameCount);
        // Gives 30, 25 and 15 frames for the three lengths. Rounding is needed because the float
        // quotient can land just beside the whole number, and a plain cast would then lose a
        // frame.
        int expected = (int)MathF.Round(0.5f / frame);
        // Stops one frame short, so that both an early completion and an early arrival at the end
        // value are caught.
        s.Run(expected - 1, frame);
        Assert.Equal(-1, completedIn);
        Assert.False(atEnd());
        s.Frame(frame);
        Assert.Equal(expected, completedIn);
        Assert.True(atEnd(), $"{kind} did not end on its value");
        Assert.True(tween.IsComplete);
        Assert.Equal(0, s.Tweens.Count);
    }

    [Fact]
    public void The_default_easing_is_out_quad()
    {
        var s = new Scene();
        var o = s.CreateObject("P");
        o.Transform.LocalMoveTo(new Vector3(10, 0, 0), 1f);
        // Half of the duration has passed, where out-quad gives 1 - 0.5 * 0.5 = 0.75 of the way,
        // or 7.5 of 10.
        s.Run(5, 0.1f);
        Assert.Equal(7.5f, o.Transform.LocalPosition.X, 4);
    }

    [Theory]
    [InlineData(1, 4f)]
    [InlineData(2, 2f)]
    [InlineData(3, 1f)]
    public void A_jump_rises_by_its_power_once_per_hop_and_lands_between_hops(int jumps, float power)
    {
        var s = new Scene();
        var o = s.CreateObject("P");
        // Linear easing spreads the hops evenly over time; with another curve the landing frames
        // computed below would be wrong.
        o.Transform.LocalJumpTo(new Vector3(6, 0, 0), power, jumps, 1.2f).SetEase(Ease.Linear);
        var heights = new List<float>();
        for (int i = 0; i < 120; i++) { s.Frame(0.01f); heights.Add(o.Transform.LocalPosition.Y); }

        Assert.Equal(power, heights.Max(), 2);
        Assert.All(heights, h => Assert.InRange(h, 0f, power + 1e-4f));
        int peaks = 0;
        // Strict on the left and loose on the right, so a flat top of two equal samples counts as
        // one peak.
        for (int i = 1; i < heights.Count - 1; i++)
            if (heights[i] > heights[i - 1] && heights[i] >= heights[i + 1]) peaks++;
        Assert.Equal(jumps, peaks);
        // Between hops the piece touches the straight line again.
        for (int hop = 1; hop < jumps; hop++)
            Assert.Equal(0f, heights[120 * hop / jumps - 1], 2);
        Assert.Equal(new Vector3(6, 0, 0), o.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(10, 1f)]
    [InlineData(4, 0f)]
    public void A_punch_swings_out_and_comes_back_to_the_start_scale(int vibrato, float elasticity)
    {
        var s = new Scene();
        var o = s.CreateObject("P");
        o.Transform.LocalScale = new Vector3(1.5f);
        o.Transform.PunchScale(new Vector3(1.2f), 1f, vibrato, elasticity);
        float max = 0, min = float.MaxValue;
        // Leaves out the hundredth frame, which ends the punch and is checked alone afterwards.
        for (int i = 0; i < 99; i++)
        {
            s.Frame(0.01f);
            max = MathF.Max(max, o.Transform.LocalScale.X);
            min = MathF.Min(min, o.Transform.LocalScale.X);
        }
        // The peak may reach the start scale plus the full punch, 2.7, and must get to at least
        // 2.5; sampling once per frame can miss the exact top.
        Assert.InRange(max, 1.5f + 1.0f, 1.5f + 1.2f + 1e-4f);
        // The case with no vibrato but full elasticity meets neither condition, so its minimum is
        // left unchecked.
        if (elasticity == 0) Assert.True(min >= 1.5f - 1e-5f, "no swing past the start without elasticity");
        else if (vibrato > 0) Assert.True(min < 1.5f, "an elastic punch swings past the start");
        s.Frame(0.01f);
        Assert.Equal(new Vector3(1.5f), o.Transform.LocalScale);
    }

    [Fact]
    public void Fast_rotation_takes_the_short_way_and_euler_mode_runs_the_angles()
    {
        var s = new Scene();
        var a = s.CreateObject("A");
        var b = s.CreateObject("B");
        a.Transform.LocalEulerAngles = new Vector3(0, 350, 0);
        b.Transform.LocalEulerAngles = new Vector3(0, 350, 0);
        a.Transform.LocalRotateTo(new Vector3(0, 10, 0), 1f, RotateMode.Fast).SetEase(Ease.Linear);
        b.Transform.LocalRotateTo(new Vector3(0, 10, 0), 1f, RotateMode.FullEuler).SetEase(Ease.Linear);
        // Halfway, the short way from 350 to 10 has covered 10 of its 20 degrees and stands at 0.
        // Running the raw angles covers 170 of 340 degrees downward and stands at 180.
        s.Run(50, 0.01f);
        // Zero may read back as just under 360, so both ends of the range are accepted.
        Assert.True(Near(a.Transform.LocalEulerAngles, Vector3.Zero) || Near(a.Transform.LocalEulerAngles, new Vector3(0, 360, 0)));
        Assert.True(Near(b.Transform.LocalEulerAngles, new Vector3(0, 180, 0)), $"{b.Transform.LocalEulerAngles}");
    }

    [Fact]
    public void A_tween_on_a_destroyed_target_stops_silently_without_completion()
    {
        var s = new Scene();
        var o = s.CreateObject("Piece");
        var label = s.CreateObject("Label").AddComponent<Label>();
        bool moved = false, faded = false;
        var move = o.Transform.LocalMoveTo(new Vector3(1, 0, 0), 0.5f).OnComplete(() => moved = true);
        var fade = label.FadeTo(0, 0.5f).OnComplete(() => faded = true);
        s.Run(10, 0.02f);
        // Covers both ways to lose a target: the whole object for the move, and the component
        // alone for the fade.
        s.Destroy(o);
        s.Destroy(label);
        s.Frame(0.02f); // the objects go at the end of this frame; their tweens still ran in it
        var frozen = o.Transform.LocalPosition;
        // Another 0.8 seconds, well past the 0.5 second duration, so a surviving tween would have
        // moved the object or completed.
        s.Run(40, 0.02f);
        Assert.False(moved);
        Assert.False(faded);
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.False(move.IsComplete);
        Assert.Equal(frozen, o.Transform.LocalPosition);
        Assert.Equal(0, s.Tweens.Count);

        // Starting one on an already destroyed target is just as quiet.
        bool late = false;
        o.Transform.ScaleTo(Vector3.Zero, 0.1f).OnComplete(() => late = true);
        s.Run(10, 0.02f);
        Assert.False(late);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
    }

    [Fact]
    public void A_completion_may_start_the_next_tween_and_a_failing_one_does_not_break_the_others()
    {
        // With this set the scene must log the exception thrown by a completion instead of letting
        // it escape from Run, which would end the test.
        var s = new Scene { CatchComponentErrors = true };
        using var capture = new LogCapture();
        var a = s.CreateObject("A");
        var b = s.CreateObject("B");
        // The second leg starts inside the first one's completion, while the scene is still
        // working through its tweens. The final (1, 1, 0) is reached only if that leg also ran.
        a.Transform.LocalMoveTo(new Vector3(1, 0, 0), 0.1f)
            .OnComplete(() => a.Transform.LocalMoveTo(new Vector3(1, 1, 0), 0.1f));
        b.Transform.LocalMoveTo(new Vector3(0, 0, 1), 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        var c = s.CreateObject("C");
        // Still has 0.2 seconds to go when the neighbouring completion throws, so reaching its end
        // shows that the failure did not stop it.
        c.Transform.LocalMoveTo(new Vector3(2, 0, 0), 0.3f);
        s.Run(30, 0.02f);
        Assert.Equal(new Vector3(1, 1, 0), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 0, 0), c.Transform.LocalPosition);
        Assert.Contains(capture.Errors, e => e.Message.Contains("boom"));
        Assert.Equal(0, s.Tweens.Count);
    }
}

/// <summary>
/// Checks stopping tweens on request, by target and by handle, while the target itself lives on.
/// </summary>
public class TweenKillTests
{
    [Fact]
    public void Killing_stops_a_tween_where_it_is_without_its_completion()
    {
        var s = new Scene();
        var o = s.CreateObject("P");
        bool done = false;
        var move = o.Transform.LocalMoveTo(new Vector3(4, 0, 0), 1f).OnComplete(() => done = true);
        var scale = o.Transform.ScaleTo(new Vector3(2), 1f);
        s.Run(10, 0.02f);
        // Passing the transform ends both tweens running on it, the move and the scale, after 0.2
        // of their 1 second.
        s.Tweens.Kill(o.Transform);
        var at = o.Transform.LocalPosition;
        // Runs past the time at which both would have finished, so a late completion would be
        // noticed.
        s.Run(60, 0.02f);
        Assert.False(done);
        Assert.False(move.IsActive || scale.IsActive);
        Assert.Equal(at, o.Transform.LocalPosition);
        move.Kill(); // a finished handle is harmless
        Assert.Equal(0, s.Tweens.Count);
    }
}
