/*
 * Pins down when destroyed objects and components really go away: a destroy call only marks them,
 * and the scene carries it out at the end of a frame. Each test builds its own Scene, moves it on
 * by hand with Frame or Run, and then checks flags, lookups, the object list or a log. Probes
 * write entries such as "v.Update" into one shared list, so the order across several objects reads
 * as a single sequence. Marker serves where a component only has to be found or missed.
 */
using System.Numerics;
using Digsite.Engine;

namespace Digsite.Tests.Engine;

public class DestructionTests
{
    [Fact]
    public void Destroying_takes_effect_at_the_end_of_the_frame_children_included()
    {
        var s = new Scene();
        var log = new List<string>();
        var victim = s.CreateObject("Victim");
        victim.AddProbe(log, "v");
        var child = s.CreateObject("Child", victim.Transform);
        child.AddProbe(log, "c");
        // The killer is created last, so the victim and its child have already had their update
        // when the request comes, and the late pass is still ahead.
        s.CreateObject("Killer").AddProbe(log, "k", p => p.On["Update"] = self => self.Destroy(victim));
        s.Frame(0.02f);
        // Drops what comes before the update, so the comparison covers only the part from the
        // request on.
        log.RemoveAll(e => e.EndsWith("Create") || e.EndsWith("Enable") || e.EndsWith("Start") || e.EndsWith("Step"));

        // The victim still gets its late hook in the frame it was destroyed in.
        Assert.Equal(["v.Update", "c.Update", "k.Update", "v.Late", "c.Late", "k.Late", "v.Disable", "c.Disable", "v.Destroy", "c.Destroy"], log);
        Assert.True(victim.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(victim.Exists());
        Assert.DoesNotContain(victim, s.Objects);
        Assert.DoesNotContain(child, s.Objects);
        Assert.Null(s.Find("Child"));
    }

    /// <summary>
    /// The expected frame counts are 0.5 s at 60 frames a second = 30, 0.5 s at 50 = 25, and 1 s at
    /// 30 = 30.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.5f)]
    [InlineData(1f / 50f, 0.5f)]
    [InlineData(1f / 30f, 1f)]
    public void A_delayed_destruction_happens_in_the_first_frame_the_delay_has_passed(float frame, float delay)
    {
        var s = new Scene();
        var o = s.CreateObject("Piece");
        // One frame runs before the request, so the delay has to count from a clock that is no
        // longer at zero.
        s.Frame(frame);
        s.Destroy(o, delay);
        int frames = 0;
        // The cap turns an object that never goes into a failed assertion instead of an endless
        // loop.
        while (o.Exists() && frames < 1000) { s.Frame(frame); frames++; }
        // Rounds before the cast, because a quotient such as 29.999 would otherwise be cut down to
        // 29.
        Assert.Equal((int)MathF.Round(delay / frame), frames);
    }

    [Fact]
    public void Destroying_a_component_removes_only_it_and_can_be_delayed()
    {
        var s = new Scene();
        var log = new List<string>();
        var o = s.CreateObject("A");
        var p = o.AddProbe(log, "p");
        var m = o.AddComponent<Marker>();
        s.Frame(0.02f);

        // The delayed request is made first and must still come through later than the immediate
        // one for the probe.
        s.Destroy(m, 0.1f);
        s.Destroy(p);
        Assert.False(p.IsDestroyed);
        s.Frame(0.02f);
        Assert.True(p.IsDestroyed);
        Assert.Null(o.GetComponent<Probe>());
        Assert.Same(m, o.GetComponent<Marker>());
        Assert.EndsWith("p.Destroy", log[^1]);

        // With the frame above, these five make 0.12 s since the request, which is past the 0.1 s
        // delay.
        s.Run(5, 0.02f);
        Assert.True(m.IsDestroyed);
        Assert.Empty(o.Components);
        Assert.True(o.Exists());
    }

    [Fact]
    public void Destruction_started_by_a_destruction_hook_finishes_in_the_same_frame()
    {
        var s = new Scene();
        var log = new List<string>();
        var second = s.CreateObject("Second");
        second.AddProbe(log, "second");
        var first = s.CreateObject("First");
        // The second object is older than the first, so a single walk in creation order would
        // already be past it when this hook asks for its destruction.
        first.AddProbe(log, "first", p => p.On["Destroy"] = self =>
        {
            self.Destroy(second);
            // Adding to an object while it goes away must not break the destruction pass.
            self.SceneObject.AddComponent<Marker>();
        });
        s.Frame(0.02f);
        s.Destroy(first);
        s.Frame(0.02f);
        Assert.True(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.Empty(s.Objects);
    }

    [Fact]
    public void A_stale_object_answers_gone_reads_its_last_state_and_ignores_changes()
    {
        var s = new Scene();
        var o = s.CreateObject("Old", new Vector3(1, 2, 3));
        var marker = o.AddComponent<Marker>();
        s.Destroy(o);
        s.Frame(0.02f);

        Assert.True(o.IsDestroyed);
        Assert.False(o.ActiveInHierarchy);
        Assert.Equal("Old", o.Name);
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.Position);
        Assert.Null(o.GetComponent<Marker>());
        Assert.Null(o.GetComponentInChildren<Marker>());
        // Switching both ways must neither throw nor bring the object back to life.
        o.SetActive(false);
        o.SetActive(true);
        Assert.False(o.ActiveInHierarchy);
        // A repeated request, at once or delayed, is ignored, and the frame below would show any
        // trouble it caused.
        s.Destroy(o);
        s.Destroy(o, 1f);
        s.Frame(0.02f);

        Assert.True(marker.IsDestroyed);
        Assert.False(marker.Exists());
        marker.Enabled = false;
        Assert.False(marker.IsActiveAndEnabled);
        // The handle comes back already stopped, and the scene's routine count stays at zero, so a
        // dead component leaves no routine behind.
        var r = marker.StartRoutine(Forever());
        Assert.False(r.IsRunning);
        Assert.Equal(0, s.Routines.Count);

        // Changes that would leave something silently dead are refused with the object's name.
        var add = Assert.Throws<InvalidOperationException>(() => o.AddComponent<Marker>());
        Assert.Contains("Old", add.Message);
        var live = s.CreateObject("Live");
        var parent = Assert.Throws<InvalidOperationException>(() => live.Transform.SetParent(o.Transform));
        Assert.Contains("Old", parent.Message);
        Assert.Null(live.Parent);
    }

    /// <summary>
    /// Has no end of its own, so a routine made from it can only read as not running because it was
    /// refused or stopped.
    /// </summary>
    private static IEnumerator<Wait> Forever()
    {
        while (true) yield return Wait.NextFrame;
    }

    [Fact]
    public void Objects_keeps_the_survivors_in_creation_order_whatever_order_they_go_in()
    {
        var s = new Scene();
        var made = Enumerable.Range(0, 8).Select(i => s.CreateObject($"O{i}")).ToList();
        // An old object under a new one goes with it; so does a new child of an old one.
        made[2].Transform.SetParent(made[6].Transform);
        // Makes the newest object a child of an older one, so destroying O4 has to remove entries
        // from two distant places in the list.
        var late = s.CreateObject("Late", made[4].Transform);
        s.Destroy(made[6]);
        s.Frame(0.02f);
        Assert.Equal(["O0", "O1", "O3", "O4", "O5", "O7", "Late"], s.Objects.Select(o => o.Name));

        // Requested newest first, against creation order, to show that the order of requests does
        // not disturb the survivors.
        s.Destroy(made[4]);
        s.Destroy(made[0]);
        s.Frame(0.02f);
        Assert.True(late.IsDestroyed);
        Assert.Equal(["O1", "O3", "O5", "O7"], s.Objects.Select(o => o.Name));

        // The newest, then one in the middle with a newer one alive after it.
        s.Destroy(made[7]);
        s.Frame(0.02f);
        s.CreateObject("Next");
        s.Destroy(made[3]);
        s.Frame(0.02f);
        Assert.Equal(["O1", "O5", "Next"], s.Objects.Select(o => o.Name));
    }
}
