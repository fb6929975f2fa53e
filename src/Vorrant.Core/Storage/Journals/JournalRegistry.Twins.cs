namespace Vorrant.Journals;

public sealed partial class JournalRegistry
{
    /// <summary>
    /// The journals the folder holds in more than one file (both machines imported the same export at once, a copy
    /// made outside the app, a sync tool's rename): for each, the file whose name stays (<see cref="JournalFiling.Kept"/>)
    /// and the others. A copy made in the app (Duplicate, Import as a Copy) is a journal of its own and never listed.
    /// <paramref name="open"/>, the open journal as its caller holds it, stands for its file, which is not read.
    /// </summary>
    public IReadOnlyList<(JournalEntry Kept, IReadOnlyList<JournalEntry> Others)> ListTwins(JournalEntry? open = null)
    {
        var twins = new List<(JournalEntry, IReadOnlyList<JournalEntry>)>();
        var entries = open is null ? List() : [.. List(leavingOut: open.FileName), open];
        foreach (var group in entries.Where(static e => e.Problem is null && e.JournalId is not null).GroupBy(static e => e.JournalId, StringComparer.Ordinal))
        {
            var files = group.ToList();
            if (files.Count < 2)
            {
                continue;
            }

            var filings = files.Select(FilingOf).ToList();
            if (filings.Any(static f => f is null))
            {
                // a file that went or cannot be read meanwhile: the next look sees the folder as it settled
                continue;
            }

            var kept = JournalFiling.Kept(filings!).FileName;
            twins.Add((files.Single(e => e.FileName == kept), files.Where(e => e.FileName != kept).ToList()));
        }

        return twins;
    }

    /// <summary>
    /// Merges the journal file <paramref name="other"/> into <paramref name="kept"/>, a file of the same journal that is
    /// not open, and moves <paramref name="other"/> to the trash; answers what the merge took from it.
    /// </summary>
    /// <exception cref="JournalException">Either cannot be read, or <paramref name="kept"/> cannot be written; nothing changed.</exception>
    public MergeCount MergeTwin(string kept, string other)
    {
        var bytes = JournalFile.ReadBytes(ExistingPath(other));
        var taken = MergeInto(kept, bytes);
        TrashTwin(other, bytes);
        return taken;
    }

    /// <summary>
    /// Moves the journal file <paramref name="other"/>, whose content <paramref name="merged"/> is merged into another
    /// file of its journal, to the trash; false, leaving it, when it changed since (it is merged again at the next look).
    /// </summary>
    public bool TrashTwin(string other, byte[] merged)
    {
        ArgumentNullException.ThrowIfNull(merged);
        if (!string.Equals(JournalFile.HashOf(PathOf(other)), JournalFile.Hash(merged), StringComparison.Ordinal))
        {
            return false;
        }

        Delete(other);
        return true;
    }

    private JournalFiling? FilingOf(JournalEntry entry)
    {
        try
        {
            var store = JournalFile.Open(entry.Path, out _);
            try
            {
                var info = JournalInfo.Of(store);
                return new JournalFiling(entry.FileName, info?.FiledAs, info?.FiledAt);
            }
            finally
            {
                store.Close();
            }
        }
        catch (Exception error) when (error is JournalException or IOException)
        {
            return null;
        }
    }
}
