using Vorrant.Engine;

namespace Vorrant.Journals;

public sealed partial class JournalController
{
    /// <summary>Seconds of engine time between two looks at the open journal's file while the player is idle.</summary>
    public float SyncCheckSeconds = 3;

    private JournalSyncGuard? _guard;

    // the file's length and time stamp as this app last wrote or read it: a look that finds them unchanged
    // costs one stat, and only a change is read and hashed
    private (long Length, DateTime Time)? _knownStat;
    private double _lastSyncCheck;
    private bool _syncing;
    private bool _mergeDue;
    private bool _wroteInMerge;

    // the notes the file held when this app last wrote it or merged into it: what the next merge of the notes weighs
    // both machines' changes against; null when none is known
    private string? _notesBase;

    /// <summary>
    /// Looks at the open journal's file now: when another machine changed it, its version is merged with the one
    /// held here and the result saved where it differs from the file's; when it was removed while nothing changed
    /// here, the journal goes to the trash, written from memory, and another is opened. A file taken away any other way (a folder in its place, the data folder gone,
    /// changes here not yet saved) never costs a card: the story shown is saved whole again. Each case is told.
    /// </summary>
    public void CheckForOutsideChange()
    {
        _lastSyncCheck = Host.Time;

        // a save the look before it held back, for a file changed elsewhere, is a change here still to be written
        var heldBack = _mergeDue;
        _mergeDue = false;
        if (_guard is null || _syncing || IsReadOnly)
        {
            return;
        }

        // the stat is taken before the file is read: a sync tool that replaces the file meanwhile leaves a stat the
        // next look does not know, so its version is read then, never taken as seen
        var seen = Stat();
        if (seen == _knownStat)
        {
            if (heldBack)
            {
                Store.Persister.Save();
            }
            else if (Store.Persister.HasUnsavedChanges)
            {
                // changes a save could not write are tried again while the player is idle, not only at the next change
                Store.Persister.SaveWhole();
            }

            return;
        }

        _syncing = true;
        try
        {
            var outcome = _guard.Check(changedHere: Store.Persister.HasUnsavedChanges || heldBack);
            switch (outcome.Decision)
            {
                case JournalSyncGuard.Decision.Merge:
                    MergeOutside(outcome.Theirs!, seen);
                    break;
                case JournalSyncGuard.Decision.Gone:
                    if (!FollowRefiled())
                    {
                        KeepGoneInTrash();
                    }

                    break;
                case JournalSyncGuard.Decision.Save:
                    // the persister moves aside what stands in the file's place and makes the folder again; the write
                    // sets the known stat as it lands, and one that failed leaves the file to be looked at again
                    var deletedElsewhere = seen is null && _knownStat is not null && Directory.Exists(Registry.DataFolder) && !Directory.Exists(Store.Persister.SavePath);
                    Store.Persister.WriteWhole();
                    if (deletedElsewhere && Stat() is not null)
                    {
                        LastingNotice(KeptAfterDeleteNotice(Name));
                    }

                    break;
                default:
                    _knownStat = seen;
                    break;
            }
        }
        catch (JournalException error)
        {
            LastingNotice(error.Message);
        }
        finally
        {
            _syncing = false;
        }
    }

    protected override void Update()
    {
        if (!_toldDamagedJournals)
        {
            TellDamagedJournals();
        }

        MergeLeftByCrashWhenDue();

        foreach (var path in Host.Ui.Input.DroppedFiles)
        {
            ImportDropped(path);
        }

        PollChooser();
        PollImport();
        TellIndexProblems();
        // while the store's work runs on its worker the file is being written by this app: the look waits for it
        if ((_mergeDue || Host.Time - _lastSyncCheck >= SyncCheckSeconds) && !Store.Persister.IsWorkingAside)
        {
            CheckForOutsideChange();
            MergeConflictCopies();
            NoticeReturnedJournals();
            MergeTwins();
        }

        // the look for outside changes wakes the idle loop, without a redraw unless it finds one
        Host.RequestWakeAt(_lastSyncCheck + SyncCheckSeconds);
    }

