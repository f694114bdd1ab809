namespace Quorvel.Core.Tests;

/// <summary>How versions are ordered: a save from a newer build must be told apart from an older or an unstamped one.</summary>
public class GameVersionTests
{
    [Theory]
    [InlineData("0.1.0", "0.1.0", 0)]
    [InlineData("0.1.0", "0.2.0", -1)]
    [InlineData("0.10.0", "0.9.0", 1)]       // numbers, not text
    [InlineData("1.0", "1.0.0", 0)]          // a missing part is 0
    [InlineData("1.0.0.1", "1.0.0", 1)]
    [InlineData("2.0.0", "10.0.0", -1)]
    [InlineData("1.2.0-rc1", "1.2.0", -1)]   // a test build comes before its release
    [InlineData("1.2.0-rc2", "1.2.0-rc1", 1)]
    [InlineData("1.2.0-rc1", "1.1.9", 1)]
    [InlineData("1.2.0+abc", "1.2.0", 0)]    // build metadata does not count
    [InlineData(null, "0.1.0", -1)]          // saves from before versions existed are older than any
    [InlineData("", "0.0.1", -1)]
    [InlineData("banana", "0.0.1", -1)]
    [InlineData("1.x.0", "0.0.1", -1)]
    [InlineData(null, null, 0)]
    public void Versions_order_by_their_numbers_then_release_after_test_build(string? a, string? b, int expected)
    {
        Assert.Equal(expected, GameVersion.Compare(a, b));
        Assert.Equal(-expected, GameVersion.Compare(b, a));
    }

    [Fact]
    public void This_build_has_a_readable_version_and_only_a_later_one_counts_as_newer()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.-]+)?$", GameVersion.Current);
        Assert.False(GameVersion.IsNewerThanThisBuild(GameVersion.Current));
        Assert.False(GameVersion.IsNewerThanThisBuild(null));
        Assert.False(GameVersion.IsNewerThanThisBuild("0.0.1"));
        Assert.True(GameVersion.IsNewerThanThisBuild("999.0.0"));
    }
}
