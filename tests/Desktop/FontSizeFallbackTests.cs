using Digsite.Desktop.UI;

namespace Digsite.Tests.Desktop;

public class FontSizeFallbackTests
{
    [Theory]
    [InlineData(new[] { 12, 30, 20 }, 24, 30)]   // the next size up: glyphs are only scaled down
    [InlineData(new[] { 30, 48, 34 }, 24, 30)]
    [InlineData(new[] { 12, 20, 16 }, 24, 20)]   // none above: the largest below
    [InlineData(new[] { 24 }, 24, 24)]
    [InlineData(new int[0], 24, -1)]
    public void A_size_not_yet_rasterised_is_drawn_from_the_nearest_one_at_hand(int[] loaded, int size, int expected) =>
        Assert.Equal(expected, FontCache.NearestSize(loaded, size));
}
