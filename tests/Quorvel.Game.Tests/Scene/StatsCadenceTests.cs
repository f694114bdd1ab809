using Quorvel.Core;

namespace Quorvel.Game.Tests.ColonyScene;

/// <summary>The record follows the game's own seconds: paused it stands still, at 8× it records eight minutes a minute.</summary>
public sealed class StatsCadenceTests : SceneTest
{
    /// <summary>Real seconds of frames.</summary>
    void RealSeconds(int n) => host.Step(n * host.framesPerSecond);

    [Theory]
    [InlineData(1, 3 * 60, 3)]
    [InlineData(8, 60, 8)]
    [InlineData(4, 59, 3)]      // 236 game seconds: the fourth minute is not yet complete
    public void A_minute_is_recorded_every_game_minute_at_every_speed(int speed, int realSeconds, long minutes)
    {
        Game.ChooseSpeed(speed);
        float start = P.elapsed;
        RealSeconds(realSeconds);
        Assert.Equal((long)(P.elapsed - start) / 60, P.stats.lastMinute);
        Assert.Equal(minutes, P.stats.lastMinute);
        Assert.All(P.stats.Tracks, t => Assert.Equal((int)minutes, t.tiers[0].count));
    }

    [Fact]
    public void A_paused_game_records_nothing_and_goes_on_where_it_stopped()
    {
        RealSeconds(61);
        Assert.Equal(1L, P.stats.lastMinute);
        Game.TogglePause();
        RealSeconds(5 * 60);
        Assert.Equal(1L, P.stats.lastMinute);
        Game.TogglePause();
        RealSeconds(60);
        Assert.Equal((1L, 2L), (P.stats.firstMinute, P.stats.lastMinute));
        Assert.Equal(2, P.stats.colonies[0].tiers[0].count);
    }
}
