/*
 * Fixes the order in which a component's hooks run, from Create and Enable through Start to Step,
 * Update and Late, and how activation, batches and errors affect it. Most tests attach probes that
 * log "name.Hook" to one list, run frames of chosen length and compare the whole list, so an extra
 * or missing call fails as surely as a wrong order. The frame length matters: 0.02 s runs one
 * physics step, 0.01 s only half fills one. The remaining tests cover lookups by component, name
 * and tag, and the range of layers.
 */
using Digsite.Engine;

namespace Digsite.Tests.Engine;

public class LifecycleTests
{
    [Fact]
    public void A_batch_creates_everything_before_enabling_and_starts_before_the_first_step()
    {
        var s = new Scene();
        var log = new List<string>();
        using (s.Batch())
        {
            var a = s.CreateObject("A");
            a.AddProbe(log, "a");
            var b = s.CreateObject("B", a.Transform);
            b.AddProbe(log, "b");
            Assert.Empty(log); // nothing runs while the batch is open
        }
        // Closing the batch makes two passes, all creates and then all enables, so an enable hook
        // can count on every component of the batch having been created.
        Assert.Equal(["a.Create", "b.Create", "a.Enable", "b.Enable"], log);

        log.Clear();
        s.Frame(0.02f); // exactly one physics step
        Assert.Equal(["a.Start", "b.Start", "a.Step", "b.Step", "a.Update", "b.Update", "a.Late", "b.Late"], log);
    }

    [Fact]
    public void Start_runs_before_the_first_frame_when_the_frame_runs_no_step()
    {
        var s = new Scene();
        var log = new List<string>();
        s.CreateObject("A").AddProbe(log, "a");
        log.Clear();
        // Half a step long: start must not wait for a step. The second half-length frame fills the
        // step, which then runs before that frame's update.
        s.Frame(0.01f);
        Assert.Equal(["a.Start", "a.Update", "a.Late"], log);
        log.Clear();
        s.Frame(0.01f);
        Assert.Equal(["a.Step", "a.Update", "a.Late"], log);
    }

    [Fact]
    public void An_object_created_in_frame_work_is_created_at_once_and_starts_with_the_next_phase()
    {
        var s = new Scene();
        var log = new List<string>();
        bool spawned = false;
        s.CreateObject("A").AddProbe(log, "a", p => p.On["Update"] = self =>
        {
            // The hook runs in every update, so the flag keeps it from spawning another C in the
            // second frame.
            if (spawned) return;
            spawned = true;
            // This batch closes inside the update hook, which is why its creates and enables stand
            // between a.Update and a.Late.
            using (self.Scene.Batch())
            {
                var c = self.Scene.CreateObject("C");
                c.AddProbe(log, "c");
                c.AddProbe(log, "c2");
            }
        });
        log.Clear();
        s.Frame(0.02f);
        // C gets no late hook here: it has not started yet, and its start comes at the beginning
        // of the next frame.
        Assert.Equal(["a.Start", "a.Step", "a.Update", "c.Create", "c2.Create", "c.Enable", "c2.Enable", "a.Late"], log);

        log.Clear();
        s.Frame(0.02f);
        // Both starts come before the step, and the newcomers follow the older component in every
        // pass.
        Assert.Equal(["c.Start", "c2.Start", "a.Step", "c.Step", "c2.Step", "a.Update", "c.Update", "c2.Update", "a.Late", "c.Late", "c2.Late"], log);
    }

    [Fact]
    public void Components_of_an_inactive_object_wait_for_its_first_activation()
    {
        var s = new Scene();
        var log = new List<string>();
        var parent = s.CreateObject("Parent");
        // Switched off before the child exists, so the child has never been active and even its
        // create hook is held back.
        parent.SetActive(false);
        var child = s.CreateObject("Child", parent.Transform);
        child.AddProbe(log, "c");
        s.Frame(0.02f);
        Assert.Empty(log);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["c.Create", "c.Enable"], log);
        s.Frame(0.02f);
        Assert.Equal(["c.Create", "c.Enable", "c.Start", "c.Step", "c.Update", "c.Late"], log);

