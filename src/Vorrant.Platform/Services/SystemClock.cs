using System.Diagnostics;

namespace Vorrant.Services;

/// <summary>The real, monotonic clock of the running app.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;
}
