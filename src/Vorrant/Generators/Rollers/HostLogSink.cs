using Vorrant.Engine;
using Vorrant.Services;

namespace Vorrant.Rollers;

/// <summary>Writes to the log of <paramref name="owner"/>'s host, for the core's rollers, which are handed a log rather than finding one.</summary>
internal sealed class HostLogSink(Component owner) : ILogSink
{
    public void Write(LogLevel level, string message) => owner.Host.Log.Write(level, message);
}
