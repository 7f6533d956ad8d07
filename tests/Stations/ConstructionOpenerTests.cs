/*
 * Checks how a ConstructionOpener takes rock step by step, pauses, opens its construction and
 * throws dirt clods. StationFixture builds the scene, and its Stay and Leave deliver the player's
 * presence by hand, so a test controls how many payment steps happen; frames are run only for what
 * needs time, such as tweens and destruction. A payment has to move the opener's price, the
 * manager's rock balance and both labels together.
 */
using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Stations;
using Digsite.Tests.Game;

namespace Digsite.Tests.Stations;

public class ConstructionOpenerTests
{
    /// <summary>
    /// The step is price / 100 + 1 in whole numbers: 1000 gives 10 + 1 = 11, 100 gives 1 + 1 = 2
    /// and 99 gives 0 + 1. A price of 2000 would give 21, but the balance of 5 caps it.
    /// </summary>
    [Theory]
    [InlineData(1000, 500, 11)]  // about a hundredth of the price...
    [InlineData(100, 500, 2)]
    [InlineData(99, 500, 1)]     // ...one by one below 100
    [InlineData(2000, 5, 5)]     // never more than the balance
    public void A_payment_step_takes_a_hundredth_plus_one_of_the_price_at_most_the_balance(int price, int rock, int paid)
    {
        var f = new StationFixture(rock);
        var (opener, construction) = f.AddOpener(price);
        // A value other than 0, so that the check for 0 after the payment proves a reset and not
        // an untouched field.
        opener.st = 0.5f;
        opener.PayMoney(f.Player.Transform, opener.price);

        Assert.Equal(price - paid, opener.price);
        Assert.Equal(rock - paid, f.Game.Manager.rockBalance);
        Assert.Equal((rock - paid).ToString(), f.Game.RockLabel.Value);
        Assert.Equal((price - paid).ToString(), opener.remainingPriceText!.Value);
        Assert.Equal(0f, opener.st);
        Assert.False(construction.ActiveSelf);
    }

