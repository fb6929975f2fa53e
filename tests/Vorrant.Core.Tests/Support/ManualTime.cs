namespace Vorrant.Tests.Support;

/// <summary>A time provider that stands still until the test moves it; local time is UTC.</summary>
public sealed class ManualTime : TimeProvider
{
    public ManualTime(DateTimeOffset start)
    {
        Now = start;
    }

    public DateTimeOffset Now { get; set; }

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan by) => Now += by;
}
