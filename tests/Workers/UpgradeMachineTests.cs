/*
 * Tests the kiosk that sells workers for two gold each, and the panel that opens while a player
 * stands in its trigger. Machine builds the kiosk by hand and binds its two buttons, and Carrier
 * supplies a player whose stack was picked up through trigger contacts. The purchase tests follow
 * the balance, the stack, the labels and the workers sent. The panel tests follow the scale, which
 * many overlapping pulls change at once, and compare it step by step with a plain routine version.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Core;
using Digsite.Game.Players;
using Digsite.Game.Stacking;
using Digsite.Tests.Game;

namespace Digsite.Tests.Workers;

public class UpgradeMachineTests
{
    /// <summary>
    /// Builds a kiosk with a drill side and a mine side. The playerCapacity fields hold the drill
    /// side and the playerSpeed fields the mine side, so read them that way throughout these tests.
    /// The batch stays open until the method returns, after the fields are set and both buttons
    /// bound.
    /// </summary>
    private static UpgradeMachine Machine(WorkersFixture f)
    {
        var s = f.Scene;
        using var batch = s.Batch();
        var root = s.CreateObject("UpgradeMachine", new Vector3(6, 0, 0));
        root.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3, 2, 3) });
        var panel = s.CreateObject("Panel", new Vector3(0, 2.5f, 0), root.Transform);
        // The panel starts closed, the scale from which the pull tests measure.
        panel.Transform.LocalScale = Vector3.Zero;
        panel.AddComponent(new Canvas { Mode = CanvasMode.World });
        SceneObject Side(string name, out Text counter)
        {
            var button = s.CreateObject(name, panel.Transform);
            button.AddComponent<Button>();
            // The price must stay the first child, because Price reads GetChild(0). It starts as
            // "?" so that a "2" or MaxText seen later must have been written by the machine.
            s.CreateObject("Price", button.Transform).AddComponent(new Text { Value = "?" });
            counter = s.CreateObject("Count", button.Transform).AddComponent(new Text { Value = "0" });
            return button;
        }
        var drillSide = Side("DrillButton", out var drillCount);
        var mineSide = Side("MineButton", out var mineCount);
        var machine = root.AddComponent(new UpgradeMachine
        {
            upgradePanel = panel,
            playerCapacityButton = drillSide,
            playerCapacityText = drillCount,
            playerSpeedButton = mineSide,
            playerSpeedText = mineCount,
        });
        drillSide.GetComponent<Button>()!.Bind(machine, Methods.DrillMinionButton);
        mineSide.GetComponent<Button>()!.Bind(machine, Methods.MinerMinionButton);
        return machine;
    }

    private static string Price(SceneObject side) => side.GetChild(0).GetComponent<Text>()!.Value;
    private static Button ButtonOf(SceneObject side) => side.GetComponent<Button>()!;

    /// <summary>A player carrying <paramref name="pieces"/> gold pieces, picked up as in play.</summary>
    private static (Player player, Stackable[] stack) Carrier(WorkersFixture f, int pieces)
    {
        // Contacts are raised by hand in array order, so stack[0] ends up lowest and the last
        // piece on top. The pieces lie three units or more from the player, and each one taken
        // adds one to the balance.
        var player = f.AddPlayer(new Vector3(-6, 0, 0));
        var stack = Enumerable.Range(0, pieces).Select(i => f.Game.AddGold(new Vector3(-6, 0, 3 + i))).ToArray();
        f.Run();
        foreach (var piece in stack) GameFixture.Enter(piece, GameFixture.ColliderOf(player));
        f.RunSeconds(0.6f);
        return (player, stack);
    }

    /// <summary>
    /// Counts only workers made from the spawner's template; those from IdleWorker have no agent
    /// and are left out.
    /// </summary>
    private static int WorkersSent(WorkersFixture f) => f.Workers().Count(w => w.navMeshAgent is not null);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_one_gold_neither_button_does_anything(bool drillSide)
    {
        // Both sides have a free place, so only the balance of one against a price of two can stop
        // the purchase.
        var f = new WorkersFixture(gold: 0);
        f.AddDrill(new Vector3(0, 0, 5));
        f.AddMine(new Vector3(0, 0, 10));
        var machine = Machine(f);
        var (player, stack) = Carrier(f, 1);
        Assert.Equal(1, f.Manager.goldBalance);
        // Click returns true because the button is enabled and passes the press on; the refusal
        // happens in the handler, as the unchanged values below show.
        Assert.True(ButtonOf(drillSide ? machine.playerCapacityButton! : machine.playerSpeedButton!).Click());
        Assert.Equal(1, f.Manager.goldBalance);
        Assert.Equal(0, WorkersSent(f));
        Assert.Equal("0", machine.playerCapacityText!.Value);
        Assert.Equal("0", machine.playerSpeedText!.Value);
        Assert.Equal(stack, player.stackableObjects);
    }

    [Fact]
    public void A_drill_purchase_with_three_gold_sends_one_worker_and_throws_the_two_lowest_pieces_onto_the_kiosk()
    {
        var f = new WorkersFixture();
        var drill = f.AddDrill(new Vector3(0, 0, 5));
        var machine = Machine(f);
        var (player, stack) = Carrier(f, 3);
        Assert.Equal(3, f.Manager.goldBalance);
        Assert.True(ButtonOf(machine.playerCapacityButton!).Click());

        // Three gold less the price of two leaves one, and the label must follow the balance.
        Assert.Equal(1, f.Manager.goldBalance);
        Assert.Equal("1", f.Game.GoldLabel.Value);
        Assert.Equal("1", machine.playerCapacityText!.Value);
        Assert.Same(drill, Assert.Single(f.Workers()).myDrillController);
        Assert.Equal([stack[2]], player.stackableObjects);
        Assert.Equal(Vector3.Zero, stack[2].Transform.LocalPosition);   // the rest of the stack is laid again at once
        Assert.Same(machine.Transform, stack[0].Transform.Parent);
        Assert.Same(machine.Transform, stack[1].Transform.Parent);
        // The thrown pieces stay alive as children of the kiosk for a while and must be destroyed
        // by the end of this wait.
        f.RunSeconds(0.55f);
        Assert.True(stack[0].SceneObject.IsDestroyed && stack[1].SceneObject.IsDestroyed);
        // The only drill is now promised: that side is sold out.
        Assert.Equal(UpgradeMachine.MaxText, Price(machine.playerCapacityButton!));
        Assert.False(ButtonOf(machine.playerCapacityButton!).Interactable);
    }

    [Fact]
    public void Only_gold_pieces_leave_the_stack_and_missing_ones_are_simply_not_taken()
    {
        var f = new WorkersFixture();
        f.AddMine(new Vector3(0, 0, 5));
        var machine = Machine(f);
        var (player, stack) = Carrier(f, 3);
        // Pieces of some other kind below the top one.
        stack[0].stackType = (StackableType)1;
        stack[1].stackType = (StackableType)1;
        machine.MinerMinionButton();
        // The balance decides whether the purchase goes through: it is still 3, so two are charged
        // although only one piece in the stack counts as gold. That piece is thrown, and the other
        // two stay with the player in their old order.
        Assert.Equal(1, f.Manager.goldBalance);
        Assert.Equal(stack[..2], player.stackableObjects);
        Assert.Same(machine.Transform, stack[2].Transform.Parent);
    }

    [Fact]
    public void A_side_with_no_places_shows_MAX_from_the_start_and_takes_no_clicks()
    {
        // Ten gold is ample, so the missing mine is the only reason for MAX on that side.
        var f = new WorkersFixture(gold: 10);
        f.AddDrill(new Vector3(0, 0, 5));
        var machine = Machine(f);
        f.Run();
        Assert.Equal(UpgradeMachine.MaxText, Price(machine.playerSpeedButton!));
        Assert.False(ButtonOf(machine.playerSpeedButton!).Interactable);
        // A disabled button returns false without reaching the handler, unlike the press with too
        // little gold, which returns true.
        Assert.False(ButtonOf(machine.playerSpeedButton!).Click());
        Assert.Equal("2", Price(machine.playerCapacityButton!));
        Assert.True(ButtonOf(machine.playerCapacityButton!).Interactable);
    }

    [Fact]
    public void A_purchase_that_finds_no_place_costs_nothing_and_the_side_turns_to_MAX()
    {
        // The mine has one free place: the first of two presses in a row takes it, the second is refused unpaid.
        var f = new WorkersFixture(gold: 10);
        var mine = f.AddMine(new Vector3(0, 0, 5));
        // Two workers placed by hand leave one of the mine's three places free.
        mine.AddMiner(f.IdleWorker(Vector3.Zero));
        mine.AddMiner(f.IdleWorker(Vector3.One));
        var machine = Machine(f);
        f.Run();
        Assert.Equal("2", Price(machine.playerSpeedButton!));
        machine.MinerMinionButton();
        machine.MinerMinionButton();
        // Only the first press is paid, 10 - 2 = 8. The second finds the last place promised
        // already, though no frame has run in between, and must leave the balance, click count and
        // label as they were.
        Assert.Equal(8, f.Manager.goldBalance);
        Assert.Equal(1, machine.mineClick);
        Assert.Equal("1", machine.playerSpeedText!.Value);
        Assert.Equal(1, WorkersSent(f));
        Assert.Equal(UpgradeMachine.MaxText, Price(machine.playerSpeedButton!));
        Assert.False(ButtonOf(machine.playerSpeedButton!).Interactable);
        Assert.True(f.RunUntil(() => mine.myMinions.Count == 3, 10f));
        // Checked again after arrival: the place passes from promised to occupied, so the side
        // must not open up in between.
        Assert.Equal(UpgradeMachine.MaxText, Price(machine.playerSpeedButton!));
    }

    [Fact]
    public void The_panel_grows_while_the_player_is_inside_and_shrinks_when_it_leaves()
    {
        var f = new WorkersFixture();
        var machine = Machine(f);
        var player = f.AddPlayer(new Vector3(-6, 0, 0));
        var panel = machine.upgradePanel!.Transform;
        f.RunSeconds(0.5f);
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        GameFixture.Enter(machine, GameFixture.ColliderOf(player));
        Assert.True(machine.panelScaleUp);
        f.RunSeconds(0.3f);
        // The range only asks for a panel well open but not yet at full size, so it does not
        // depend on the exact curve.
        Assert.InRange(panel.LocalScale.X, 0.5f, 0.999f);
        // Pulls toward nothing started before the player came in set their target at their own end.
        f.RunSeconds(0.4f);
        Assert.Equal(Vector3.One, panel.LocalScale);
        // One pull starts per physics step and lasts thirty steps, so about thirty are alive once
        // the panel has been open long enough; one either way is allowed.
        Assert.InRange(machine.PullCount, 29, 31);
        GameFixture.Leave(machine, GameFixture.ColliderOf(player));
        // The wait must outlast the opening pulls still running when the player leaves, since each
        // of them sets the scale to one when it ends. Only after the last of them can the panel
        // settle at zero.
        f.RunSeconds(0.7f);
        Assert.Equal(Vector3.Zero, panel.LocalScale);
    }

    /// <summary>
    /// Starts a single pull from within a physics step and records the scale at once. The negative
    /// start value means that nothing has been measured, and later steps return early so that no
    /// second pull mixes in.
    /// </summary>
    private sealed class FirstPass : Component
    {
        public UpgradeMachine? Machine;
        public float ScaleAfterFirstPass = -1;

        protected internal override void OnPhysicsStep()
        {
            if (ScaleAfterFirstPass >= 0) return;
            Machine!.SetScale(Vector3.One);
            ScaleAfterFirstPass = Machine.upgradePanel!.Transform.LocalScale.X;
        }
    }

    [Fact]
    public void The_first_pass_of_a_pull_covers_a_fifth_of_the_way_at_a_step_of_0_02()
    {
        var f = new WorkersFixture();
        var machine = Machine(f);
        f.Scene.Time.StepTime = 0.02f;
        machine.Enabled = false;   // only the probe pulls
        var probe = f.Scene.CreateObject("Probe").AddComponent(new FirstPass { Machine = machine });
        f.Run(2);
        // The share covered is the step time times ten: 0.02 * 10 = 0.2, so the scale goes from 0
        // to 0.2. Reading it straight after SetScale also shows that the first pass runs inside
        // that call, not one step later.
        Assert.Equal(0.2f, probe.ScaleAfterFirstPass, 5);
    }

    /// <summary>The panel's pulls written as one routine each, straight from their description.</summary>
    private sealed class RoutinePanel : Component
    {
        public Transform? Panel;
        public bool Up;

        /// <summary>
        /// Starts a new pull every step without stopping the earlier ones. Each keeps the target it
        /// was given, so after Up changes the old pulls still drag the other way until they run
        /// out.
        /// </summary>
        protected internal override void OnPhysicsStep() => StartRoutine(Pull(Up ? Vector3.One : Vector3.Zero));

        private IEnumerator<Wait> Pull(Vector3 target)
        {
            for (int i = 0; i < UpgradeMachine.PullPasses; i++)
            {
                // The clamp keeps a long step from overshooting: from 0.1 s upward the factor is 1
                // and the pass lands on the target.
                float k = Math.Clamp(Time.DeltaTime * 10f, 0f, 1f);
                var s = Panel!.LocalScale;
                Panel.LocalScale = s + (target - s) * k;
                yield return Wait.NextPhysicsStep;
            }
            // Each pass covers only a share of what is left, so this last assignment is what makes
            // the scale exact. It also lets an old pull throw the panel back to its own target.
            Panel!.LocalScale = target;
        }
    }

    [Fact]
    public void The_panel_follows_thirty_overlapping_pulls_exactly_as_routines_would()
    {
        var f = new WorkersFixture();
        var machine = Machine(f);
        var player = f.AddPlayer(new Vector3(-6, 0, 0));
        var twin = f.Scene.CreateObject("Twin");
        var reference = twin.AddComponent(new RoutinePanel { Panel = f.Scene.CreateObject("TwinPanel").Transform });
        reference.Panel!.LocalScale = Vector3.Zero;
        f.Run();
        // In and out at uneven times, some shorter than the thirty steps a pull lasts.
        float[] toggles = [0.3f, 0.25f, 0.9f, 0.1f, 0.7f, 0.45f];
        bool inside = false;
        foreach (var wait in toggles)
        {
            // Flipped before the wait, so the first, third and fifth times are spent inside and
            // the others outside.
            inside = !inside;
            if (inside) GameFixture.Enter(machine, GameFixture.ColliderOf(player));
            else GameFixture.Leave(machine, GameFixture.ColliderOf(player));
            // The twin has no trigger of its own, so its direction is switched in the same frame
            // as the machine's contact.
            reference.Up = inside;
            for (int i = 0; i < wait * 60; i++)
            {
                f.Run();
                // Compared after every frame, so a pull that starts, ends or is applied out of
                // order fails where it happens, not just in the final scale.
                Assert.Equal(reference.Panel.LocalScale.X, machine.upgradePanel!.Transform.LocalScale.X, 6);
            }
        }
    }
}
