/*
 * Follows gold from the player's back into a forge: one Stay starts the transfer, pieces leave one
 * a second from the top, and each landing adds a warrior. SpendingFixture fills the back with
 * Carry and moves time with Run, while the tests read the gold balance, the pieces' parents and
 * the warrior list to tell where each piece has got to.
 */
using System.Numerics;
using Digsite.Game.Stations;
using Digsite.Tests.Game;

namespace Digsite.Tests.Stations;

public class ForceControllerTests
{
    private const double Frame = GameFixture.Frame;

    /// <summary>
    /// Compares the events in order. The tolerance of one and a half frames is there because an
    /// event is noticed only after the frame it fell in; a missing or extra event fails on the
    /// count first.
    /// </summary>
    private static void AssertTimes(double[] expected, List<double> actual)
    {
        Assert.Equal(expected.Length, actual.Count);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Math.Abs(expected[i] - actual[i]) <= 1.5 * Frame, $"event {i}: expected at {expected[i]:0.000} s, came at {actual[i]:0.000} s");
    }

    [Fact]
    public void Three_pieces_leave_one_per_second_from_the_top_and_each_lands_as_a_warrior_half_a_second_later()
    {
        var f = new SpendingFixture();
        var pieces = f.Carry(3);
        var forge = f.AddForge();
        double start = f.Scene.Time.Now;

        StationFixture.Stay(forge, f.PlayerCollider);
        Assert.False(forge.canInteract);
        Assert.Same(forge.goldPoint, pieces[2].Transform.Parent); // the top piece goes first, at once
        Assert.Same(f.Player.objectKeeper, pieces[1].Transform.Parent);
        Assert.Equal(2, f.Manager.goldBalance);

        // -1 means not resumed yet, so only the first such moment is kept. The drops start with 0
        // because the first piece left during Stay, before the loop could see the balance change.
        double resumed = -1;
        var drops = new List<double> { 0 };
        var warriors = new List<double>();
        int balance = f.Manager.goldBalance, forged = 0;
        for (int i = 0; i < 4 * 60; i++)
        {
            f.Run();
            double t = f.Scene.Time.Now - start;
            if (f.Manager.goldBalance != balance) { balance = f.Manager.goldBalance; drops.Add(t); }
            if (f.Player.myWarriors.Count != forged) { forged = f.Player.myWarriors.Count; warriors.Add(t); }
            if (resumed < 0 && forge.canInteract) resumed = t;
        }

        AssertTimes([0, 1, 2], drops);
        AssertTimes([0.5, 1.5, 2.5], warriors);
        // The forge resumes a full second after the last piece left at 2 s, not when its warrior
        // appears at 2.5 s. Had it never resumed, the -1 would fail here.
        AssertTimes([3], [resumed]);
        Assert.Equal(0, f.Manager.goldBalance);
        Assert.Empty(f.Player.stackableObjects);
        Assert.All(pieces, p => Assert.Same(forge.goldPoint, p.Transform.Parent));
        Assert.Equal(3, f.Warriors().Count);
    }

    [Fact]
    public void Without_gold_on_the_back_the_forge_pauses_and_resumes_in_the_same_action()
    {
        var f = new SpendingFixture();
        var forge = f.AddForge();
        // Counted after the forge is added, so an equal count a second later shows that the action
        // left no new objects in the scene.
        int objects = f.Scene.ObjectCount;
        StationFixture.Stay(forge, f.PlayerCollider);
        Assert.True(forge.canInteract);
        f.RunSeconds(1f);
        Assert.Equal(objects, f.Scene.ObjectCount);
        Assert.Equal(0, f.Manager.goldBalance);
        Assert.Empty(f.Player.myWarriors);
    }

    [Fact]
    public void Leaving_after_the_first_piece_still_sends_the_rest_one_per_second()
    {
        var f = new SpendingFixture();
        var pieces = f.Carry(3);
        var forge = f.AddForge();
        StationFixture.Stay(forge, f.PlayerCollider);
        f.RunSeconds(0.3f);
        StationFixture.Leave(forge, f.PlayerCollider);
        f.Player.Transform.Position = new Vector3(-15, 0, -15);
        Assert.False(forge.canInteract);

        // This makes 1.1 s since the start: the second piece, due at 1 s, has gone, and the third,
        // due at 2 s, has not. The next two waits reach 2.1 s and 3.1 s, just past the last throw
        // and the resume.
        f.RunSeconds(0.8f);
        Assert.Same(forge.goldPoint, pieces[1].Transform.Parent);
        Assert.Same(f.Player.objectKeeper, pieces[0].Transform.Parent);
        f.RunSeconds(1f);
        Assert.Same(forge.goldPoint, pieces[0].Transform.Parent);
        f.RunSeconds(1f);
        Assert.Equal(3, f.Player.myWarriors.Count);
        Assert.Equal(0, f.Manager.goldBalance);
        Assert.True(forge.canInteract);
    }
}
