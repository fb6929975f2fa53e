namespace Vorrant.Services;

/// <summary>Keeps every log line in memory, in order; tests read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _entries = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Entries => _entries;

    public IEnumerable<string> Messages(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Write(LogLevel level, string message) => _entries.Add((level, message));

    public void Clear() => _entries.Clear();
}
