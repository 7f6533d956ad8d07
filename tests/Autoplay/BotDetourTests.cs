using System.Numerics;
using Digsite.Game.Autoplay;

namespace Digsite.Tests.Autoplay;

/// <summary>The bot's way round a station pad that would take what it carries.</summary>
public class BotDetourTests
{
    private static readonly Vector3 Pad = new(0, 0, 0);
    private const float Half = 2f;

    private static bool Crosses(Vector3 a, Vector3 b)
    {
        // Sampled: fine enough for squares of this size.
        for (int i = 0; i <= 200; i++)
        {
            var p = Vector3.Lerp(a, b, i / 200f);
            if (MathF.Abs(p.X - Pad.X) < Half && MathF.Abs(p.Z - Pad.Z) < Half) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(-6f, 0f, 6f, 0f)]   // straight through the middle
    [InlineData(-6f, 1.5f, 6f, -1f)] // slanting through
    [InlineData(0f, -6f, 0f, 6f)]   // along the other axis
    [InlineData(-6f, -6f, 6f, 6f)]  // corner to corner
    public void A_path_through_the_pad_goes_round_it_and_still_ends_where_it_did(float ax, float az, float bx, float bz)
    {
        var detours = new BotDetours();
        detours.Add(Pad, Half);
        var from = new Vector3(ax, 0, az);
        var corners = new List<Vector3> { new(bx, 0, bz) };

        detours.Bend(from, corners, 0, (_, _) => true);

        Assert.True(corners.Count > 1, "no detour");
        Assert.Equal(new Vector3(bx, 0, bz), corners[^1]);
        var prev = from;
        foreach (var c in corners)
        {
            Assert.False(Crosses(prev, c), $"{prev} to {c} crosses the pad");
            prev = c;
        }
    }

    [Fact]
    public void A_path_clear_of_the_pad_or_ending_on_it_is_left_as_planned()
    {
        var detours = new BotDetours();
        detours.Add(Pad, Half);
        var passing = new List<Vector3> { new(6, 0, 3) };
        detours.Bend(new Vector3(-6, 0, 3), passing, 0, (_, _) => true);
        Assert.Single(passing);

        // Going to the station itself: its pad is where the bot wants to be.
        var onto = new List<Vector3> { Pad };
        detours.Bend(new Vector3(-6, 0, 0), onto, 0, (_, _) => true);
        Assert.Single(onto);
    }

    [Fact]
    public void Without_open_ground_round_the_pad_the_path_crosses_it_rather_than_walking_into_a_wall()
    {
        var detours = new BotDetours();
        detours.Add(Pad, Half);
        var corners = new List<Vector3> { new(6, 0, 0) };
        detours.Bend(new Vector3(-6, 0, 0), corners, 0, (_, _) => false);
        Assert.Single(corners);
    }
}
