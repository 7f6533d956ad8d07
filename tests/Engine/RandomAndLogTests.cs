/*
 * Checks the seeded random source and the log capture. The random tests build GameRandom from
 * fixed seeds, so each run sees the same draws, and cover the integer range that leaves out its
 * upper bound, the float range that includes both ends, and repeatability. The last test writes to
 * the static Log before and after its LogCapture is disposed.
 */
using Digsite.Engine;

namespace Digsite.Tests.Engine;

public class RandomAndLogTests
{
    [Theory]
    [InlineData(1, 4)]
    [InlineData(-3, 2)]
    [InlineData(0, 1)]
    public void An_integer_range_reaches_every_value_but_never_its_upper_bound(int min, int max)
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        // At most five values are possible here, so 2000 draws are ample: for (-3, 2) the set must
        // be exactly -3 to 1.
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(min, max));
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void An_empty_integer_range_gives_its_lower_bound()
    {
        var r = new GameRandom(7);
        Assert.Equal(5, r.Range(5, 5));
        // An inverted range counts as empty too and gives its first argument instead of throwing.
        Assert.Equal(5, r.Range(5, 2));
    }

    [Theory]
    [InlineData(-1.01f, 1.01f)]
    [InlineData(2.01f, 3.01f)]
    [InlineData(1f, 2.5f)]
    [InlineData(-0.5f, 0.5f)]
    [InlineData(0.1f, 0.7f)]
    public void A_float_range_stays_inside_both_ends_and_reaches_them_exactly(float min, float max)
    {
        // The extreme draws are one in 2^24; check the mapping of the extreme unit values directly.
        Assert.Equal(min, GameRandom.FromUnit(min, max, 0f));
        Assert.Equal(max, GameRandom.FromUnit(min, max, 1f));
        for (int k = 0; k <= 1000; k++)
            Assert.InRange(GameRandom.FromUnit(min, max, 1f - k * 1e-7f), min, max);
        var r = new GameRandom(3);
        for (int i = 0; i < 5000; i++) Assert.InRange(r.Range(min, max), min, max);
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 50; i++)
        {
            // Integer and float draws alternate, so a and b stay equal only if both kinds advance
            // the sequence repeatably.
            Assert.Equal(a.Range(0, 100), b.Range(0, 100));
            Assert.Equal(a.Range(-1f, 1f), b.Range(-1f, 1f));
        }
    }

    [Fact]
    public void The_log_reaches_a_capture_until_it_is_disposed()
    {
        var capture = new LogCapture();
        Log.Error("GameManager is Null!");
        Log.Info("hello");
        capture.Dispose();
        Log.Error("after");
        Assert.Equal(["GameManager is Null!", "hello"], capture.Messages);
        Assert.Single(capture.Errors);
    }
}
