using Digsite.Desktop.UI;

namespace Digsite.Tests.Desktop;

public class SteadyUseTests
{
    /// <summary>Frames on which the key is asked for (several asks on one frame count once); the frames on which it turns steady.</summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { 3 })]                      // three frames in a row
    [InlineData(new[] { 1, 1, 1, 2, 2 }, new int[0])]                 // asked often, but on two frames only
    [InlineData(new[] { 1, 2, 4, 5, 6 }, new[] { 6 })]                // a skipped frame starts the run again
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7 }, new[] { 3, 6 })]       // once steady it is forgotten: a later run counts anew
    public void A_key_turns_steady_once_after_enough_frames_in_a_row(int[] frames, int[] expected)
    {
        var steady = new SteadyUse(3);
        var turned = new List<int>();
        foreach (int f in frames)
            if (steady.Note(7, f)) turned.Add(f);
        Assert.Equal(expected, turned);
    }

    [Fact]
    public void A_label_growing_through_a_new_key_every_frame_never_turns_steady_and_is_not_remembered()
    {
        var steady = new SteadyUse(3);
        for (int frame = 1; frame <= 200; frame++)
        {
            // Pruned as a frame begins, as the font cache does.
            steady.Prune(frame);
            Assert.False(steady.Note(frame, frame));
            // A second label in steady use turns steady meanwhile.
            if (frame <= 3) Assert.Equal(frame == 3, steady.Note(-1, frame));
            Assert.InRange(steady.Count, 1, 3);
        }
    }
}
