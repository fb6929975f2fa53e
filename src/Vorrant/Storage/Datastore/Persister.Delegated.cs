/*
 * Gives the component the face of its StorePersister: each event, property and method here passes
 * straight to _core, which holds the state and does the work. Nothing is cached, checked or locked
 * on the way, so a value set here is read back from _core, and an exception thrown there reaches
 * the caller unchanged. _core must exist before any of these members is used. The datastores rely
 * on this path too: BaseDatastore calls SaveWhole before it closes the store, and
 * DocumentDatastore has its store call WaitAsideQuietly.
 */
namespace Vorrant.Datastore;

public partial class Persister
{
    /// <inheritdoc cref="StorePersister.Saved"/>
    public event Action? Saved
    {
        // The accessors are written out so that the handler lands on the core's event, not on a
        // list of the component's own. The component therefore cannot raise Saved itself; only the
        // core can.
        add => _core.Saved += value;
        // Removal works by delegate equality, so pass the same method or stored delegate that was
        // added; a lambda written anew here would match nothing and leave the first one
        // subscribed.
        remove => _core.Saved -= value;
    }

    /// <inheritdoc cref="StorePersister.NoticeRaised"/>
    public event Action<string>? NoticeRaised
    {
        add => _core.NoticeRaised += value;
        remove => _core.NoticeRaised -= value;
    }

    /// <inheritdoc cref="StorePersister.ContentReplaced"/>
    public event Action? ContentReplaced
    {
        // The handler is held by the core object, which keeps its target reachable until it is
        // removed. Were _core replaced by another instance, the subscription would stay behind on
        // the old one.
        add => _core.ContentReplaced += value;
        remove => _core.ContentReplaced -= value;
    }

    /// <inheritdoc cref="StorePersister.FolderMadeAgain"/>
    internal event Action<string>? FolderMadeAgain
    {
        add => _core.FolderMadeAgain += value;
        remove => _core.FolderMadeAgain -= value;
    }

    /// <inheritdoc cref="StorePersister.IsReadOnly"/>
    public bool IsReadOnly => _core.IsReadOnly;

    /// <inheritdoc cref="StorePersister.Time"/>
    public TimeProvider Time
    {
        get => _core.Time;
        // There is no null check here; the non-null type is only a compile-time promise, so a null
        // forced past it goes to the core as it is.
        set => _core.Time = value;
    }

    /// <inheritdoc cref="StorePersister.SaveName"/>
    internal string SaveName => _core.SaveName;

    /// <inheritdoc cref="StorePersister.SavePath"/>
    public string SavePath => _core.SavePath;

    /// <inheritdoc cref="StorePersister.BeforeFileSave"/>
    public Func<bool>? BeforeFileSave
    {
        get => _core.BeforeFileSave;
        // This is a property, not an event: assigning replaces the hook that was there, and null
        // clears it. With += both hooks run, but only the last answer comes back, so true followed
        // by false gives false.
        set => _core.BeforeFileSave = value;
    }

    /// <inheritdoc cref="StorePersister.FileWritten"/>
    internal StorePersister.WrittenHandler? FileWritten
    {
        get => _core.FileWritten;
        set => _core.FileWritten = value;
    }

    /// <inheritdoc cref="StorePersister.BeforeChangeStored"/>
    internal Func<bool>? BeforeChangeStored
    {
        get => _core.BeforeChangeStored;
        // Assigning drops any earlier hook, as with BeforeFileSave; to keep both answers, read the
        // current hook and call it from the new one.
        set => _core.BeforeChangeStored = value;
    }

    /// <inheritdoc cref="StorePersister.WrapSaveStream"/>
    internal Func<Stream, Stream>? WrapSaveStream
    {
        get => _core.WrapSaveStream;
        // Wrappers do not nest through +=: each would get the same original stream, and only the
        // last one's result would be returned. To stack two, let the new function call the old one
        // and wrap what it returns.
        set => _core.WrapSaveStream = value;
    }

    /// <inheritdoc cref="StorePersister.HasUnsavedChanges"/>
    public bool HasUnsavedChanges => _core.HasUnsavedChanges;

    /// <inheritdoc cref="StorePersister.LoadNotice"/>
    public string? LoadNotice => _core.LoadNotice;

    /// <inheritdoc cref="StorePersister.LogFrom"/>
    public long LogFrom
    {
        get => _core.LogFrom;
        // The number is passed on without a range check, so zero or a negative value reaches the
        // core unchanged.
        set => _core.LogFrom = value;
    }

