using Vorrant.Engine;

namespace Vorrant.Journals;

public sealed partial class JournalController
{
    /// <summary>
    /// Seconds two files of one journal must stand side by side before they are merged into one: a sync tool that
    /// renames a file makes the new one before it removes the old, and that is not a journal held twice.
    /// </summary>
    public double TwinSettleSeconds = 10;

    // the journal files at the last look for twins, and when each pair of twins was first seen
    private HashSet<string>? _twinLookFiles;
    private readonly Dictionary<string, double> _twinsSince = new(StringComparer.Ordinal);

    /// <summary>What the player reads when two files held one journal and were merged into one.</summary>
    public static string TwinsMergedNotice(string journal) =>
        $"The journal \"{journal}\" was in the data folder twice (copied outside Quendle, or by a sync tool); the two are one journal again, and the second file is in the trash.";

    // two files of one journal become one: the other merged into the kept, then trashed. The folder is listed only
    // when its journal files changed or twins wait to settle, so an idle look costs one listing of names
    private void MergeTwins()
    {
        if (IsReadOnly || _syncing || JournalFilesNow() is not { } files)
        {
            return;
        }

        if (_twinsSince.Count == 0 && _twinLookFiles is not null && _twinLookFiles.SetEquals(files))
        {
            return;
        }

        _twinLookFiles = files;
        IReadOnlyList<(JournalEntry Kept, IReadOnlyList<JournalEntry> Others)> twins;
        try
        {
            twins = Registry.ListTwins(OpenEntry());
        }
        catch (JournalException error)
        {
            Platform.Log.Warning(error.Message);
            return;
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (kept, others) in twins)
        {
            foreach (var other in others)
            {
                var pair = kept.FileName + "\n" + other.FileName;
                seen.Add(pair);
                if (!_twinsSince.TryGetValue(pair, out var since))
                {
                    _twinsSince[pair] = Host.Time;
                }
                else if (Host.Time - since >= TwinSettleSeconds)
                {
                    MergeTwin(kept, other);
                }
            }
        }

        foreach (var gone in _twinsSince.Keys.Where(p => !seen.Contains(p)).ToList())
        {
            _twinsSince.Remove(gone);
        }
    }

    // the open journal as this copy holds it, so the look does not read a long chain's file again on the frame
    // thread; null when it has no identity yet to be told by, and its file is read as any other's
    private JournalEntry? OpenEntry()
    {
        var path = Store.Persister.SavePath;
        var id = (JournalInfo.StoredIdentity(Store) ?? _identityToGive)?.Id;
        var inFolder = string.Equals(Path.GetFullPath(Path.Combine(Registry.DataFolder, FileName)), Path.GetFullPath(path), StringComparison.Ordinal);
        return id is null || !inFolder || !JournalNames.IsJournalFileName(FileName) || !File.Exists(path)
            ? null
            : new JournalEntry(FileName, path, Name, 0, null, null) { JournalId = id };
    }

    /// <summary>What the player reads when the open journal's file was renamed on another machine and it is open from its new one.</summary>
    public static string RefiledNotice(string journal) =>
        $"The journal \"{journal}\" was moved to another file on another machine; it is open from there.";

    // the open journal's file went while nothing here was unsaved: when another file of the folder holds the journal
    // (a sync tool's rename, the file re-filed elsewhere) it is opened from there, never taken for deleted. False when none does
    private bool FollowRefiled()
    {
        if (JournalInfo.StoredIdentity(Store) is not { } identity)
        {
            return false;
        }

        JournalEntry? moved;
        try
        {
            moved = Registry.FindByIdentity(identity.Id);
        }
        catch (JournalException)
        {
            return false;
        }

        if (moved is not { Problem: null } || IsOpen(moved.FileName))
        {
            return false;
        }

        // what this machine held goes into the file it is open from now, should the other machine have moved an older version
        var held = JournalMergeStore.Read(Store, Name);
        if (!OpenPath(moved.Path))
        {
            return false;
        }

        MergeIn(held, fileIsTheirs: false);

        Notice(RefiledNotice(Name));
        _listedFiles = JournalFilesNow();
        return true;
    }

    private void MergeTwin(JournalEntry kept, JournalEntry other)
    {
        try
        {
            // changes no save could write yet keep the open file where it is; the next look tries again, quietly
            if (IsOpen(other.FileName) && (Store.Persister.HasUnsavedChanges || !OpenPath(kept.Path)))
            {
                return;
            }

            if (IsOpen(kept.FileName))
            {
                var bytes = JournalFile.ReadBytes(other.Path);
                _syncing = true;
                try
                {
                    MergeIn(JournalMergeStore.ReadFile(bytes, $"The journal file {other.FileName}", Name), fileIsTheirs: false);
                }
                finally
                {
                    _syncing = false;
                }

                Registry.TrashTwin(other.FileName, bytes);
            }
            else
            {
                Registry.MergeTwin(kept.FileName, other.FileName);
            }

            _twinsSince.Remove(kept.FileName + "\n" + other.FileName);
            Notice(TwinsMergedNotice(Registry.Find(kept.FileName)?.Name ?? kept.Name));
        }
        catch (JournalException error)
        {
            Platform.Log.Warning(error.Message);
        }
        finally
        {
            // the trashed file is this app's own doing, never a journal that came back
            _listedFiles = JournalFilesNow();
            _twinLookFiles = _listedFiles;
            Changed?.Invoke();
        }
    }
}
