/*
 * Tests the scene's queue of sound requests without any audio device. Play either refuses a
 * request or queues it with its volume and pitch, and TryTake removes requests in order, as a
 * front end would. Most tests start from a scene that claims to have an output, since without one
 * Play refuses. They cover the limits on repeats and queue length, the mixing values, the
 * separation from the game's random numbers, and button clicks.
 */
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Engine;

/// <summary>The scene's sound requests: silence without a front end, the rate limit, the queue, and the click of buttons.</summary>
public class AudioTests
{
    /// <summary>
    /// The defaults switch off the repeat limit and the pitch variation, so a test meets only the
    /// one it asks for.
    /// </summary>
    private static SoundDescription Beep(float minInterval = 0f, float pitchVariation = 0f) =>
        new("Beep", 0.1f, 0.5f, new SoundLayer(Waveform.Sine, 440f)) { MinInterval = minInterval, PitchVariation = pitchVariation };

    private static Scene Listening() => new() { Audio = { HasOutput = true } };

    [Fact]
    public void Without_a_front_end_plays_do_nothing_and_leave_nothing_behind()
    {
        var scene = new Scene();
        // Both plays below happen at time zero. Had the refused one been remembered, the one
        // second interval would block the next.
        var beep = Beep(minInterval: 1f);
        Assert.False(scene.Audio.Play(beep));
        Assert.Equal(0, scene.Audio.Pending);
        // Nothing was remembered either: the first play once a front end attaches is heard.
        scene.Audio.HasOutput = true;
        Assert.True(scene.Audio.Play(beep));
        Assert.Throws<ArgumentNullException>(() => scene.Audio.Play(null!));
    }

    /// <summary>Each case: the sound's minimum interval, the game times of the plays, and which of them pass.</summary>
    [Theory]
    [InlineData(0.08f, "0 0.02 0.06 0.08 0.12 0.16", "+--+-+")]
    [InlineData(0.13f, "0 0.12 0.14 0.26 0.28 0.42", "+-+-++")]
    [InlineData(0f, "0 0 0 0.02", "++++")]
    [InlineData(0.5f, "0 0.48 0.5 0.5 1.2", "+-+-+")]
    public void Plays_inside_the_minimum_interval_are_dropped_and_after_it_pass(float interval, string times, string expected)
    {
        var scene = Listening();
        var sound = Beep(minInterval: interval);
        var heard = new System.Text.StringBuilder();
        // Steps the scene to each listed time in frames of 0.02 s. The small slack in the loop
        // absorbs float error, which could otherwise cost an extra frame.
        foreach (var t in times.Split(' ').Select(s => double.Parse(s, System.Globalization.CultureInfo.InvariantCulture)))
        {
            while (scene.Time.FrameClock < t - 1e-6) scene.Frame(0.02f);
            // With an interval of 0.08, the plays at 0.02 and 0.06 are dropped and the one at
            // exactly 0.08 passes. The drop at 0.12 does not restart the interval, so 0.16 passes
            // as well.
            heard.Append(scene.Audio.Play(sound) ? '+' : '-');
        }
        Assert.Equal(expected, heard.ToString());
    }

    [Fact]
    public void Each_sound_has_its_own_limit_and_physics_steps_count_in_step_time()
    {
        var scene = Listening();
        var coin = Beep(minInterval: 0.08f);
        // Both sounds are named Beep, so the limits must be kept apart by something other than the
        // name.
        var dig = Beep(minInterval: 0.13f);
        var heard = new List<(string, double)>();
        var obj = scene.CreateObject("Digger");
        obj.AddComponent(new StepPlayer(() =>
        {
            if (scene.Audio.Play(dig)) heard.Add(("dig", scene.Time.Now));
            if (scene.Audio.Play(coin)) heard.Add(("coin", scene.Time.Now));
        }));
        scene.RunSeconds(0.4f);
        while (scene.Audio.TryTake(out _)) { }

        // 20 steps of 0.02 s: a dig every 7th step (0.14 s), a coin every 4th (0.08 s).
        Assert.Equal(3, heard.Count(h => h.Item1 == "dig"));
        Assert.Equal(5, heard.Count(h => h.Item1 == "coin"));
    }

    /// <summary>
    /// Runs the given action in each physics step, which puts the plays in step time instead of
    /// frame time.
    /// </summary>
    private sealed class StepPlayer(Action step) : Component
    {
        protected internal override void OnPhysicsStep() => step();
    }

    [Fact]
    public void Requests_come_out_in_order_with_the_master_volume_and_a_bounded_pitch_and_a_full_queue_drops()
    {
        var scene = Listening();
        var plain = Beep();
        var varied = Beep(pitchVariation: 0.1f);
        scene.Audio.MasterVolume = 0.5f;
        Assert.True(scene.Audio.Play(plain, 0.8f));
        // A silent play is refused and takes no place in the queue, so the varied sounds follow
        // the first directly.
        Assert.False(scene.Audio.Play(plain, 0f));
        for (int i = 0; i < 20; i++) scene.Audio.Play(varied);

        Assert.True(scene.Audio.TryTake(out var first));
        Assert.Same(plain, first.Sound);
        // The play's volume times the master volume: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, first.Volume, 5);
        Assert.Equal(1f, first.Pitch);
        var pitches = new List<float>();
        while (scene.Audio.TryTake(out var r)) pitches.Add(r.Pitch);
        Assert.Equal(20, pitches.Count);
        Assert.All(pitches, p => Assert.InRange(p, 0.9f, 1.1f));
        Assert.True(pitches.Distinct().Count() > 10, "the pitch does not vary between plays");

        // The queue was emptied above, so exactly five requests find it full. The refused silent
        // play is not counted as dropped.
        for (int i = 0; i < AudioSystem.QueueCapacity + 5; i++) scene.Audio.Play(plain);
        Assert.Equal(AudioSystem.QueueCapacity, scene.Audio.Pending);
        Assert.Equal(5, scene.Audio.Dropped);

        scene.Audio.Muted = true;
        // Empties the full queue first, so that the refusal below comes from muting and not from a
        // lack of room.
        scene.Audio.Clear();
        Assert.False(scene.Audio.Play(plain));
        Assert.Equal(0, scene.Audio.Pending);
    }

    [Fact]
    public void Sound_does_not_change_the_games_random_numbers()
    {
        var quiet = new Scene(seed: 5);
        var loud = Listening();
        // Gives both scenes the same seed. Ten varied plays then draw pitches, and the next game
        // number must still match the quiet scene's.
        loud.Random.Reseed(5);
        var varied = Beep(pitchVariation: 0.2f);
        for (int i = 0; i < 10; i++) loud.Audio.Play(varied);
        Assert.Equal(quiet.Random.Range(0, 1000000), loud.Random.Range(0, 1000000));
    }

    [Fact]
    public void A_clicked_button_plays_the_scenes_button_sound_and_a_refused_click_does_not()
    {
        var scene = Listening();
        var click = Beep();
        scene.Audio.ButtonSound = click;
        Button button;
        using (scene.Batch())
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            button = scene.CreateObject("Button", canvas.Transform).AddComponent(new Button { Size = new Vector2(100, 40) });
        }
        int clicks = 0;
        button.Clicked += () => clicks++;

        Assert.True(button.Click());
        button.Interactable = false;
        // The refused click must neither raise the event nor queue a sound, as the count and the
        // empty queue below confirm.
        Assert.False(button.Click());

        Assert.Equal(1, clicks);
        Assert.True(scene.Audio.TryTake(out var r));
        Assert.Same(click, r.Sound);
        Assert.Equal(0, scene.Audio.Pending);
    }
}
