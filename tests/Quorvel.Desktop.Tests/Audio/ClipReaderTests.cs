/*
 * Drives ClipReader and LoopReader through ISampleSource.Read with requests both shorter and
 * longer than the seven-sample clip. Pull gathers what each read returned, and the tests compare
 * the counts as well as the samples.
 */
using Quorvel.Desktop;

namespace Quorvel.Desktop.Tests;

/// <summary>What a source stream pulls from an effect's samples, in the device's request sizes.</summary>
public class ClipReaderTests
{
    static readonly short[] Clip = [0, 16384, -16384, 32767, -32768, 8192, -8192];

    static (float[] heard, int[] counts) Pull(ISampleSource reader, int request, int requests)
    {
        var heard = new List<float>();
        var counts = new int[requests];
        var buffer = new float[request];
        for (int r = 0; r < requests; r++)
        {
            counts[r] = reader.Read(buffer);
            // The buffer is reused, so only the first counts[r] samples are kept; the rest may be
            // left over from an earlier read.
            heard.AddRange(buffer.Take(counts[r]));
        }
        return (heard.ToArray(), counts);
    }

    [Theory]
    [InlineData(3, new[] { 3, 3, 1, 0 })]
    [InlineData(7, new[] { 7, 0 })]
    [InlineData(64, new[] { 7, 0 })]
    public void A_clip_is_heard_once_whole_then_the_source_ends(int request, int[] counts)
    {
        var reader = new ClipReader(Clip);
        var (heard, got) = Pull(reader, request, counts.Length);
        Assert.Equal(counts, got);
        Assert.Equal(Clip.Select(s => s / 32768f), heard);
        Assert.True(reader.finished);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(16)]
    public void A_loop_fills_every_request_and_runs_on_across_its_seam(int request)
    {
        var reader = new LoopReader(Clip);
        var (heard, got) = Pull(reader, request, 4);
        Assert.All(got, n => Assert.Equal(request, n));
        // A request of 16 crosses the seam twice in one read (7 + 7 + 2), and the next read must
        // carry on from sample 2.
        Assert.Equal(Enumerable.Range(0, 4 * request).Select(i => Clip[i % Clip.Length] / 32768f), heard);
        Assert.False(reader.finished);
    }
}
