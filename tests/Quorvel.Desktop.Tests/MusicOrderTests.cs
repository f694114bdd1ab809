namespace Quorvel.Desktop.Tests;

public class MusicOrderTests
{
    // The playlist starts at a random piece; that piece must be rendered first, then the ones that follow it.
    [Theory]
    [InlineData(-1, new[] { 0, 1, 2 })]
    [InlineData(0, new[] { 0, 1, 2 })]
    [InlineData(2, new[] { 2, 0, 1 })]
    [InlineData(1, new[] { 1, 2, 0 })]
    public void The_piece_asked_for_renders_first_then_those_after_it(int wanted, int[] expected)
    {
        var started = new bool[3];
        var order = new List<int>();
        for (int i = Audio.NextPiece(started, wanted); i >= 0; i = Audio.NextPiece(started, wanted))
        {
            started[i] = true;
            order.Add(i);
        }
        Assert.Equal(expected, order);
    }

    [Fact]
    public void A_piece_asked_for_later_jumps_the_queue_but_nothing_renders_twice()
    {
        var started = new[] { true, false, false, false };
        Assert.Equal(3, Audio.NextPiece(started, 3));
        started[3] = true;
        // asked again for a piece already under way: the next one after it
        Assert.Equal(1, Audio.NextPiece(started, 3));
        started[1] = started[2] = true;
        Assert.Equal(-1, Audio.NextPiece(started, 0));
    }
}
