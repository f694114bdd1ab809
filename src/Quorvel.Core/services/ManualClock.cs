namespace Quorvel.Core;

/// <summary>A clock that moves only when told to: a headless game's wall clock, so the same script stamps the same times.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    /// <summary>Where headless games start: a fixed moment, so a replay stamps what the first run stamped.</summary>
    public static readonly DateTimeOffset Epoch = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    DateTimeOffset now = start;

    public ManualClock() : this(Epoch) { }

    public override DateTimeOffset GetUtcNow() => now;

    // local time is UTC, so the stamps do not depend on the machine's zone
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan by) => now += by;
}
