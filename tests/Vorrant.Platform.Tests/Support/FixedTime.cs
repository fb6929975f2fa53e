namespace Vorrant.Engine.Tests.Support;

/// <summary>A wall clock that always reads <paramref name="now"/>, in UTC.</summary>
internal sealed class FixedTime(DateTimeOffset now) : TimeProvider
{
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => now;
}
