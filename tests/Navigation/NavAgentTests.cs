/*
 * Runs whole scenes to check how a NavAgent takes requests, walks, turns, stops and reports
 * failure. A test places an agent, sets its Destination, runs frames and reads the agent's state.
 * A request stays pending until a physics step serves it, while walking goes on per frame. Frames
 * last 1/60 s and steps 1/50 s, so about one frame in six brings no step, and tests must count
 * steps or run spare frames. StepProbe and Chaser sit on the agent's own object, so they read and
 * steer it from inside the loop, as game code would.
 */
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>Records, inside each physics step, what a game component sees of its agent.</summary>
    private sealed class StepProbe : Component
    {
        public NavAgent Agent = null!;
        public readonly List<(bool pending, float remaining)> Seen = new();
        /// <summary>
        /// Index into Seen of the first step that found the agent arrived; -1 until then. It is set
        /// once and not reset when Seen is cleared.
        /// </summary>
        public int ArrivedAtStep = -1;

        protected internal override void OnPhysicsStep()
        {
            Seen.Add((Agent.PathPending, Agent.RemainingDistance));
            // The comparison is strict, so an agent resting exactly at its stopping distance does
            // not count as arrived. Seen already holds this step's entry, hence Count - 1.
            if (ArrivedAtStep < 0 && !Agent.PathPending && Agent.RemainingDistance < Agent.StoppingDistance) ArrivedAtStep = Seen.Count - 1;
        }
    }

    [Fact]
    public void Path_stays_pending_until_the_next_physics_step_serves_it()
    {
        var f = new NavFixture();
        var agent = f.Agent("Walker", new Vector3(-4, 0, 0));
        var probe = agent.SceneObject.AddComponent(new StepProbe { Agent = agent });
        f.Run(3); // let the loop settle so the next frame's steps are predictable
        // Drops the settling steps, so that Seen[0] below is the first step after the request.
        probe.Seen.Clear();

        agent.Destination = new Vector3(4, 0, 0);
        Assert.True(agent.PathPending);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);

        // Frames of 1/60 s and steps of 1/50 s: run frames until one brings a step.
        long steps = f.Scene.Time.StepCount;
        while (f.Scene.Time.StepCount == steps)
        {
            Assert.True(agent.PathPending);
            f.Run(1);
        }
        Assert.False(agent.PathPending);
        // The straight way is 8 long. The agent may already walk in the frame that serves it,
        // about 0.06 at speed 3.5, so the lower bound leaves room.
        Assert.InRange(agent.RemainingDistance, 7.5f, 8.01f);
        // Game code running in that same step, before navigation, still saw the request pending.
        Assert.True(probe.Seen[0].pending);
        Assert.Equal(float.PositiveInfinity, probe.Seen[0].remaining);
    }

    [Fact]
    public void Setting_a_new_destination_keeps_walking_the_old_path_while_pending()
    {
        var f = new NavFixture();
        var agent = f.Agent("Walker", new Vector3(-4, 0, 0));
        agent.Destination = new Vector3(4, 0, 0);
        f.Run(30);
        // Vector3 is a value type, so this copy keeps the old position while the agent walks on.
        // Half a second at 3.5 covers at most 1.75 of the 8, so the agent is still under way.
        var before = agent.Transform.Position;

        agent.Destination = new Vector3(4, 0, 3);
        Assert.True(agent.PathPending);
        // A frame without a physics step still moves the agent.
        f.Scene.Frame(0.005f);
        Assert.True(agent.Transform.Position.X > before.X);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(1.75f)]
    [InlineData(0.05f)]
    public void Agent_comes_to_rest_strictly_inside_its_stopping_distance(float stopping)
    {
        var f = new NavFixture();
        var agent = f.Agent("Walker", new Vector3(-6, 0, -2), stopping);
        var probe = agent.SceneObject.AddComponent(new StepProbe { Agent = agent });
        agent.Destination = new Vector3(5, 0, 3);

        Assert.True(f.RunUntilArrived(10, agent), $"remaining {agent.RemainingDistance} at {agent.Transform.Position}");
        // Arrival is seen after a frame, but the probe looks only in physics steps. Two frames
        // last 0.033 s, longer than one step of 0.02 s, so the probe gets a look at the resting
        // agent.
        f.Run(2);
        // Zero is refused as well as -1: the way is about 12 long, so arrival in the first
        // recorded step would mean the distance was wrong before any walking.
        Assert.True(probe.ArrivedAtStep > 0, "the game's arrival test (remaining strictly below stopping) never held in a step");
        float rest = agent.RemainingDistance;
        Assert.True(rest < stopping);
        // Allows a halt at most 0.12 inside the limit. For a stopping distance of 1.75 the agent
        // must rest between 1.63 and 1.75.
        Assert.True(rest > stopping - 0.1f - 0.02f, $"stopped {rest} short, far inside {stopping}");
        // And it stays put.
        var at = agent.Transform.Position;
        f.Run(60);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(rest, agent.RemainingDistance, 4);
    }

    [Fact]
    public void With_no_stopping_distance_the_agent_walks_onto_the_destination()
    {
        var f = new NavFixture();
        var agent = f.Agent("Walker", new Vector3(-3, 0, 0), stoppingDistance: 0);
        agent.Destination = new Vector3(2, 0, 1);
        // A fixed run, because NavFixture.Arrived needs a remaining distance strictly below the
        // stopping distance, which a distance of 0 cannot fall below. The way is about 5.1 long
        // and takes 1.5 s at speed 3.5; 300 frames give 5 s.
        f.Run(300);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(2, 0, 1)) < 1e-3f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Disabled_agent_leaves_its_transform_alone()
    {
        var f = new NavFixture();
        var agent = f.Agent("Walker", new Vector3(-4, 0, 0));
        agent.Destination = new Vector3(4, 0, 0);
        // Long enough for the agent to be walking, so that disabling it has a path and a velocity
        // to clear.
        f.Run(20);
        agent.Enabled = false;
        // Other code places the object while the agent is off.
        agent.Transform.Position = new Vector3(1, 0.5f, 1);
        agent.Transform.Rotation = MathUtil.FromEuler(0, 123, 0);
        // Reads the pose back instead of reusing the values written, so the exact comparison below
        // is free of rounding in the setters. The height of 0.5 would also betray an agent still
        // holding the object to the ground.
        var pos = agent.Transform.Position;
        var rot = agent.Transform.Rotation;

        f.Run(120);

        Assert.Equal(pos, agent.Transform.Position);
        Assert.Equal(rot, agent.Transform.Rotation);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void Agent_on_an_inactive_object_does_not_move_and_walks_again_when_enabled()
    {
        var f = new NavFixture();
        var agent = f.Agent("Walker", new Vector3(-4, 0, 0));
        agent.SceneObject.SetActive(false);
        agent.Destination = new Vector3(4, 0, 0);
        f.Run(60);
        Assert.Equal(new Vector3(-4, 0, 0), agent.Transform.Position);
        // The request outlives 60 frames without being served, so activation alone must start the
        // walk; no destination is set again.
        Assert.True(agent.PathPending);

        agent.SceneObject.SetActive(true);
        Assert.True(f.RunUntilArrived(6, agent));
    }

    [Fact]
    public void Speed_zero_stops_the_agent_on_the_spot()
    {
        var f = new NavFixture();
        var agent = f.Agent("Walker", new Vector3(-4, 0, 0));
        agent.Destination = new Vector3(4, 0, 0);
        f.Run(40);
        agent.Speed = 0;
        // One frame lets the new speed take effect before the reference position is taken.
        f.Run(1);
        var at = agent.Transform.Position;
        f.Run(30);
        Assert.Equal(at, agent.Transform.Position);
        // Shows that the agent stopped midway and not by arriving: 40 frames at 3.5 cover at most
        // 2.4 of the 8.
        Assert.True(agent.RemainingDistance > 1);
    }

    [Fact]
    public void Agent_turns_toward_where_it_walks_at_its_angular_speed()
    {
        var f = new NavFixture();
        var agent = f.Agent("Walker", Vector3.Zero);
        agent.AngularSpeed = 180;
        // Facing +z, sent along +x: a quarter turn at 180 degrees per second takes half a second.
        agent.Destination = new Vector3(8, 0, 0);
        f.Run(3);
        float yaw = Yaw(agent);
        // Three frames at 180 degrees per second turn at most 9 degrees, plus 0.5 of tolerance.
        // The lower bound rules out an agent that has not begun to turn.
        Assert.InRange(yaw, 1f, 3f * 180f / 60f + 0.5f);
        f.Run(60);
        Assert.Equal(90f, Yaw(agent), 1);
        Assert.Equal(0f, agent.Transform.Position.Y);
    }

    /// <summary>
    /// Heading in degrees from the forward vector on the ground plane: +z gives Atan2(0, 1) = 0 and
    /// +x gives Atan2(1, 0) = 90.
    /// </summary>
    private static float Yaw(NavAgent a)
    {
        var fwd = a.Transform.Forward;
        return MathF.Atan2(fwd.X, fwd.Z) * MathUtil.Rad2Deg;
    }

    [Fact]
    public void Agent_without_a_surface_reports_it_once_and_gets_no_path()
    {
        // Uses a bare Scene because the NavFixture constructor always adds a NavSurface.
        var scene = new Scene();
        var agent = scene.CreateObject("Lost Minion").AddComponent(new NavAgent());
        using var log = new LogCapture();

        agent.Destination = new Vector3(3, 0, 0);
        scene.Run(10, NavFixture.Frame);
        // A second, different request fails for the same reason; the single error below proves
        // that the report is not repeated per request.
        agent.Destination = new Vector3(4, 0, 0);
        scene.Run(10, NavFixture.Frame);

        var errors = log.Errors.ToList();
        Assert.Single(errors);
        Assert.Contains("'Lost Minion'", errors[0].Message);
        Assert.False(agent.PathPending);
        Assert.False(agent.HasPath);
        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
    }

    [Fact]
    public void Warp_puts_the_agent_on_the_surface_and_drops_its_path()
    {
        var f = new NavFixture();
        f.Wall("Station", Vector3.Zero, new Vector2(2, 2));
        var agent = f.Agent("Walker", new Vector3(-5, 0, 0));
        agent.Destination = new Vector3(5, 0, 0);
        f.Run(10);

        // The point lies inside the station and 3 above the ground, so Warp has to find a walkable
        // place outside the margin, which reaches 1 + 0.4 = 1.4 from the centre, and bring the
        // height to 0.
        Assert.True(agent.Warp(new Vector3(0.2f, 3, 0)));

        Assert.True(f.World.IsWalkable(agent.Transform.Position));
        Assert.Equal(0f, agent.Transform.Position.Y);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void A_chase_round_a_wall_keeps_every_path_in_sight_and_searches_only_when_the_target_has_moved_on()
    {
        var f = new NavFixture();
        f.Wall("Wall", Vector3.Zero, new Vector2(1, 10));
        var target = f.Agent("Warrior", new Vector3(3, 0, 2), speed: 1.5f);
        target.Destination = new Vector3(6, 0, -7);
        var enemy = f.Agent("Enemy", new Vector3(-4, 0, 0), speed: 3);
        enemy.SceneObject.AddComponent(new Chaser { Agent = enemy, Target = target.Transform });

        int served = 0, searchesBefore = 0;
        for (int i = 0; i < 60 * 4; i++)
        {
            // The destination set last frame is served by this frame's physics step, if it has one.
            var asked = enemy.Destination;
            bool pending = enemy.PathPending;
            long steps = f.Scene.Time.StepCount;
            // Taken before frame 30 runs, so searches and served requests are counted over the
            // same frames and the start-up searches stay out.
            if (i == 30) searchesBefore = f.World.Searches;
            f.Run(1);
            if (!pending || f.Scene.Time.StepCount == steps || !enemy.HasPath) continue;
            if (i >= 30) served++;
            var c = enemy.Corners;
            for (int k = 1; k < c.Count; k++) Assert.True(f.World.LineOfSight(c[k - 1], c[k]), $"step {i}: corner {k - 1} does not see corner {k}");
            // Holds for requests answered without a new search too: the path must still end at the
            // point asked for, not where the target was at the last search.
            Assert.True(NavAgent.Flat(c[^1] - asked) < 1e-3f, $"step {i}: the path ends at {c[^1]}, not at {asked}");
        }

        // The walker moves 1.5 m a second; a search every few steps at most, not one per request.
        int searches = f.World.Searches - searchesBefore;
        // Frames 30 to 239 last 3.5 s and bring about 175 steps, so more than 100 served requests
        // shows that the limit below was really put to the test.
        Assert.True(served > 100, $"only {served} requests served");
        Assert.InRange(searches, 1, served / 4);
    }

    /// <summary>Chases a target the way the game's fighters do: a new destination every frame, halt within reach.</summary>
    private sealed class Chaser : Component
    {
        public NavAgent Agent = null!;
        public Transform Target = null!;
        public float ClosestToWall = float.MaxValue;

        protected internal override void OnUpdate()
        {
            // The box repeats the wall that both chase tests build, at the origin and 1 by 10;
            // change them together or the clearance is measured against the wrong place.
            ClosestToWall = MathF.Min(ClosestToWall, NavFixture.DistanceToBox(Transform.Position, Vector3.Zero, new Vector2(1, 10)));
            // Halts through the speed and leaves the last destination standing. Once the target
            // walks out of reach, the lines below restore the speed and the chase goes on.
            if (Vector3.Distance(Transform.Position, Target.Position) <= 1.75f) { Agent.Speed = 0; return; }
            Agent.Speed = 3;
            Agent.Destination = Target.Position;
        }
    }

    [Fact]
    public void Chaser_setting_its_destination_every_frame_catches_a_walker_round_a_wall()
    {
        var f = new NavFixture();
        f.Wall("Wall", Vector3.Zero, new Vector2(1, 10));
        var target = f.Agent("Warrior", new Vector3(3, 0, 2), speed: 1.5f);
        target.Destination = new Vector3(6, 0, -7);
        var enemy = f.Agent("Enemy", new Vector3(-4, 0, 0), speed: 3);
        var chaser = enemy.SceneObject.AddComponent(new Chaser { Agent = enemy, Target = target.Transform });

        bool caught = false;
        for (int i = 0; i < 60 * 12 && !caught; i++)
        {
            f.Run(1);
            // Uses the same reach as Chaser. With a smaller one here, the enemy could halt before
            // the test counts it as a catch.
            caught = Vector3.Distance(enemy.Transform.Position, target.Transform.Position) <= 1.75f;
        }

        Assert.True(caught, $"enemy at {enemy.Transform.Position}, target at {target.Transform.Position}");
        // The limit is 0.1 less than the fixture's agent radius of 0.4.
        Assert.True(chaser.ClosestToWall > 0.3f, $"came within {chaser.ClosestToWall} of the wall");
    }
}
