/*
 * Checks what a mine and a drill produce on their three-second cycle, how many workers they
 * accept, and what their labels and panels show. Workers are handed straight to AddMiner, so no
 * walking is involved, and the fixture's clock is then run to moments just before and just after a
 * production. Times within a test add up, so changing one wait shifts every later check.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Workers;

namespace Digsite.Tests.Workers;

public class MineAndDrillTests
{
    /// <summary>
    /// Puts the workers in at time zero, before the clock runs, so the first production falls at 3
    /// s.
    /// </summary>
    private static MineController MineWith(WorkersFixture f, int workers, int freeSlots, int multiplier = 1)
    {
        var mine = f.AddMine(new Vector3(0, 0, 5), freeSlots, multiplier);
        for (int i = 0; i < workers; i++) mine.AddMiner(f.IdleWorker(new Vector3(i, 0, 0)));
        return mine;
    }

    /// <summary>
    /// Counts a slot only when its sole child is a gold piece, so two pieces stacked in one slot
    /// would lower the count and fail the test.
    /// </summary>
    private static int Pieces(MineController mine) => mine.goldPoints!.points.Count(p => p.ChildCount == 1 && p.GetChild(0).Name == "MineGold");

    [Theory]
    // workers, free slots, multiplier, cycles run, pieces in the slots
    [InlineData(1, 3, 1, 1, 1)]
    [InlineData(1, 3, 1, 3, 3)]
    [InlineData(1, 3, 1, 5, 3)]   // the slots are full: nothing more until one is emptied
    [InlineData(3, 1, 1, 1, 1)]   // three pieces per cycle, one slot: the other two are lost
    [InlineData(3, 3, 1, 1, 3)]
    [InlineData(2, 3, 2, 1, 3)]   // four pieces, three slots
    [InlineData(3, 3, 0, 2, 0)]
    public void A_mine_makes_a_piece_per_worker_and_multiplier_every_3_s_into_the_free_slots(int workers, int freeSlots, int multiplier, int cycles, int pieces)
    {
        var f = new WorkersFixture();
        var mine = MineWith(f, workers, freeSlots, multiplier);
        // 2.9 s and then 3.1 s lie on either side of the first production. Each further cycle adds
        // 3 s: three cycles end at 9.1 s, just past the production at 9 s.
        f.RunSeconds(2.9f);
        Assert.Equal(0, Pieces(mine));
        f.RunSeconds(0.2f + 3f * (cycles - 1));
        Assert.Equal(pieces, Pieces(mine));
    }

    [Fact]
    public void An_emptied_slot_is_filled_again_at_the_next_cycle_not_before()
    {
        var f = new WorkersFixture();
        var mine = MineWith(f, 1, freeSlots: 3);
        // Productions at 3, 6 and 9 s have filled the three slots. The piece is taken at 9.5 s,
        // the gap is still there at 11.5 s, and the production at 12 s has closed it by 12.5 s.
        f.RunSeconds(9.5f);
        Assert.Equal(3, Pieces(mine));
        var taken = mine.goldPoints!.points[1].GetChild(0);
        taken.Transform.SetParent(null);
        f.RunSeconds(2f);
        Assert.Equal(2, Pieces(mine));
        f.RunSeconds(1f);
        Assert.Equal(3, Pieces(mine));
        // The new piece went into the emptied middle slot, not on top of another piece.
        Assert.Equal(1, mine.goldPoints.points[1].ChildCount);
    }

    [Fact]
    public void A_piece_jumps_from_the_mine_onto_its_slot_and_can_be_taken_only_once_it_has_landed()
    {
        var f = new WorkersFixture();
        var mine = MineWith(f, 1, freeSlots: 3);
        // The piece has been in the air for about 0.05 s. It is already a child of its slot, so
        // the slot counts as taken during the flight.
        f.RunSeconds(3.05f);
        var slot = mine.goldPoints!.points[0];
        var piece = slot.GetChild(0);
        Assert.Same(slot.Transform, mine.goldPoint);
        Assert.False(piece.GetComponent<Collider>()!.Enabled);
        Assert.True(piece.Transform.Position.Y > 0.5f, "the piece arcs up on its way");
        // The later checks come at 3.35 s, still in flight, and 3.55 s, landed; a flight time
        // changed beyond those limits breaks them.
        f.RunSeconds(0.3f);
        Assert.False(piece.GetComponent<Collider>()!.Enabled);
        f.RunSeconds(0.2f);
        Assert.True(piece.GetComponent<Collider>()!.Enabled);
        WorkersFixture.AssertClose(Vector3.Zero, piece.Transform.LocalPosition);
        Assert.True(WorkersFixture.YawGap(MathUtil.FromEuler(0, 90, 0), piece.Transform.LocalRotation) < 0.1f);
    }

    [Fact]
    public void The_label_counts_workers_the_panel_hides_at_the_production_after_filling_and_a_fourth_is_refused()
    {
        var f = new WorkersFixture();
        var mine = f.AddMine(new Vector3(0, 0, 5));
        var panel = mine.minionNumberText!.Transform.Parent!.SceneObject;
        var workers = Enumerable.Range(0, 4).Select(i => f.IdleWorker(new Vector3(i, 0, 0))).ToArray();
        mine.AddMiner(workers[0]);
        Assert.Equal("1/3", mine.minionNumberText.Value);
        // The cycle runs from the first worker, not from the moment the mine is full. The panel is
        // still up at 2.5 s and gone at 3.1 s, though the last two workers joined only at 1 s.
        f.RunSeconds(1f);
        mine.AddMiner(workers[1]);
        mine.AddMiner(workers[2]);
        Assert.Equal("3/3", mine.minionNumberText.Value);
        Assert.True(panel.ActiveSelf);
        mine.AddMiner(workers[3]);
        Assert.Equal("3/3", mine.minionNumberText.Value);
        // The list keeps the order of joining and leaves out the refused fourth worker.
        Assert.Equal(workers[..3], mine.myMinions);
        f.RunSeconds(1.5f);
        Assert.True(panel.ActiveSelf);
        f.RunSeconds(0.6f);
        Assert.False(panel.ActiveSelf);

        // Each accepted worker went to its own work place and faces the mine.
        for (int i = 0; i < 3; i++)
        {
            WorkersFixture.AssertClose(mine.workPoints[i].Position, workers[i].Transform.Position);
            var toMine = mine.Transform.Position - workers[i].Transform.Position;
            // Height is dropped so that only the heading counts; 0.999 allows about 2.5 degrees.
            Assert.True(Vector3.Dot(Vector3.Normalize(toMine with { Y = 0 }), workers[i].Transform.Forward) > 0.999f);
        }
        // The refused worker was not moved from where it was made.
        WorkersFixture.AssertClose(new Vector3(3, 0, 0), workers[3].Transform.Position);
    }

    /// <summary>
    /// Rock per cycle is the multiplier squared, in as many changes as the multiplier: 5 gives 25
    /// rock in 5 changes, and 0 gives neither.
    /// </summary>
    [Theory]
    // multiplier, rock added per cycle, balance changes per cycle
    [InlineData(5, 25, 5)]
    [InlineData(2, 4, 2)]
    [InlineData(0, 0, 0)]
    public void A_drill_adds_v_times_v_rock_every_3_s_in_v_changes_and_always_shows_its_indicator(int multiplier, int rock, int changes)
    {
        var f = new WorkersFixture();
        var drill = f.AddDrill(new Vector3(0, 0, 5), multiplier);
        drill.AddMiner(f.IdleWorker(Vector3.Zero));
        var indicator = drill.dirtNumberCanvas!;
        f.RunSeconds(2.9f);
        Assert.Equal(0, f.Manager.rockBalance);
        // Read just before the production, so that earlier writes to the label are not counted.
        int versionBefore = f.Game.RockLabel.Version;
        f.RunSeconds(0.2f);
        Assert.Equal(rock, f.Manager.rockBalance);
        // Every balance change rewrites the HUD label once.
        Assert.Equal(changes, f.Game.RockLabel.Version - versionBefore);
        // The indicator shows even when the multiplier is 0 and no rock was added. It is on its
        // way up at 3.6 s, and by 4.1 s it is hidden and back at its start, ready for the next
        // cycle.
        Assert.True(indicator.SceneObject.ActiveSelf);
        f.RunSeconds(0.5f);
        Assert.InRange(indicator.LocalPosition.Y, 100f, 249f);
        f.RunSeconds(0.5f);
        Assert.False(indicator.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, indicator.LocalPosition);
        // This reaches 6.1 s, just past the second production.
        f.RunSeconds(2f);
        Assert.Equal(2 * rock, f.Manager.rockBalance);
    }

    [Fact]
    public void The_drill_takes_one_worker_starts_its_machine_and_hides_its_panel_at_the_first_production()
    {
        var f = new WorkersFixture();
        var drill = f.AddDrill(new Vector3(0, 0, 5));
        f.Run();
        drill.AddMiner(f.IdleWorker(Vector3.Zero));
        drill.AddMiner(f.IdleWorker(Vector3.One));
        // The second worker is refused because a drill has one place.
        Assert.Single(drill.myMinions);
        Assert.Equal("1/1", drill.minionNumberText!.Value);
        f.Run();
        // During a blend the new state is the animator's next one and afterwards its current one,
        // so either counts as started.
        Assert.Equal("Drilling", drill.drillAnimator!.GetNextStateName(0) ?? drill.drillAnimator.GetCurrentStateName(0));
        var panel = drill.minionNumberText.Transform.Parent!.SceneObject;
        // The drill is full already, yet the panel waits for the production at 3 s.
        Assert.True(panel.ActiveSelf);
        f.RunSeconds(3.1f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_disabled_mine_finishes_the_wait_it_is_in_and_then_never_produces_again()
    {
        var f = new WorkersFixture();
        var mine = MineWith(f, 1, freeSlots: 3);
        f.RunSeconds(1f);
        // Switched off 1 s into a wait that ends at 3 s; the check at 3.2 s finds the piece that
        // wait still delivered.
        mine.Enabled = false;
        f.RunSeconds(2.2f);
        Assert.Equal(1, Pieces(mine));   // the test comes before each wait, so this cycle still ran
        Assert.False(mine.IsWorking);
        mine.Enabled = true;
        // Seven seconds would hold two more productions if switching the mine back on restarted
        // its loop.
        f.RunSeconds(7f);
        Assert.Equal(1, Pieces(mine));
    }

    [Fact]
    public void Slots_are_searched_in_order_and_a_full_set_answers_none()
    {
        var f = new WorkersFixture();
        var mine = f.AddMine(Vector3.Zero, freeSlots: 3);
        var slots = mine.goldPoints!;
        // Any child fills a slot, whatever its name; it need not be a gold piece.
        f.Scene.CreateObject("Taken", slots.points[0].Transform);
        Assert.True(slots.IsEmpty(out var free));
        Assert.Same(slots.points[1].Transform, free);
        f.Scene.CreateObject("Taken", slots.points[1].Transform);
        f.Scene.CreateObject("Taken", slots.points[2].Transform);
        Assert.False(slots.IsEmpty(out free));
        // A full set also clears the result, so the slot found by the earlier call does not linger
        // in it.
        Assert.Null(free);
    }
}