    // the file is hashed before its stat is taken: while the stat is still the one the load read (or its save wrote),
    // the hash is of that file; one a sync tool put in its place since is known to no one here, and the first look
    // merges it
    private void StartGuarding()
    {
        var path = Store.Persister.SavePath;
        _notesBase = NotesBase.Read(Registry.StateFolder, FileName);
        if (!JournalNames.IsJournalFileName(FileName))
        {
            _guard = null;
            _knownStat = Stat();
            return;
        }

        var found = Stat();
        var known = Store.Persister.FileStampKnown;
        var same = found is not null && found == known;

        // the load hashed what it read: a long journal is not read whole once more for it
        var hash = same ? Store.Persister.FileHashKnown ?? JournalFile.HashOf(path) : null;
        _guard = new JournalSyncGuard(Registry, FileName, hash, Host.WallClock);
        _knownStat = same ? found : known;
    }

    // before each save: a file changed elsewhere since this app last touched it is merged first, and the merged
    // journal written in place of the save asked for, so neither side's cards are written over
    private bool BeforeSave()
    {
        if (_guard is null || _syncing || Stat() == _knownStat)
        {
            return true;
        }

        // the change asked to be saved is in the store, but not yet on the screen: the merge, which writes both,
        // comes at the next frame
        _mergeDue = true;
        Host.RequestWakeAt(Host.Time);
        return false;
    }

    // the other machine's version and the one held here become one; the file is written only when the merge holds
    // something it lacks, so two machines that agree stop writing
    private void MergeOutside(byte[] theirBytes, (long Length, DateTime Time)? seen)
    {
        JournalMerge.Side theirs;
        try
        {
            theirs = JournalMergeStore.ReadFile(theirBytes, $"The version of the journal {FileName} changed elsewhere", Name);
        }
        catch (JournalException error)
        {
            Platform.Log.Warning(error.Message);
            Store.Persister.ReplaceUnreadableFile();
            _guard?.Remember();
            _knownStat = Stat();
            return;
        }

        var taken = MergeIn(theirs, fileIsTheirs: true);
        if (!_wroteInMerge)
        {
            _knownStat = seen;
        }

        TellMerged(taken);
    }

    // merges another machine's version into the journal held here and writes what the file lacks; with
    // fileIsTheirs the journal's file holds that version (the sync tool put it there), otherwise it holds ours.
    // Answers what came from them.
    private MergeCount MergeIn(JournalMerge.Side theirs, bool fileIsTheirs)
    {
        var ours = JournalMergeStore.Read(Store, Name);
        var result = JournalMerge.Merge(ours, theirs, (_guard?.Time ?? Host.WallClock).GetUtcNow(), _notesBase);
        if (fileIsTheirs)
        {
            // the file no longer holds the image a change log here would follow
            Store.Persister.FileWrittenElsewhere();
        }

        if (!result.Same(ours))
        {
            Adopt(result.Merged, ours);
        }

        // a change log here follows the image this app wrote, which the file no longer holds: it goes into the file
        // a write sets the known stat as it lands
        _wroteInMerge = !result.Same(fileIsTheirs ? theirs : ours) || (fileIsTheirs && Store.Persister.LogLength > 0);
        if (_wroteInMerge)
        {
            Store.Persister.WriteWhole();
        }

        // written or not, the file and this journal agree on the merged notes now
        KeepNotesBase(result.Merged.Notes);
        Changed?.Invoke();
        return result.Count;
    }

    private void KeepNotesBase(string notes)
    {
        if (!string.Equals(_notesBase, notes, StringComparison.Ordinal))
        {
            _notesBase = notes;
            NotesBase.Write(Registry.StateFolder, FileName, notes);
        }
    }

    // a clash in the notes stays on screen until the player has seen it: the words of one machine are behind a marker
    private void TellMerged(MergeCount taken)
    {
        if (taken.NotesKeptFrom is not null)
        {
            LastingNotice(taken.Notice());
        }
        else if (taken.Any)
        {
            Notice(taken.Notice());
        }
    }

