/*
 * Tests sound at two levels: each description in Sounds.All is rendered alone, and whole scenes
 * are stepped to see which sounds they ask for. Requests gather in Scene.Audio only while
 * HasOutput is true, and the tests then stand in for the front end by emptying the queue with
 * TryTake. Walk does this on the production level after every frame, while the last test uses a
 * small fixture scene in which each event can be counted.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Level;
using Digsite.Game.Players;
using Digsite.Tests.Engine;

namespace Digsite.Tests.Game;

/// <summary>The game's sounds: clean and soft when rendered, silent headless, and asked for where the events happen.</summary>
public class SoundTests
{
    /// <summary>
    /// One case per entry in Sounds.All, so a newly listed sound is tested without a change here.
    /// Names must be unique, because the test looks the sound up again with Single.
    /// </summary>
    public static TheoryData<string> SoundNames => new(Sounds.All.Select(s => s.Name));

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void Every_game_sound_renders_clean_and_soft(string name)
    {
        var sound = Sounds.All.Single(s => s.Name == name);
        SoundSynthTests.AssertClean(sound);
        Assert.InRange(sound.Volume, 0.15f, 0.5f);
        if (sound.Loop) Assert.True(sound.Volume <= 0.25f, "the ambient bed is louder than a quiet background");
    }

    /// <summary>The production level with a scripted stick; with <paramref name="listening"/> it collects what a front end would play.</summary>
    private sealed class Walk
    {
        /// <summary>
        /// The seed is fixed so that random choices repeat from run to run and the counts below
        /// stay comparable.
        /// </summary>
        public readonly Scene Scene = new(seed: 8) { CatchComponentErrors = true };
        public readonly List<(SoundDescription sound, double time)> Heard = new();
        public readonly Player Player;

        public Walk(bool listening)
        {
            FirstLevel.Build(Scene);
            Scene.Audio.HasOutput = listening;
            Player = Scene.Find(ObjectNames.Player)!.GetComponent<Player>()!;
        }

        public void Steer(float h, float v, float seconds)
        {
            Scene.Input.Joystick.SetAxes(h, v);
            int frames = (int)MathF.Round(seconds / GameFixture.Frame);
            for (int i = 0; i < frames; i++)
            {
                // Emptying the queue after each frame gives every request the clock of the frame
                // that made it; emptying it once after the walk would stamp them all with the
                // final time.
                Scene.Frame(GameFixture.Frame);
                while (Scene.Audio.TryTake(out var r)) Heard.Add((r.Sound, Scene.Time.FrameClock));
            }
        }

        public List<double> Times(SoundDescription sound) => Heard.Where(h => h.sound == sound).Select(h => h.time).ToList();
    }

    [Fact]
    public void Without_an_audio_device_the_level_builds_and_plays_with_every_sound_call_doing_nothing()
    {
        using var log = new LogCapture();
        var walk = new Walk(listening: false);
        Assert.Same(Sounds.Ambient, walk.Scene.Audio.Ambient);
        Assert.Same(Sounds.Click, walk.Scene.Audio.ButtonSound);
        Assert.Same(Sounds.Dig, GameSounds.Dig);

        walk.Steer(0f, 1f, 2.4f);
        walk.Steer(0f, 0f, 1f);
        // Play reports false both for a real sound without an output and for a null sound, so
        // callers need no check of their own.
        Assert.False(GameSounds.Play(walk.Scene, GameSounds.Coin));
        Assert.False(GameSounds.Play(walk.Scene, null));

        Assert.Empty(walk.Heard);
        Assert.Equal(0, walk.Scene.Audio.Pending);
        Assert.True(GameManager.Instance!.rockBalance > 0, "the walk dug nothing up, so it proves nothing");
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Digging_crunches_at_a_steady_rate_while_walking_into_sand_and_is_quiet_standing_or_on_grass()
    {
        var walk = new Walk(listening: true);
        walk.Steer(0f, 0f, 0.5f);
        Assert.Empty(walk.Times(Sounds.Dig));

        walk.Steer(0f, 1f, 2.4f);
        double walked = walk.Scene.Time.FrameClock;
        walk.Steer(0f, 0f, 1f);

        var digs = walk.Times(Sounds.Dig);
        Assert.True(digs.Count >= 6, $"only {digs.Count} crunches while digging through the sand");
        // n crunches need n - 1 intervals between them, hence the extra one. An interval of 0.2
        // seconds, for example, would allow 2.4 / 0.2 + 1 = 13.
        Assert.True(digs.Count <= 2.4 / Sounds.Dig.MinInterval + 1, $"{digs.Count} crunches in 2.4 s: not throttled");
        // The millisecond of slack absorbs rounding in the summed frame clock.
        for (int i = 1; i < digs.Count; i++) Assert.True(digs[i] - digs[i - 1] >= Sounds.Dig.MinInterval - 1e-3, "two crunches inside the interval");
        // A request made around the moment the stick is released may still come through, so 0.05
        // seconds are allowed after the walk.
        Assert.All(digs, t => Assert.True(t <= walked + 0.05, $"a crunch at {t:0.00} s while standing still"));
        Assert.NotEmpty(walk.Times(Sounds.Clod));
    }

    [Fact]
    public void Picking_up_gold_hitting_and_killing_sound_once_each()
    {
        var fixture = new GameFixture();
        Sounds.Install(fixture.Scene);
        var scene = fixture.Scene;
        // Must be on before the frames in which the gold is picked up, or that request would never
        // be queued.
        scene.Audio.HasOutput = true;
        var player = fixture.AddPlayer(new Vector3(0, 0, 0));
        var gold = fixture.AddGold(new Vector3(0, 0, 0.5f));
        // Twenty units away, the enemy stays clear of the player, so the only damage it takes is
        // dealt by the loop below.
        var enemy = fixture.AddEnemy("Dummy", new Vector3(20, 0, 0), maxHealth: 0.25f);
        // No contact is raised by hand here: the gold lies half a unit from the player, and five
        // frames of the scene itself bring about the pick-up.
        scene.Run(5, GameFixture.Frame);
        var heard = new List<SoundDescription>();
        void Drain() { while (scene.Audio.TryTake(out var r)) heard.Add(r.Sound); }
        Drain();
        Assert.Equal([Sounds.Gold], heard);
        Assert.Contains(gold, player.stackableObjects);

        heard.Clear();
        // Health goes from 0.25 to 0.15, then 0.05, then below zero, so the third blow adds the
        // fall to its hit and the fourth adds nothing.
        for (int i = 0; i < 4; i++)
        {
            enemy.TakeDamage(0.1f);
            scene.Run(6, GameFixture.Frame);
            Drain();
        }
        // Three living hits, the third of which kills; a hit on the dead body is neither a hit nor a fall.
        Assert.Equal([Sounds.SwordHit, Sounds.SwordHit, Sounds.SwordHit, Sounds.Fall], heard);
    }
}
