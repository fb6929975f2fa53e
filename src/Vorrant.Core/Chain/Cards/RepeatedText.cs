using System.Collections.Concurrent;

namespace Vorrant.Data;

/// <summary>
/// One instance of each of the few texts that many records repeat (a machine's name, a source's kind and name), so
/// a long chain read from the store holds each once. Safe on any thread; past its bound a text is handed back as it is.
/// </summary>
internal static class RepeatedText
{
    // far more than the machines and sources of any journal; dice expressions typed by hand may run past it
    private const int MostKept = 4_096;

    private static readonly ConcurrentDictionary<string, string> Kept = new(StringComparer.Ordinal);
    private static int _kept;

    /// <summary>The one instance of <paramref name="text"/>'s content, or <paramref name="text"/> itself; null for null.</summary>
    public static string? Shared(string? text)
    {
        if (text is null)
        {
            return null;
        }

        if (Kept.TryGetValue(text, out var kept))
        {
            return kept;
        }

        if (Volatile.Read(ref _kept) >= MostKept)
        {
            return text;
        }

        var added = Kept.GetOrAdd(text, text);
        if (ReferenceEquals(added, text))
        {
            Interlocked.Increment(ref _kept);
        }

        return added;
    }
}
