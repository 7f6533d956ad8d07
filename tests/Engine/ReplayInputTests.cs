/*
 * Covers what a replay relies on: scripted input that arrives in time, and random sequences that
 * can be located and repeated. Stick plays the driver and StepReader records the axis as physics
 * steps see it, so the first test can compare calls written with values read. The other tests use
 * the Draws counter to tell whether an operation moved a sequence.
 */
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Engine;

/// <summary>Input played by a driver, and the sources of randomness a replay has to pin down.</summary>
public class ReplayInputTests
{
    private sealed class Stick(float h) : IInputDriver
    {
        public int Calls;
        public void DriveInput(InputState input)
        {
            Calls++;
            input.Joystick.SetAxes(h, 0f);
        }
    }

    private sealed class StepReader : Component
    {
        public readonly List<float> Seen = new();
        protected internal override void OnPhysicsStep() => Seen.Add(Input.Joystick.Horizontal);
    }

    [Fact]
    public void A_driver_writes_before_the_frames_first_step_and_stops_when_removed()
    {
        var s = new Scene();
        var reader = s.CreateObject("Reader").AddComponent<StepReader>();
        var driver = new Stick(0.5f);
        s.AddInputDriver(driver);
        // Adding the same driver twice must register it once, or Calls would be 2 after the single
        // frame below.
        s.AddInputDriver(driver);
        s.Frame(0.02f);
        Assert.Equal(1, driver.Calls);
        Assert.Equal([0.5f], reader.Seen);
        Assert.True(s.InputDriven);

        s.RemoveInputDriver(driver);
        // The axis is cleared by hand, so the 0 read in the next step shows that the removed
        // driver no longer writes its 0.5.
        s.Input.Joystick.SetAxes(0f, 0f);
        s.Frame(0.02f);
        Assert.Equal(1, driver.Calls);
        Assert.Equal([0.5f, 0f], reader.Seen);
        Assert.False(s.InputDriven);
    }

    [Fact]
    public void The_random_source_tells_where_its_sequence_stands()
    {
        var a = new GameRandom(5);
        var b = new GameRandom(5);
        a.Range(0, 10);
        a.Range(0f, 1f);
        Assert.Equal(2, a.Draws);
        Assert.Equal(5, a.Seed);
        // An empty range draws nothing, so it does not move the sequence.
        a.Range(3, 3);
        Assert.Equal(2, a.Draws);
        b.Range(0, 10);
        b.Range(0f, 1f);
        // Only a made the empty draw; an equal third draw shows that it really left the sequence
        // in place, not just the counter.
        Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));

        a.Reseed(9);
        Assert.Equal((9, 0L), (a.Seed, a.Draws));
    }

    [Fact]
    public void Effects_replay_from_the_scenes_seed_and_leave_the_game_sequence_alone()
    {
        static (Vector3 first, long draws) Burst(int seed)
        {
            var s = new Scene(seed);
            var e = s.CreateObject("Puff").AddComponent(new ParticleEmitter { Radius = 1f });
            e.Emit(8);
            return (e.Particles[0].Position, s.Random.Draws);
        }
        var one = Burst(3);
        Assert.Equal(one, Burst(3));
        Assert.NotEqual(one.first, Burst(4).first);
        // Eight particles were placed by the scene's seed, yet Scene.Random counts no draw, so
        // adding an effect cannot shift the game's own rolls.
        Assert.Equal(0, one.draws);
    }
}
