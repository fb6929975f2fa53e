namespace Vorrant.Journals;

public sealed partial class JournalController
{
    /// <summary>What the player reads when the open journal was deleted on another machine while it was being added to here.</summary>
    public static string KeptAfterDeleteNotice(string journal) =>
        $"The journal \"{journal}\" was deleted on another machine while you were adding to it here. It is kept here with every card, and goes back to the other machine with your next changes.";

    /// <summary>What the player reads when a journal deleted here came back from another machine that added to it.</summary>
    public static string CameBackNotice(string journal) =>
        $"The journal \"{journal}\", which was deleted, is back: another machine added to it after the delete. It is in the Journals window again, and the trash keeps it as it was when it was deleted.";

    // the journal files of the data folder at the last look, to tell one that appears; null until the first look.
    // A change made here looks again at once, so that nothing this app did itself is taken for a return
    private HashSet<string>? _listedFiles;

    // the journal files of the data folder now; null when it cannot be read
    private HashSet<string>? JournalFilesNow()
    {
        try
        {
            return JournalRegistry.FilesOf(Registry.DataFolder).Select(Path.GetFileName).OfType<string>().Where(JournalNames.IsJournalFileName).ToHashSet(StringComparer.Ordinal);
        }
        catch (JournalException)
        {
            return null;
        }
    }

    // a journal deleted here (its file in the trash) whose file comes back was written again by another machine that
    // went on adding to it: the delete lost against those cards, and the player hears that it is back
    private void NoticeReturnedJournals()
    {
        if (IsReadOnly)
        {
            return;
        }

        if (JournalFilesNow() is not { } files)
        {
            return;
        }

        var known = _listedFiles;
        _listedFiles = files;
        if (known is null || files.IsSubsetOf(known))
        {
            return;
        }

        IReadOnlySet<string> trashed;
        try
        {
            trashed = Registry.TrashedFileNames();
        }
        catch (JournalException)
        {
            return;
        }

        foreach (var fileName in files.Where(f => !known.Contains(f) && trashed.Contains(f)).Order(StringComparer.Ordinal))
        {
            if (Registry.Find(fileName) is { Problem: null } entry)
            {
                LastingNotice(CameBackNotice(entry.Name));
            }
        }

        Changed?.Invoke();
    }
}
