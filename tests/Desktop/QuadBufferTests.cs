using Digsite.Desktop.UI;

namespace Digsite.Tests.Desktop;

public class QuadBufferTests
{
    private static QuadBuffer.Piece P(uint texture, float x, float y, float w, float h) =>
        new() { Texture = texture, Count = 1, MinX = x, MinY = y, MaxX = x + w, MaxY = y + h };

    [Fact]
    public void Items_join_the_first_draw_of_their_texture_that_keeps_them_over_what_they_overlap()
    {
        // Two bars, a label over the second, a bar far off, and a bar drawn over the label.
        QuadBuffer.Piece[] pieces = [P(1, 0, 0, 80, 12), P(1, 100, 0, 80, 12), P(2, 90, -20, 100, 30), P(1, 400, 300, 80, 12), P(1, 150, 5, 80, 12)];
        var textures = new List<uint>();
        QuadBuffer.AssignDraws(pieces, textures);
        Assert.Equal(new[] { 0, 0, 1, 0, 2 }, pieces.Select(p => p.Draw));
        Assert.Equal(new uint[] { 1, 2, 1 }, textures);
    }

    [Fact]
    public void Every_overlapping_pair_keeps_its_order_and_boxes_closer_than_a_pixel_count_as_overlapping()
    {
        Assert.True(QuadBuffer.Overlap(P(1, 0, 0, 10, 10), P(1, 10.5f, 0, 10, 10)));
        Assert.False(QuadBuffer.Overlap(P(1, 0, 0, 10, 10), P(1, 11.5f, 0, 10, 10)));
        var rng = new Random(3);
        var pieces = new QuadBuffer.Piece[120];
        for (int i = 0; i < pieces.Length; i++)
            pieces[i] = P((uint)rng.Next(1, 5), rng.Next(0, 1200), rng.Next(0, 700), rng.Next(2, 200), rng.Next(2, 60));
        var textures = new List<uint>();
        QuadBuffer.AssignDraws(pieces, textures);
        for (int i = 0; i < pieces.Length; i++)
        {
            Assert.Equal(pieces[i].Texture, textures[pieces[i].Draw]);
            for (int j = i + 1; j < pieces.Length; j++)
                if (QuadBuffer.Overlap(pieces[i], pieces[j])) Assert.True(pieces[i].Draw <= pieces[j].Draw, $"{j} drawn under {i}");
        }
        Assert.True(textures.Count < pieces.Length / 2, $"{textures.Count} draws");
    }
}
