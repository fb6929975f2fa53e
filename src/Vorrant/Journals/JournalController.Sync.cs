using Vorrant.Engine;

namespace Vorrant.Journals;

public sealed partial class JournalController
{
    /// <summary>Seconds of engine time between two looks at the open journal's file while the player is idle.</summary>
    public float SyncCheckSeconds = 3;

    private JournalSyncGuard? _guard;

    // the file's length and time stamp as this app last wrote or read it: a look that finds them unchanged
    // costs one stat, and only a change is read and hashed
    private (long Length, long Ticks)? _knownStat;
    private double _lastSyncCheck;
    private bool _syncing;

    /// <summary>
    /// Looks at the open journal's file now: when another machine changed it and nothing changed here, the journal
    /// is reloaded; when it was removed while nothing changed here, the journal goes to the trash, written from
    /// memory, and another is opened. A file taken away any other way (a folder in its place, the data folder gone,
    /// changes here not yet saved) never costs a card: the story shown is saved whole again. Each case is told.
    /// </summary>
    public void CheckForOutsideChange()
    {
        _lastSyncCheck = Host.Time;
        if (_guard is null || _syncing || IsReadOnly)
        {
            return;
        }

        // changes a save could not write are tried again while the player is idle, not only at the next change
        if (Store.Persister.HasUnsavedChanges && Stat() == _knownStat)
        {
            Store.Persister.SaveWhole();
            return;
        }

        if (Stat() == _knownStat)
        {
            return;
        }

        // what the change log holds was changed here: writing it into the file lets the look before a save keep
        // the other machine's version first, as for any change made here
        if (Store.Persister.LogLength > 0)
        {
            Store.Persister.SaveWhole();
            return;
        }

        _syncing = true;
        try
        {
            var outcome = _guard.Check(changedHere: Store.Persister.HasUnsavedChanges);
            switch (outcome.Decision)
            {
                case JournalSyncGuard.Decision.Reload when !Opens(outcome.Reload!):
                    Store.Persister.ReplaceUnreadableFile();
                    _guard.Remember();
                    _knownStat = Stat();
                    break;
                case JournalSyncGuard.Decision.Reload:
                    Reload();
                    LastingNotice($"The journal \"{Name}\" was changed on another machine and has been reloaded.");
                    break;
                case JournalSyncGuard.Decision.Gone:
                    KeepGoneInTrash();
                    break;
                case JournalSyncGuard.Decision.Save:
                    // the persister moves aside what stands in the file's place and makes the folder again
                    Store.Persister.WriteWhole();
                    _knownStat = Stat();
                    break;
                default:
                    _knownStat = Stat();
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

        foreach (var path in Host.Ui.Input.DroppedFiles)
        {
            ImportDropped(path);
        }

        PollChooser();
        PollImport();
        TellIndexProblems();
        if (Host.Time - _lastSyncCheck >= SyncCheckSeconds)
        {
            CheckForOutsideChange();
        }

        // the look for outside changes wakes the idle loop, without a redraw unless it finds one
        Host.RequestWakeAt(_lastSyncCheck + SyncCheckSeconds);
    }

    private void StartGuarding()
    {
        var path = Store.Persister.SavePath;
        _guard = JournalNames.IsJournalFileName(FileName)
            ? new JournalSyncGuard(Registry, FileName, JournalFile.HashOf(path), Host.WallClock)
            : null;
        _knownStat = Stat();
    }

    // before each save: a file changed elsewhere since this app last touched it is looked at first, and when both
    // sides changed the other machine's version is kept as a journal of its own before this one is written
    private bool BeforeSave()
    {
        if (_guard is null || _syncing || Stat() == _knownStat)
        {
            return true;
        }

        try
        {
            var outcome = _guard.Check(changedHere: true);
            if (outcome.TheirsKeptAs is { } theirs)
            {
                LastingNotice($"The journal \"{Name}\" was also changed on another machine: that version is kept as the journal \"{theirs.Name}\", and yours stays here.");
                Changed?.Invoke();
            }

            return true;
        }
        catch (JournalException error)
        {
            // the other machine's version could not be kept aside, so it must not be written over either
            LastingNotice(error.Message + " Your change is kept here and saved once the other version can be kept.");
            return false;
        }
    }

    private void OnWritten(ReadOnlySpan<byte> content)
    {
        _guard?.Remember(JournalFile.Hash(content));
        _knownStat = Stat();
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

    private bool Opens(byte[] bytes)
    {
        try
        {
            JournalFile.Open(bytes, FileName).Close();
            return true;
        }
        catch (JournalException)
        {
            return false;
        }
    }

    // the file is read with every check a start makes (a damaged one is kept aside and the backup used)
    private void Reload()
    {
        Store.Persister.Load();
        _guard?.Remember();
        _knownStat = Stat();
        Name = JournalInfo.GetName(Store) ?? JournalRegistry.FallbackName(FileName);
        _main.StoryController.ShowStoredChain();
        _main.GeneratorController.SetStoryMode(JournalFile.StoryModeOf(Store));
        Changed?.Invoke();
    }

    private (long Length, long Ticks)? Stat()
    {
        try
        {
            var info = new FileInfo(Store.Persister.SavePath);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc.Ticks) : null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // a sync tool's conflict copy of a journal holds another machine's cards: it becomes a journal of its own
    private void AdoptConflictCopies()
    {
        if (IsReadOnly)
        {
            return;
        }

        try
        {
            foreach (var copy in Registry.ListSyncConflictCopies())
            {
                try
                {
                    var entry = Registry.AdoptSyncConflictCopy(copy);
                    LastingNotice($"A sync tool left a second version of a journal; it is kept as the journal \"{entry.Name}\".");
                    Changed?.Invoke();
                }
                catch (JournalException error)
                {
                    Platform.Log.Warning(error.Message);
                }
            }
        }
        catch (JournalException error)
        {
            Platform.Log.Warning(error.Message);
        }
    }
}