    [Fact]
    public void Out_of_rock_it_pauses_while_the_player_stays_and_pays_again_after_a_new_visit()
    {
        var f = new StationFixture(rock: 5);
        var (opener, _) = f.AddOpener(price: 2000);
        var player = f.PlayerCollider;

        // The step of 2000 / 100 + 1 = 21 is cut to the 5 rock there are. That leaves nothing for
        // the second Stay, which pays nothing and pauses the opener.
        StationFixture.Stay(opener, player);
        Assert.Equal((1995, 0), (opener.price, f.Game.Manager.rockBalance));
        StationFixture.Stay(opener, player);
        Assert.False(opener.canInteract);

        f.Game.Manager.UpdateRockBalance(30); // rock earned meanwhile is not taken while the player stays
        for (int i = 0; i < 3; i++) StationFixture.Stay(opener, player);
        Assert.Equal((1995, 30), (opener.price, f.Game.Manager.rockBalance));

        StationFixture.Leave(opener, player);
        Assert.True(opener.canInteract);
        Assert.Equal("1995", opener.remainingPriceText!.Value);
        // 1995 / 100 rounds down to 19, so this step takes 20 of the 30 rock and leaves 10.
        StationFixture.Stay(opener, player);
        Assert.Equal((1975, 10), (opener.price, f.Game.Manager.rockBalance)); // a step of 1995 / 100 + 1
        Assert.Equal("1975", opener.remainingPriceText.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a construction without the flag opens all the same
    public void The_last_rock_opens_the_construction_with_a_punch_and_the_opener_goes_at_the_end_of_the_frame(bool withFlag)
    {
        var f = new StationFixture(rock: 10);
        var (opener, construction) = f.AddOpener(price: 1, withFlag);

        StationFixture.Stay(opener, f.PlayerCollider);

        Assert.Equal(0, opener.price);
        Assert.Equal(9, f.Game.Manager.rockBalance);
        Assert.True(construction.ActiveInHierarchy);
        // Without the flag component GetComponent gives null and the expression falls back to
        // false, which equals withFlag in that row, so one assertion serves both rows.
        Assert.Equal(withFlag, construction.GetComponent<IsActive>()?.isOpen ?? false);
        // Destruction waits for the end of the frame, so the opener and its label can still be
        // read here; the Run below completes it.
        Assert.False(opener.IsDestroyed);
        Assert.Equal("0", opener.remainingPriceText!.Value);
        Assert.InRange(f.LiveDirt().Count, 1, 3); // the final step still throws its clods

        f.Game.Run();
        Assert.True(opener.SceneObject.IsDestroyed);
        Assert.True(opener.remainingPriceText.IsDestroyed);

        // The punch swells the construction and then settles back to 1, so the final scale alone
        // could not show that it happened; the highest value over the frames does.
        float peak = 0f;
        for (int i = 0; i < 70; i++)
        {
            f.Game.Run();
            peak = MathF.Max(peak, construction.Transform.LocalScale.Y);
        }
        Assert.InRange(peak, 1.2f, 1.25f);
        PlayerMovementTests.AssertClose(Vector3.One, construction.Transform.LocalScale);
        Assert.Empty(f.LiveDirt()); // each clod landed and went, though its opener was long gone
    }

    [Fact]
    public void A_price_of_zero_never_opens()
    {
        var f = new StationFixture(rock: 100);
        var (opener, construction) = f.AddOpener(price: 0);
        // The second visit shows that leaving does not get round the zero price: the next Stay
        // pauses the opener again and still takes no rock.
        for (int visit = 0; visit < 2; visit++)
        {
            StationFixture.Stay(opener, f.PlayerCollider);
            Assert.False(opener.canInteract);
            StationFixture.Leave(opener, f.PlayerCollider);
        }
        f.Game.Run();
        Assert.False(construction.ActiveSelf);
        Assert.False(opener.IsDestroyed);
        Assert.Equal(100, f.Game.Manager.rockBalance);
        Assert.Empty(f.LiveDirt());
    }

    [Fact]
    public void Clods_appear_above_the_player_in_the_seeded_draw_order_and_shrink_into_the_opener()
    {
        var f = new StationFixture(rock: 1000);
        var (opener, _) = f.AddOpener(price: 500);
        f.Scene.Random.Reseed(7);
        // Seeded like the scene's generator, so it predicts the scene's draws. This works as long
        // as nothing else draws from the scene's generator between Reseed and Stay.
        var mirror = new GameRandom(7);
        var from = f.Player.Transform.Position;

        StationFixture.Stay(opener, f.PlayerCollider);

        var pieces = f.LiveDirt();
        Assert.Equal(mirror.Range(1, 4), pieces.Count);
        foreach (var piece in pieces)
        {
            // Arguments are evaluated left to right, so each clod draws x, y, z and then its
            // scale, after the one draw for the count. Reordering these draws would put the later
            // predictions out of step.
            var offset = new Vector3(mirror.Range(-1.01f, 1.01f), mirror.Range(2.01f, 3.01f), mirror.Range(-1.01f, 1.01f));
            float scale = mirror.Range(1f, 2.5f);
            PlayerMovementTests.AssertClose(from + offset, piece.Transform.Position);
            PlayerMovementTests.AssertClose(StationFixture.DirtScale * scale, piece.Transform.LocalScale);
            Assert.Equal(Quaternion.Identity, piece.Transform.Rotation);
        }

        // After 0.4 s the clods must still be on their way; after 0.85 s in all they must have
        // landed and gone. The list was taken before, so the destroyed clods can still be asked
        // for their last position and scale.
        f.Game.RunSeconds(0.4f);
        var target = opener.Transform.Position;
        Assert.All(pieces, p => Assert.InRange(Vector3.Distance(p.Transform.Position, target), 0.5f, 30f));
        f.Game.RunSeconds(0.45f);
        Assert.All(pieces, p =>
        {
            Assert.True(p.IsDestroyed);
            PlayerMovementTests.AssertClose(target, p.Transform.Position);
            PlayerMovementTests.AssertClose(DirtFlyIn.EndScale, p.Transform.LocalScale);
        });
    }
}
