/*
 * Exercises the enter, stay and leave reports of trigger colliders by building a small scene,
 * advancing it a counted number of steps and comparing what was logged. A Recorder on an object
 * logs each report as the event and the other object's name, such as "enter:Block", so a test can
 * check kind, order and number together. The step that logs an enter logs the first stay too,
 * which is why the expected counts hold as many stays as overlapping steps. Changes to position or
 * to a switch are made between steps, and their effect is read after the next one. Each test
 * builds its own Scene, so no state passes from one to another.
 */
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Physics;

/// <summary>
/// Covers which pairs report at all, and how often, while the colliders stay switched on
/// throughout.
/// </summary>
public class TriggerTests
{
    public enum Mover3 { KinematicTriggerThroughStaticTrigger, KinematicBoxThroughStaticTrigger, KinematicTriggerThroughStaticBox, DynamicBoxFallingThroughZone }

    /// <summary>
    /// A 1-unit box passes a 1-unit box at x = 5 at 0.1 per step, starting at 0.05: they overlap while
    /// 4 &lt; x &lt; 6, that is in steps 40 to 59: enter in step 40, twenty stays, leave in step 60.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]     // the box it passes rides on a still kinematic body
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    public void A_moving_body_passing_a_box_enters_stays_and_leaves_once(bool movingIsTrigger, bool staticIsTrigger, bool blockHasBody)
    {
        var s = new Scene();
        var block = blockHasBody
            ? Build.KinematicBox(s, "Block", new Vector3(5, 0, 0), Vector3.One, staticIsTrigger)
            : Build.StaticBox(s, "Block", new Vector3(5, 0, 0), Vector3.One, staticIsTrigger);
        // Starting at 0.05 keeps each later position half a step away from the touching distances
        // 4 and 6, so rounding cannot shift the enter or leave into a neighbouring step.
        var tool = Build.KinematicBox(s, "Tool", new Vector3(0.05f, 0, 0), Vector3.One, movingIsTrigger);
        tool.AddComponent<Mover>().PerStep = new Vector3(0.1f, 0, 0);
        var onBlock = block.AddComponent<Recorder>();
        var onTool = tool.AddComponent<Recorder>();

        // After 39 steps the tool is at 3.95 and its front face at 4.45, still 0.05 short of the
        // block's face at 4.5; one more step brings it in.
        s.Steps(39);
        Assert.Empty(onTool.Log);
        s.Steps(1);
        Assert.Equal(["enter:Block", "stay:Block"], onTool.Log);
        s.Steps(19);
        Assert.Equal(20, onTool.Count("stay:Block"));
        Assert.Equal(0, onTool.Count("leave:Block"));
        s.Steps(1);
        Assert.Equal("leave:Block", onTool.Log[^1]);
        // Runs on well past the block so that a repeated leave or a late stay would show up in the
        // total below.
        s.Steps(20);
        // One enter, twenty stays and one leave make 22.
        Assert.Equal(22, onTool.Log.Count);
        // The other side hears the same story about the tool.
        Assert.Equal(onTool.Log.Select(e => e.Replace("Block", "Tool")), onBlock.Log);
    }

