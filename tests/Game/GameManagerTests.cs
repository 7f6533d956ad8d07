/*
 * Checks how the game manager's two balances reach the HUD labels, and which manager the static
 * Instance reports when a second one appears or the only one is destroyed. The fixture supplies a
 * scene with one manager and the HUD, and a frame is run where the starts must have written the
 * labels first.
 */
using Digsite.Engine;
using Digsite.Game.Core;

namespace Digsite.Tests.Game;

public class GameManagerTests
{
    [Fact]
    public void Hud_shows_the_starting_balances_before_the_first_frame()
    {
        var f = new GameFixture(rock: 7, gold: -3);
        f.Scene.Frame(0f); // runs the starts and no physics step or frame work
        Assert.Equal("7", f.RockLabel.Value);
        Assert.Equal("-3", f.GoldLabel.Value);
    }

    /// <summary>
    /// The cases include a change of zero, results below zero and a seventh digit, which must
    /// appear without a group separator.
    /// </summary>
    public static TheoryData<bool, int, int, string> BalanceChanges => new()
    {
        // rock?, start, change, shown
        { true, 5, 0, "5" },
        { true, 0, -12, "-12" },
        { true, 10, 2, "12" },
        { true, 999_999, 1, "1000000" },
        { false, 5, 0, "5" },
        { false, 1, -2, "-1" },
        { false, 0, 1, "1" },
    };

    [Theory]
    [MemberData(nameof(BalanceChanges))]
    public void A_balance_change_rewrites_its_own_label_only(bool rock, int start, int change, string shown)
    {
        var f = new GameFixture(rock: rock ? start : 0, gold: rock ? 0 : start);
        f.Run();
        // Both labels are overwritten after the starts have run, so a rewrite shows even when the
        // change is zero and the number stays the same.
        f.RockLabel.Value = "untouched";
        f.GoldLabel.Value = "untouched";

        if (rock) f.Manager.UpdateRockBalance(change);
        else f.Manager.UpdateGoldBalance(change);

        var (changed, other) = rock ? (f.RockLabel, f.GoldLabel) : (f.GoldLabel, f.RockLabel);
        Assert.Equal(shown, changed.Value);
        Assert.Equal("untouched", other.Value);
        Assert.Equal(start + change, rock ? f.Manager.rockBalance : f.Manager.goldBalance);
    }

    [Fact]
    public void Balances_wrap_like_plain_integers_instead_of_throwing()
    {
        var f = new GameFixture(rock: int.MaxValue);
        f.Run();
        // One past the largest value, 2147483647, wraps to -2147483648, and the label must show
        // that too.
        f.Manager.UpdateRockBalance(1);
        Assert.Equal(int.MinValue, f.Manager.rockBalance);
        Assert.Equal(int.MinValue.ToString(), f.RockLabel.Value);
    }

    [Fact]
    public void The_second_game_manager_wins()
    {
        var f = new GameFixture();
        var second = f.Scene.CreateObject("GameManager 2").AddComponent(new GameManager { rockBalance = 40 });
        // No frame runs in between: adding the component is enough to take over the instance.
        Assert.Same(second, GameManager.Instance);
        f.Manager.UpdateRockBalance(1); // the first still works on its own balance, but the HUD shows the instance's
        Assert.Equal("40", f.RockLabel.Value);
    }

    [Fact]
    public void A_destroyed_game_manager_is_reported_as_null()
    {
        var f = new GameFixture();
        f.Run();
        f.Scene.Destroy(f.Manager.SceneObject);
        // Destruction takes effect as the frame ends, so one has to run before the instance is
        // read.
        f.Run();
        // Opened only now, so the single expected message comes from reading Instance, which logs
        // an error as well as returning null.
        using var log = new LogCapture();
        Assert.Null(GameManager.Instance);
        Assert.Equal(["GameManager is Null!"], log.Errors.Select(e => e.Message));
    }
}