    /// <inheritdoc cref="StorePersister.WholeAfterSeconds"/>
    public double WholeAfterSeconds
    {
        get => _core.WholeAfterSeconds;
        // Fractions survive, since the value stays a double: 2.5 is handed on as 2.5. Negative
        // numbers and NaN are not filtered here either.
        set => _core.WholeAfterSeconds = value;
    }

    /// <inheritdoc cref="StorePersister.CountedTable"/>
    public string CountedTable
    {
        get => _core.CountedTable;
        set => _core.CountedTable = value;
    }

    /// <inheritdoc cref="StorePersister.CountedText"/>
    public string CountedText
    {
        get => _core.CountedText;
        set => _core.CountedText = value;
    }

    /// <inheritdoc cref="StorePersister.LogPath"/>
    public string LogPath => _core.LogPath;

    /// <inheritdoc cref="StorePersister.OldLogPath"/>
    internal string OldLogPath => _core.OldLogPath;

    /// <inheritdoc cref="StorePersister.LogBasePath"/>
    internal string LogBasePath => _core.LogBasePath;

    /// <inheritdoc cref="StorePersister.LogLength"/>
    internal long LogLength => _core.LogLength;

    /// <inheritdoc cref="StorePersister.WrittenStamp"/>
    internal (long Length, DateTime Time)? WrittenStamp => _core.WrittenStamp;

    /// <inheritdoc cref="StorePersister.FileStampKnown"/>
    internal (long Length, DateTime Time)? FileStampKnown => _core.FileStampKnown;

    /// <inheritdoc cref="StorePersister.FileHashKnown"/>
    internal string? FileHashKnown => _core.FileHashKnown;

    /// <inheritdoc cref="StorePersister.ChangesLeftByCrash"/>
    internal byte[]? ChangesLeftByCrash => _core.ChangesLeftByCrash;

    /// <inheritdoc cref="StorePersister.BackupFolder"/>
    public string BackupFolder => _core.BackupFolder;

    /// <inheritdoc cref="StorePersister.IsWorkingAside"/>
    public bool IsWorkingAside => _core.IsWorkingAside;

    /// <inheritdoc cref="StorePersister.UseFile"/>
    public void UseFile(string path) => _core.UseFile(path);

    /// <inheritdoc cref="StorePersister.LoadAtStart"/>
    public bool LoadAtStart() => _core.LoadAtStart();

    /// <inheritdoc cref="StorePersister.SettleDocumentRead"/>
    public bool SettleDocumentRead() => _core.SettleDocumentRead();

    /// <inheritdoc cref="StorePersister.RunAside"/>
    public void RunAside(Action work) => _core.RunAside(work);

    /// <inheritdoc cref="StorePersister.WaitAside"/>
    public void WaitAside() => _core.WaitAside();

    /// <inheritdoc cref="StorePersister.WaitAsideQuietly"/>
    internal void WaitAsideQuietly() => _core.WaitAsideQuietly();

    /// <inheritdoc cref="StorePersister.SaveWhole"/>
    public void SaveWhole() => _core.SaveWhole();

    /// <inheritdoc cref="StorePersister.WriteWhole"/>
    public void WriteWhole() => _core.WriteWhole();

    /// <inheritdoc cref="StorePersister.ReplaceUnreadableFile"/>
    public void ReplaceUnreadableFile() => _core.ReplaceUnreadableFile();

    /// <inheritdoc cref="StorePersister.FileWrittenElsewhere"/>
    internal void FileWrittenElsewhere() => _core.FileWrittenElsewhere();

    /// <inheritdoc cref="StorePersister.TookChangesLeftByCrash"/>
    internal void TookChangesLeftByCrash() => _core.TookChangesLeftByCrash();

    /// <inheritdoc cref="StorePersister.HoldReadOnly"/>
    internal void HoldReadOnly(bool heldElsewhere = true) => _core.HoldReadOnly(heldElsewhere);

    /// <inheritdoc cref="StorePersister.ListBackups"/>
    public IReadOnlyList<StorePersister.BackupCopy> ListBackups() => _core.ListBackups();

    /// <inheritdoc cref="StorePersister.KeepGeneration"/>
    public bool KeepGeneration(BackupRules.Reason reason) => _core.KeepGeneration(reason);

    /// <inheritdoc cref="StorePersister.KeepGenerationOf"/>
    public bool KeepGenerationOf(string savePath, BackupRules.Reason reason) => _core.KeepGenerationOf(savePath, reason);

    /// <inheritdoc cref="StorePersister.Restore"/>
    public bool Restore(StorePersister.BackupCopy copy) => _core.Restore(copy);
}