        log.Clear();
        parent.SetActive(false);
        // A whole frame while inactive adds nothing to the log.
        s.Frame(0.02f);
        parent.SetActive(true);
        // Creation and start happen once; activation only toggles enable and disable.
        Assert.Equal(["c.Disable", "c.Enable"], log);
    }

    [Fact]
    public void Activation_follows_own_flags_and_ancestors_through_reparenting()
    {
        var s = new Scene();
        var log = new List<string>();
        var root = s.CreateObject("Root");
        var mid = s.CreateObject("Mid", root.Transform);
        var leaf = s.CreateObject("Leaf", mid.Transform);
        leaf.AddProbe(log, "leaf");
        log.Clear();

        // Only the middle object's own flag changes; the leaf goes inactive because an ancestor is
        // off.
        mid.SetActive(false);
        Assert.Equal((true, false, false), (root.ActiveInHierarchy, mid.ActiveInHierarchy, leaf.ActiveInHierarchy));
        // Leaving an inactive parent for an active one enables the leaf at once, and moving it
        // back disables it again.
        leaf.Transform.SetParent(root.Transform);
        Assert.True(leaf.ActiveInHierarchy);
        leaf.Transform.SetParent(mid.Transform);
        Assert.False(leaf.ActiveInHierarchy);
        mid.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);

        root.SetActive(false);
        // The leaf is already inactive through the root, so this changes only its own flag and
        // logs no second disable. It is also why the leaf stays off when the root returns.
        leaf.SetActive(false);
        root.SetActive(true);
        Assert.Equal((true, true, false), (root.ActiveInHierarchy, mid.ActiveInHierarchy, leaf.ActiveInHierarchy));
        Assert.True(leaf.ActiveSelf is false && mid.ActiveSelf);
        leaf.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
        // One entry for each real change: mid off, moved to root, moved back to mid, mid on, root
        // off, leaf on. The other calls leave the leaf's effective state alone.
        Assert.Equal(["leaf.Disable", "leaf.Enable", "leaf.Disable", "leaf.Enable", "leaf.Disable", "leaf.Enable"], log);
    }

    [Fact]
    public void A_component_disabled_in_its_setup_is_created_but_neither_enabled_nor_started()
    {
        var s = new Scene();
        var log = new List<string>();
        // The setup callback runs before the component would be enabled, so switching it off there
        // holds back enable and start but not creation.
        var p = s.CreateObject("A").AddProbe(log, "a", p => p.Enabled = false);
        s.Run(3, 0.02f);
        Assert.Equal(["a.Create"], log);

        // The first enabling brings the start with it, ahead of that frame's step.
        p.Enabled = true;
        s.Frame(0.02f);
        Assert.Equal(["a.Create", "a.Enable", "a.Start", "a.Step", "a.Update", "a.Late"], log);
    }

    [Fact]
    public void Enabling_an_existing_component_inside_a_batch_enables_it_when_the_batch_ends()
    {
        var s = new Scene();
        var log = new List<string>();
        var p = s.CreateObject("A").AddProbe(log, "a", p => p.Enabled = false);
        // The older component also waits for the end of the batch: b.Create comes before a.Enable
        // because the creates are finished before the first enable.
        using (s.Batch())
        {
            p.Enabled = true;
            s.CreateObject("B").AddProbe(log, "b");
        }
        Assert.Equal(["a.Create", "b.Create", "a.Enable", "b.Enable"], log);
        s.Frame(0.02f);
        Assert.Contains("a.Update", log);
    }

    [Fact]
    public void A_disabled_component_gets_no_ticks_but_keeps_its_place()
    {
        var s = new Scene();
        var log = new List<string>();
        var o = s.CreateObject("A");
        var a = o.AddProbe(log, "a");
        o.AddProbe(log, "b");
        s.Frame(0.02f);
        log.Clear();
        a.Enabled = false;
        s.Frame(0.02f);
        a.Enabled = true;
        s.Frame(0.02f);
        // Back on, the first component runs ahead of the second again instead of joining the end,
        // and it is not started a second time.
        Assert.Equal(["a.Disable", "b.Step", "b.Update", "b.Late", "a.Enable", "a.Step", "b.Step", "a.Update", "b.Update", "a.Late", "b.Late"], log);
    }

    [Fact]
    public void Component_lookups_search_own_object_children_and_parents()
    {
        var s = new Scene();
        var root = s.CreateObject("Root");
        var mid = s.CreateObject("Mid", root.Transform);
        var leaf = s.CreateObject("Leaf", mid.Transform);
        var top = root.AddComponent(new Marker { Value = 1 });
        var low = leaf.AddComponent(new Marker { Value = 3 });

        // The middle object has no marker of its own, so the search upwards ends at the root's and
        // the one downwards at the leaf's.
        Assert.Same(top, mid.GetComponentInParent<Marker>());
        Assert.Same(low, mid.GetComponentInChildren<Marker>());
        // Both the root and the leaf carry one here; the object's own component wins over a
        // descendant's.
        Assert.Same(top, root.GetComponentInChildren<Marker>());
        Assert.Equal(2, root.GetComponentsInChildren<Marker>().Count);
        Assert.Same(leaf, root.FindDescendant("Leaf"));
        Assert.Same(mid, root.GetChild(0));

        // The marker's own object is still switched on; it is hidden because its parent is not,
        // unless inactive ones are asked for.
        mid.SetActive(false);
        Assert.Null(mid.GetComponentInChildren<Marker>());
        Assert.Same(low, mid.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Marker>());
    }

    [Fact]
    public void Lookups_by_name_and_tag_see_only_active_objects()
    {
        var s = new Scene();
        var a = s.CreateObject("Enemy1"); a.Tag = "Enemy";
        var b = s.CreateObject("Enemy2"); b.Tag = "Enemy";
        var c = s.CreateObject("Enemy3"); c.Tag = "Enemy"; c.SetActive(false);

        Assert.Same(a, s.FindWithTag("Enemy"));
        Assert.Equal([a, b], s.FindAllWithTag("Enemy"));
        // The second form fills a list the caller supplies and must find the same objects in the
        // same order.
        var into = new List<SceneObject>();
        s.FindAllWithTag("Enemy", into);
        Assert.Equal([a, b], into);
        Assert.Null(s.Find("Enemy3"));
        Assert.Same(b, s.Find("Enemy2"));
        Assert.Null(s.FindWithTag("Player"));
    }

    [Fact]
    public void A_layer_outside_0_to_31_is_refused_with_the_object_name()
    {
        var o = new Scene().CreateObject("Ragdoll");
        o.Layer = 10;
        Assert.Equal(10, o.Layer);
        // 32 is the first value above the range, and the message has to name the object so that
        // the bad one can be found.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = 32);
        Assert.Contains("Ragdoll", e.Message);
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_every_other_component_still_runs_in_order()
    {
        // With this switched on the scene logs a hook's exception and carries on with the next
        // component.
        var s = new Scene { CatchComponentErrors = true };
        var log = new List<string>();
        var errors = new List<string>();
        // Log is static, so other tests may write to it at the same time: the filter on the
        // object's name keeps their errors out, and the lock guards the list. Disposal at the end
        // of the test takes the sink away again.
        using var sink = Log.AddSink(e => { if (e.Level == LogLevel.Error && e.Message.Contains("ThrowingHooks")) lock (errors) errors.Add(e.Message); });
        s.CreateObject("A").AddProbe(log, "a");
        var thrower = s.CreateObject("ThrowingHooks");
        thrower.AddProbe(log, "t", p =>
        {
            // The probe logs its entry before it runs the handler, so a hook that throws still
            // shows up in the log.
            foreach (var hook in new[] { "Step", "Update", "Late" }) p.On[hook] = _ => throw new InvalidOperationException(hook + " went wrong");
        });
        // Two in a row: the pass goes on after each.
        thrower.AddProbe(log, "u", p => p.On["Update"] = _ => throw new InvalidOperationException("again"));
        s.CreateObject("C").AddProbe(log, "c");
        s.Frame(0.02f);
        log.Clear();

        s.Frame(0.02f);

        Assert.Equal(["a.Step", "t.Step", "u.Step", "c.Step", "a.Update", "t.Update", "u.Update", "c.Update", "a.Late", "t.Late", "u.Late", "c.Late"], log);
        Assert.Equal(8, errors.Count); // the first frame's three, then four
        // A frame with one step raises four errors, one in the step, two in update and one in
        // late, so skipping four leaves those of the second frame.
        Assert.Equal([
            "OnPhysicsStep of Probe on ThrowingHooks: InvalidOperationException: Step went wrong",
            "OnUpdate of Probe on ThrowingHooks: InvalidOperationException: Update went wrong",
            "OnUpdate of Probe on ThrowingHooks: InvalidOperationException: again",
            "OnLateUpdate of Probe on ThrowingHooks: InvalidOperationException: Late went wrong",
        ], errors.Skip(4));
    }
}