    [Fact]
    public void A_dynamic_box_falling_through_a_zone_enters_once_and_leaves_once()
    {
        var s = new Scene();
        // The zone spans heights 4 to 6 and the box is 0.5 tall, so they overlap while the box's
        // centre is between 6.25 and 3.75.
        var zone = Build.StaticBox(s, "Zone", new Vector3(0, 5, 0), new Vector3(4, 2, 4), trigger: true);
        var box = Build.DynamicBox(s, "Box", new Vector3(0, 10, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var rec = zone.AddComponent<Recorder>();
        s.Steps(150);
        Assert.Equal(1, rec.Count("enter:Box"));
        Assert.Equal(1, rec.Count("leave:Box"));
        // The number of stays depends on how fast the box is falling by then, so only a lower
        // bound is checked.
        Assert.True(rec.Stays >= 3, $"only {rec.Stays} stays");
        Assert.True(box.Transform.Position.Y < 0, "the trigger must not hold the box up");
    }

    /// <summary>
    /// The text argument only labels the case in the test results. The flags give pairs that lack
    /// either a body on both sides or a trigger on both sides; a report here would need one of
    /// each.
    /// </summary>
    [Theory]
    [InlineData("static trigger and static box", false, true, false)]
    [InlineData("two plain boxes, one kinematic", true, false, false)]
    [InlineData("two static triggers", false, true, true)]
    public void Pairs_that_must_not_report(string _, bool firstHasBody, bool firstIsTrigger, bool secondIsTrigger)
    {
        var s = new Scene();
        var a = firstHasBody
            ? Build.KinematicBox(s, "A", Vector3.Zero, Vector3.One, firstIsTrigger)
            : Build.StaticBox(s, "A", Vector3.Zero, Vector3.One, firstIsTrigger);
        // Centres 0.5 apart make the unit boxes overlap by half from the first step, so an empty
        // log comes from the kind of pair and not from distance.
        Build.StaticBox(s, "B", new Vector3(0.5f, 0, 0), Vector3.One, secondIsTrigger);
        var rec = a.AddComponent<Recorder>();
        s.Steps(10);
        Assert.Empty(rec.Log);
    }

    [Fact]
    public void Overlapping_at_rest_stays_every_step_without_leaving()
    {
        var s = new Scene();
        var zone = Build.StaticBox(s, "Zone", Vector3.Zero, new Vector3(3, 1, 3), trigger: true);
        Build.KinematicBox(s, "Player", new Vector3(0.5f, 0, 0), Vector3.One);
        var rec = zone.AddComponent<Recorder>();
        // Long enough for the still body to fall asleep in the simulation.
        s.Steps(200);
        Assert.Equal(1, rec.Count("enter:Player"));
        // The step of the enter also counts a stay, so 200 steps give exactly 200; a body that
        // stopped reporting once asleep would fall short.
        Assert.Equal(200, rec.Stays);
        Assert.Equal(0, rec.Count("leave:Player"));
    }

    [Fact]
    public void A_trigger_on_a_child_of_a_body_reports_to_its_own_object_only()
    {
        var s = new Scene();
        var player = Build.KinematicBox(s, "Player", Vector3.Zero, Vector3.One);
        // The tool has no body of its own and moves only as a child of the player, whose body its
        // collider belongs to, as the last assertion checks.
        var tool = s.CreateObject("Tool", new Vector3(0, 0, 2), player.Transform);
        tool.AddComponent<BoxCollider>(b => { b.Size = new Vector3(0.5f, 0.5f, 0.5f); b.IsTrigger = true; });
        var block = Build.StaticBox(s, "Block", new Vector3(0, 0, 4), Vector3.One, trigger: true);
        var onPlayer = player.AddComponent<Recorder>();
        var onTool = tool.AddComponent<Recorder>();
        var onBlock = block.AddComponent<Recorder>();

        s.Steps(2);
        Assert.Empty(onTool.Log);
        // The player walks forward; the tool, 2 ahead, reaches the block first.
        player.AddComponent<Mover>().PerStep = new Vector3(0, 0, 0.1f);
        // Fifteen steps move both by 1.5: the tool's front face goes from 2.25 to 3.75, past the
        // block's face at 3.5, while the player's only reaches 2. Any report between player and
        // block would therefore have been passed up from the child.
        s.Steps(15);
        Assert.Equal(1, onTool.Count("enter:Block"));
        Assert.Equal(1, onBlock.Count("enter:Tool"));
        Assert.DoesNotContain(onPlayer.Log, e => e.EndsWith(":Block"));
        Assert.Equal(0, onBlock.Count("enter:Player"));
        Assert.Same(player.GetComponent<RigidBody>(), tool.GetComponent<BoxCollider>()!.Body);
    }
}

/// <summary>
/// Covers overlaps that end because something is switched off rather than moved away: these give no
/// leave, and switching on again counts as a new enter.
/// </summary>
public class TriggerReenterTests
{
    /// <summary>
    /// Builds two triggers 0.3 apart, deep in each other, and steps until the overlap is
    /// established. The assertion guards that starting point. The logs come back already holding
    /// the enter and its stays, so a caller that compares whole logs must clear them first.
    /// </summary>
    private static (Scene s, SceneObject block, SceneObject tool, Recorder onBlock, Recorder onTool) Overlapping()
    {
        var s = new Scene();
        var block = Build.StaticBox(s, "Block", Vector3.Zero, Vector3.One, trigger: true);
        var tool = Build.KinematicBox(s, "Tool", new Vector3(0.3f, 0, 0), Vector3.One, trigger: true);
        var onBlock = block.AddComponent<Recorder>();
        var onTool = tool.AddComponent<Recorder>();
        s.Steps(3);
        Assert.Equal(1, onTool.Count("enter:Block"));
        return (s, block, tool, onBlock, onTool);
    }

    public static TheoryData<string> Switches => new() { "collider on tool", "object of tool", "collider on block", "object of block" };

    /// <summary>
    /// The names must match those in Switches. The default branch handles "object of block" and
    /// also any name not listed, so a new way of switching needs its own case.
    /// </summary>
    private static void Switch(string how, SceneObject block, SceneObject tool, bool on)
    {
        switch (how)
        {
            case "collider on tool": tool.GetComponent<Collider>()!.Enabled = on; break;
            case "object of tool": tool.SetActive(on); break;
            case "collider on block": block.GetComponent<Collider>()!.Enabled = on; break;
            default: block.SetActive(on); break;
        }
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void Switching_off_ends_the_overlap_silently_and_on_again_enters_at_the_next_step(string how)
    {
        var (s, block, tool, onBlock, onTool) = Overlapping();
        onTool.Log.Clear();
        onBlock.Log.Clear();

        Switch(how, block, tool, on: false);
        s.Steps(3);
        Assert.Empty(onTool.Log);
        Assert.Empty(onBlock.Log);

        Switch(how, block, tool, on: true);
        // Switching on reports nothing by itself; the enter waits for the step.
        Assert.Empty(onTool.Log);
        s.Steps(1);
        // Comparing the whole log shows that the overlap starts afresh with an enter instead of
        // resuming with a stay.
        Assert.Equal(["enter:Block", "stay:Block"], onTool.Log);
        Assert.Equal(["enter:Tool", "stay:Tool"], onBlock.Log);
    }

    [Fact]
    public void Off_and_on_within_one_frame_enters_again_for_every_collider_still_inside()
    {
        var s = new Scene();
        var player = Build.KinematicBox(s, "Player", Vector3.Zero, new Vector3(3, 1, 3), trigger: true);
        Build.KinematicBox(s, "Enemy1", new Vector3(1, 0, 0), Vector3.One);
        Build.KinematicBox(s, "Enemy2", new Vector3(-1, 0, 0), Vector3.One);
        var rec = player.AddComponent<Recorder>();
        s.Steps(2);
        var box = player.GetComponent<BoxCollider>()!;
        // No step runs between off and on, so the next step finds the same boxes in the same
        // places. The switch itself has to end the overlaps, or no second enter would come.
        box.Enabled = false;
        box.Enabled = true;
        s.Steps(1);
        // The log was not cleared, so two means the first enter plus the one after the switch.
        Assert.Equal(2, rec.Count("enter:Enemy1"));
        Assert.Equal(2, rec.Count("enter:Enemy2"));
        Assert.Equal(0, rec.Count("leave:Enemy1") + rec.Count("leave:Enemy2"));
    }

    [Fact]
    public void A_block_that_switches_its_trigger_off_on_enter_reports_once_and_never_again()
    {
        var s = new Scene();
        var block = Build.StaticBox(s, "Block", new Vector3(3, 0, 0), Vector3.One, trigger: true);
        var once = block.AddComponent<OffOnEnter>();
        var tool = Build.KinematicBox(s, "Tool", Vector3.Zero, Vector3.One, trigger: true);
        var onTool = tool.AddComponent<Recorder>();
        var mover = tool.AddComponent<Mover>();
        mover.PerStep = new Vector3(0.1f, 0, 0);
        // The boxes overlap while the tool is between 2 and 4. Forty steps take it from 0 to 4 and
        // forty more bring it back, so it crosses the whole range twice.
        s.Steps(40);
        mover.PerStep = -mover.PerStep;   // and back through it
        s.Steps(40);
        Assert.Equal(1, once.Enters);
        // The tool saw the enter in the same step, then nothing: no stay, no leave from a switched-off box.
        Assert.Equal(["enter:Block"], onTool.Log);
    }
}

/// <summary>
/// Covers zones without a body that are moved by code or are very large, where the world must find
/// them by their current place and full extent.
/// </summary>
public class StaticTriggerTests
{
    [Fact]
    public void A_static_zone_moved_by_code_reports_where_it_now_is()
    {
        var s = new Scene();
        var zone = Build.StaticBox(s, "Zone", new Vector3(10, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var crate = Build.DynamicBox(s, "Crate", Vector3.Zero, Vector3.One);
        // Without gravity the crate stays at the origin, so only the zone's moves can start or end
        // the overlap.
        crate.GetComponent<RigidBody>()!.UseGravity = false;
        var rec = zone.AddComponent<Recorder>();
        s.Steps(5);
        Assert.Empty(rec.Log);
        zone.Transform.Position = new Vector3(0.5f, 0, 0);
        s.Steps(1);
        Assert.Equal(["enter:Crate", "stay:Crate"], rec.Log);
        zone.Transform.Position = new Vector3(-10, 0, 0);
        s.Steps(1);
        Assert.Equal("leave:Crate", rec.Log[^1]);
    }

    [Fact]
    public void A_switched_off_zone_moved_meanwhile_enters_where_it_is_when_switched_on()
    {
        var s = new Scene();
        var zone = Build.StaticBox(s, "Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var crate = Build.KinematicBox(s, "Crate", new Vector3(10, 0, 0), Vector3.One);
        var rec = zone.AddComponent<Recorder>();
        s.Steps(2);
        var col = zone.GetComponent<BoxCollider>()!;
        col.Enabled = false;
        // The zone now spans 9.5 to 11.5 and covers the crate while still off. The two silent
        // steps show that a disabled zone reports nothing, and the later enter can only come from
        // this new place.
        zone.Transform.Position = new Vector3(10.5f, 0, 0);
        s.Steps(2);
        Assert.Empty(rec.Log);
        col.Enabled = true;
        s.Steps(1);
        Assert.Equal(["enter:Crate", "stay:Crate"], rec.Log);
    }

    [Fact]
    public void A_trigger_larger_than_the_lookup_grid_still_reports()
    {
        var s = new Scene();
        var field = Build.StaticBox(s, "Field", new Vector3(0, 0, 0), new Vector3(200, 4, 200), trigger: true);
        var rec = field.AddComponent<Recorder>();
        // Placed far from the field's centre, so the field must be found near its outer parts too.
        // The crate falls from 5 through the heights -2 to 2, giving one enter and one leave.
        Build.DynamicBox(s, "Crate", new Vector3(70, 5, -60), Vector3.One);
        s.Steps(100);
        Assert.Equal(1, rec.Count("enter:Crate"));
        Assert.Equal(1, rec.Count("leave:Crate"));
    }

    /// <summary>Two spheres (clods) meet by their centres' distance against their radii, a centimetre either side.</summary>
    [Theory]
    [InlineData(0.84f, true)]
    [InlineData(0.86f, false)]
    public void Two_sphere_triggers_on_bodies_meet_when_closer_than_their_radii(float distance, bool meet)
    {
        var s = new Scene();
        var a = s.CreateObject("A", Vector3.Zero);
        a.AddComponent<RigidBody>(b => b.IsKinematic = true);
        a.AddComponent<SphereCollider>(c => { c.Radius = 0.35f; c.IsTrigger = true; });
        var rec = a.AddComponent<Recorder>();
        // The radii add up to 0.85. Along this slanted direction the centres differ by at most two
        // thirds of the distance on any axis, about 0.57 at 0.86, so the spheres' bounding boxes
        // overlap in both cases and only the true distance tells them apart.
        var b = s.CreateObject("B", Vector3.Normalize(new Vector3(1, 2, 2)) * distance);
        b.AddComponent<RigidBody>(r => r.IsKinematic = true);
        b.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; c.Center = Vector3.Zero; });
        s.Steps(2);
        Assert.Equal(meet ? ["enter:B", "stay:B", "stay:B"] : [], rec.Log);
    }
}

/// <summary>
/// Covers a body that has gone to sleep and must not lose a step when it is moved.
/// </summary>
public class SleepingBodyTests
{
    [Fact]
    public void A_kinematic_body_woken_from_sleep_by_a_move_reports_in_that_same_step()
    {
        var s = new Scene();
        var zone = Build.StaticBox(s, "Zone", new Vector3(1.5f, 0, 0), Vector3.One, trigger: true);
        var tool = Build.KinematicBox(s, "Tool", Vector3.Zero, new Vector3(0.9f, 0.9f, 0.9f), trigger: true);
        var rec = tool.AddComponent<Recorder>();
        s.Steps(150);   // well past the simulation's time to fall asleep
        // Makes sure the move below really wakes a sleeping body; otherwise the test would pass
        // without covering that path.
        Assert.True(tool.GetComponent<RigidBody>()!.IsSleeping);
        // The tool's front face goes from 0.45 to 1.25, past the zone's face at 1, and the single
        // step that follows leaves no room for a report delayed by waking.
        tool.Transform.Position = new Vector3(0.8f, 0, 0);
        s.Steps(1);
        Assert.Equal(["enter:Zone", "stay:Zone"], rec.Log);
    }
}
