/*
 * Checks animation clips and controllers as plain data, with no scene or animator running. One
 * test compares the first and last keys of looping clips, where a difference would show as a jerk
 * at each repeat. The others pin what game code looks up by name or relies on in time: the events
 * of a clip and the parameters of a controller. Renaming or retiming one of these compiles without
 * error, so it shows up here instead.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Level;

namespace Digsite.Tests.Animation;

public class ClipSetTests
{
    public static TheoryData<string> LoopingClips => new() { "Idle", "Run", "SwordSwing", "Dig", "Mine", "Drilling", "DrillIdle", "DrillSpin" };

    /// <summary>
    /// Turns a name from the theory data back into its clip. A name without an arm falls through to
    /// DrillSpin, so a new entry in LoopingClips needs its own arm here.
    /// </summary>
    private static AnimationClip ByName(string name) => name switch
    {
        "Idle" => Clips.Idle,
        "Run" => Clips.Run,
        "SwordSwing" => Clips.SwordSwing,
        "Dig" => Clips.Dig,
        "Mine" => Clips.Mine,
        "Drilling" => Clips.Drilling,
        "DrillIdle" => Clips.DrillIdle,
        _ => Clips.DrillSpin,
    };

    [Theory]
    [MemberData(nameof(LoopingClips))]
    public void A_looping_clip_ends_on_the_pose_it_starts_with(string name)
    {
        var clip = ByName(name);
        Assert.True(clip.Loop);
        foreach (var track in clip.Tracks)
        {
            // A track with a single key holds one pose, so it has no seam to compare.
            if (track.Rotations.Length > 1)
            {
                Assert.Equal(0f, track.RotationTimes[0]);
                Assert.Equal(clip.Length, track.RotationTimes[^1], 4);
                // The dot product is the cosine of half the angle between the rotations, taken
                // absolute because q and -q are the same rotation. A value above 0.9999 means a
                // gap under about 1.6 degrees. In the message, Min keeps a dot rounded above 1
                // from making Acos return NaN.
                float dot = MathF.Abs(Quaternion.Dot(track.Rotations[0], track.Rotations[^1]));
                Assert.True(dot > 0.9999f, $"{name}: {track.Bone} turns {2 * MathF.Acos(Math.Min(dot, 1)) * MathUtil.Rad2Deg} degrees at the loop");
            }
            if (track.Positions.Length > 1)
            {
                Assert.Equal(clip.Length, track.PositionTimes[^1], 4);
                Assert.True(Vector3.Distance(track.Positions[0], track.Positions[^1]) < 1e-4f, $"{name}: {track.Bone} jumps at the loop");
            }
        }
    }

    [Fact]
    public void The_events_the_game_listens_for_sit_where_its_behaviour_needs_them()
    {
        static (string, float)[] Events(AnimationClip c) => c.Events.Select(e => (e.Function, e.Time)).ToArray();
        var swing = Events(Clips.SwordSwing);
        Assert.Equal(["AnimAttackTrigger", "AnimEndTrigger"], swing.Select(e => e.Item1));
        Assert.True(swing[1].Item2 > swing[0].Item2);
        Assert.Equal("DamagePlayer", Assert.Single(Events(Clips.EnemyAttack)).Item1);
        Assert.Equal("DamagePlayer", Assert.Single(Events(Clips.WarriorAttack)).Item1);
        // Enemies attack every 0.5 s, warriors after at least 0.35 s: each attack must land its hit first.
        Assert.True(Clips.EnemyAttack.Events[0].Time < 0.5f);
        Assert.True(Clips.WarriorAttack.Events[0].Time < 0.35f);
        var stop = Assert.Single(Events(Clips.LevelUpCheer));
        Assert.Equal(("LevelUpStop", Clips.LevelUpCheer.Length), stop);
    }

    [Fact]
    public void The_controllers_define_the_parameters_the_game_sets()
    {
        foreach (var c in new[] { Clips.Player, Clips.Enemy, Clips.Warrior, Clips.Worker })
        {
            Assert.True(c.TryGetParameter("speed", out var speed) && speed.Type == AnimatorParameterType.Float, c.Name);
            Assert.True(c.TryGetParameter("state", out var state) && state.Type == AnimatorParameterType.Int, c.Name);
            Assert.True(c.TryGetParameter("attack", out var attack) && attack.Type == AnimatorParameterType.Trigger, c.Name);
            Assert.True(c.TryGetParameter("dead", out var dead) && dead.Type == AnimatorParameterType.Trigger, c.Name);
            Assert.Equal(2, c.Layers.Count);
            // The second layer starts at weight 0, so it has no share in the pose until its weight
            // is raised.
            Assert.Equal(0f, c.Layers[1].DefaultWeight);
        }
        Assert.True(Clips.DrillMachine.TryGetParameter("drill", out var drill) && drill.Type == AnimatorParameterType.Trigger);
    }
}
