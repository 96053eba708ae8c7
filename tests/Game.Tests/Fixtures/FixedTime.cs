namespace AvenueRunner.Game.Tests.Fixtures;

/// <summary>A wall clock that stands where a test puts it, in a time zone of the test's choosing.</summary>
public sealed class FixedTime(DateTimeOffset now, TimeSpan zoneOffset) : TimeProvider
{
    private readonly TimeZoneInfo _zone = TimeZoneInfo.CreateCustomTimeZone("test", zoneOffset, "test", "test");

    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();

    public override TimeZoneInfo LocalTimeZone => _zone;
}