    // the merged journal goes into the store and onto the screen in place: only the cards from the first that
    // differs are written again, and the history of what the player did here goes on
    private void Adopt(JournalMerge.Side merged, JournalMerge.Side ours)
    {
        var records = Store.GetAll<Data.StoryBlock>("").OrderBy(static b => b.Id).ToList();
        var same = JournalMergeStore.SamePrefix(records, merged);
        if (same < records.Count || same < merged.Cards.Count)
        {
            _main.StoryController.ReplaceFrom(same, merged.Cards.Skip(same).Select(JournalFile.ToRecord).ToList());
        }

        JournalMergeStore.WriteAllButCards(Store, merged);
        _main.ListsWindow?.Reload();
        _main.NotesWindow?.Reload(ours.Notes);
        _main.SidePanel?.Notes?.Reload(ours.Notes);
        Name = merged.Name;
        if (merged.StoryMode != ours.StoryMode)
        {
            _main.GeneratorController.SetStoryMode(merged.StoryMode);
        }
    }

    private void OnWritten(ReadOnlySpan<byte> content)
    {
        // the stamp the written file had before it took the file's place: a sync tool's file put there since is
        // another, and the next look reads it
        _guard?.Remember(JournalFile.Hash(content));
        _knownStat = Store.Persister.WrittenStamp ?? Stat();
        if (_guard is not null)
        {
            KeepNotesBase(Lists.StoryNotes.Record(Store)?.Text ?? "");
        }
    }

    // removed on another machine while this app held every card of it: it goes to the trash from memory, so the
    // Journals window can bring it back, and the most recently played other journal opens
    private void KeepGoneInTrash()
    {
        var gone = FileName;
        TrashedJournal trashed;
        try
        {
            trashed = Registry.KeepInTrash(gone, Store);
        }
        catch (JournalException error)
        {
            // no trash to keep it in: it stays open, and its file is written again, so nothing is lost
            Platform.Log.Warning(error.Message);
            Store.Persister.WriteWhole();
            _knownStat = Stat();
            LastingNotice($"The journal \"{Name}\" was removed on another machine, but it could not be put in the trash here, so it stays open and was saved again.");
            return;
        }

        OpenPath(OtherJournalPath(gone));
        LastingNotice($"The journal \"{trashed.Name}\" was removed on another machine. It is in the trash, and the Journals window can restore it; \"{Name}\" is open now.");
        Changed?.Invoke();
    }

    private (long Length, DateTime Time)? Stat()
    {
        try
        {
            var info = new FileInfo(Store.Persister.SavePath);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc) : null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // a sync tool's conflict copy holds another machine's version of a journal: it is merged into that journal
    // and goes to the trash; a copy of a journal this folder no longer holds becomes a journal of its own
    private void MergeConflictCopies()
    {
        if (IsReadOnly || _syncing)
        {
            return;
        }

        IReadOnlyList<string> copies;
        try
        {
            copies = Registry.ListSyncConflictCopies();
        }
        catch (JournalException error)
        {
            Platform.Log.Warning(error.Message);
            return;
        }

        var taken = default(MergeCount);
        foreach (var copy in copies)
        {
            try
            {
                taken += MergeConflictCopy(copy);
            }
            catch (JournalException error)
            {
                Platform.Log.Warning(error.Message);
            }
        }

        TellMerged(taken);
    }

    private MergeCount MergeConflictCopy(string copy)
    {
        var original = JournalRegistry.OriginalOf(Path.GetFileName(copy));
        if (original is null || !JournalNames.IsJournalFileName(original) || !File.Exists(Registry.PathOf(original)))
        {
            var entry = Registry.AdoptSyncConflictCopy(copy);
            LastingNotice($"A sync tool left a second version of a journal; it is kept as the journal \"{entry.Name}\".");
            Changed?.Invoke();
            return default;
        }

        var bytes = JournalFile.ReadBytes(copy);
        MergeCount taken;
        if (original == FileName)
        {
            _syncing = true;
            try
            {
                taken = MergeIn(JournalMergeStore.ReadFile(bytes, $"The sync tool's copy {Path.GetFileName(copy)}", Name), fileIsTheirs: false);
            }
            finally
            {
                _syncing = false;
            }
        }
        else
        {
            taken = Registry.MergeInto(original, bytes);
        }

        Registry.TryTrashCopy(copy);
        return taken;
    }
}
