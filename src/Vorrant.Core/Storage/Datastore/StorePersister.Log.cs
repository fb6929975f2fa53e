using System.Globalization;

namespace Vorrant.Datastore;

public partial class StorePersister
{
    /// <summary>
    /// From this many bytes of save file on, a save appends what changed to the change log beside the file instead
    /// of writing the whole file again; the log is written into the file, and removed, once the saves pause for
    /// <see cref="WholeAfterSeconds"/>, before the file is used elsewhere, and when the store closes. Below it
    /// every save writes the whole file, which then costs no more than an append.
    /// </summary>
    public long LogFrom = 512 * 1024;

    // what the log may always grow to before the file is written whole again, however small the file
    private const long MinLogRoom = 256 * 1024;

    /// <summary>How long after the last save the change log is written into the save file.</summary>
    public double WholeAfterSeconds = 2;

    /// <summary>The change log of the save file: the save path with ".log".</summary>
    public string LogPath
    {
        get
        {
            // this machine's log lives in its state folder for the save's folder, where no sync tool carries it: no
            // other machine's log is ever read here, and this one's is never written there
            if (!string.Equals(_logPathFor, _savePath, StringComparison.Ordinal))
            {
                var folder = Path.GetDirectoryName(_savePath);
                _logPath = string.IsNullOrEmpty(folder) ? OldLogPath : Path.Combine(_host.Paths.StateFor(folder), Path.GetFileName(_savePath) + ImageLog.Extension);
                _logPathFor = _savePath;
            }

            return _logPath!;
        }
    }

    private string? _logPath;
    private string? _logPathFor;

    /// <summary>Where earlier versions kept the change log: beside the save, in the folder a sync tool carries.</summary>
    internal string OldLogPath => _savePath + ImageLog.Extension;

    // a log an earlier version left beside the save is taken in once, to be read with the save it follows (its
    // header tells whether it does); a log already in this machine's place is the newer, and the old one goes
    private void TakeInOldLog()
    {
        var old = OldLogPath;
        if (string.Equals(old, LogPath, StringComparison.Ordinal) || !File.Exists(old) || Directory.Exists(old))
        {
            return;
        }

        try
        {
            if (File.Exists(LogPath))
            {
                File.Delete(old);
            }
            else
            {
                File.Move(old, LogPath);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            _host.Log.Warning($"The change log {old} an earlier version left could not be taken in: {error.GetType().Name}: {error.Message}");
        }
    }

    /// <summary>How many bytes the change log holds now; zero when there is none.</summary>
    internal long LogLength => _logLength;

    // the image the save file holds, which the log follows: unknown (null) until this session loaded or wrote the
    // file whole, and forgotten after a failed write, so the next save writes the file whole again
    private UInt128? _fileFingerprint;
    private int _fileImageLength;
    private long _fileLength;
    private long _logLength;

    private double _wholeDue = double.PositiveInfinity;

    /// <summary>
    /// Tells the persister that something else wrote the save file, and the store was made to hold what it holds:
    /// the next save writes the file whole, never a log that follows an image the file no longer has.
    /// </summary>
    internal void FileWrittenElsewhere()
    {
        WaitAside();
        _fileFingerprint = null;
        _storedFingerprint = null;
    }

    /// <summary>
    /// Writes the change log into the save file, with whatever else changed, and removes the log, so the file alone
    /// holds the store; does nothing when there is no log. Call before anything else reads, copies or moves the file.
    /// </summary>
    public void SaveWhole()
    {
        WaitAside();
        _wholeDue = double.PositiveInfinity;
        // a save that failed left changes only in memory: they go whole too, as soon as a save can work
        if ((_logLength == 0 && !_saveFailed) || !UsesFile || _store is null or { Document.IsOpen: false })
        {
            return;
        }

        _forceWhole = true;
        try
        {
            Save();
        }
        finally
        {
            _forceWhole = false;
        }
    }

    private bool _forceWhole;

    /// <summary>
    /// Keeps the save file, which something outside changed into what cannot be loaded, aside under a new name, then
    /// writes the store whole in its place: what the app holds is never given up for a file that does not load.
    /// </summary>
    public void ReplaceUnreadableFile()
    {
        WaitAside();
        if (!UsesFile || IsReadOnly)
        {
            return;
        }

        if (File.Exists(_savePath) && TryKeepAside(_savePath) is { } aside)
        {
            _host.Log.Warning($"{_savePath} was changed elsewhere into something that does not load; it was kept as {aside}.");
            RaiseNotice(PersisterNotices.ChangedUnreadable(PlayerName(aside)), isLoadNotice: false);
            WriteWhole();
        }
    }

    /// <summary>
    /// Writes the whole store into the save file now, even when it holds nothing new: after the file went or
    /// something took its place, the story in memory is the one to keep. What stands in the file's place is moved
    /// aside and a data folder that went is made again first.
    /// </summary>
    public void WriteWhole()
    {
        WaitAside();
        if (!UsesFile || _store is null or { Document.IsOpen: false })
        {
            return;
        }

        _storedFingerprint = null;
        _forceWhole = true;
        try
        {
            Save();
        }
        finally
        {
            _forceWhole = false;
        }
    }

    /// <summary>
    /// The persister's look once a frame, while it asked for frames: takes in work aside that ended, starts and
    /// settles the start's reading, and writes the change log into the save file once the saves have paused. False
    /// once it needs no more frames until it asks again.
    /// </summary>
    public bool Frame()
    {
        // the store is the worker's until its work ended; the frame looks again at the next
        if (!SettleAsideInFrame())
        {
            return true;
        }

        SettleStartReadingInFrame();
        if (_host.FrameTime is { } now && now >= _wholeDue)
        {
            SaveWhole();
        }

        return _wholeDue != double.PositiveInfinity || _settlingDocumentRead;
    }

    // true when the save was settled by the log: appended, or nothing new to store, or held back by the owner
    private bool TrySaveToLog()
    {
        if (_forceWhole || _logBlocked || !UsesFile || Document is not { } document || _fileFingerprint is null || _fileLength < LogFrom)
        {
            return false;
        }

        // a file something else wrote (another machine, through a sync folder) is no longer the one the log
        // follows: the save goes whole, past the owner's look at the file
        if (FileStamp() != _fileStamp)
        {
            return false;
        }

        var record = ImageLog.Frame(document.ChangeRecord());
        var fingerprint = document.ImageFingerprint;
        if (fingerprint == _storedFingerprint)
        {
            return true;
        }

        if (TidyBeforeStoring())
        {
            record = ImageLog.Frame(document.ChangeRecord());
            fingerprint = document.ImageFingerprint;
        }

        // past a quarter of the file, the log costs more to read back at the next start than writing the file whole
        if ((_logLength == 0 ? ImageLog.HeaderSize : _logLength) + record.Length > Math.Max(MinLogRoom, _fileLength / 4))
        {
            return false;
        }

        if (!MayWriteOverSave() || (BeforeFileSave is { } mayWrite && !mayWrite()))
        {
            return true;
        }

        // a log replaced by something else no longer holds the saves since the file was written whole: they go
        // whole now, and the log is never written through a link onto another file
        if (LogPlaceTaken())
        {
            _fileFingerprint = null;
            ClearLogPlace(isLoad: false);
            return false;
        }

        try
        {
            AppendToLog(record);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // what the log holds after a failed append is not known: the save goes whole at once, past the log,
            // and only that save's failure is the player's to hear about
            _host.Log.Warning($"The change log {LogPath} could not be written, so the save is written whole: {error.GetType().Name}: {error.Message}");
            _fileFingerprint = null;
            ClearLogPlace(isLoad: false);
            return false;
        }

        _storedFingerprint = fingerprint;
        _saveFailed = false;
        document.MarkStored();
        Tell(RaiseSaved);
        Tell(ScheduleWhole);
        return true;
    }

    // true once something that is not a log stands where the log belongs and could not be moved: saves go whole
    private bool _logBlocked;

    // a folder, a link or anything but a file of ours where the log belongs is moved aside, as the same in the
    // save's place is; what cannot be moved is left alone, and the saves go whole past it
    private void ClearLogPlace(bool isLoad)
    {
        if (!LogPlaceTaken() || IsReadOnly)
        {
            return;
        }

        if (MoveAside(LogPath) is { } aside)
        {
            _host.Log.Warning($"Something that is not a change log stood at {LogPath}; it was kept as {aside}.");
            RaiseNotice(PersisterNotices.LogPlaceTaken(PlayerName(aside)), isLoad);
        }
        else
        {
            _logBlocked = true;
        }
    }

    private bool LogPlaceTaken() => StandsInTheWay(LogPath);

    // a folder or a link where a file of the store belongs; never a file this app wrote
    private static bool StandsInTheWay(string path)
    {
        try
        {
            return Directory.Exists(path) || (File.Exists(path) && new FileInfo(path).LinkTarget is not null);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // a new log starts with its header; an append lands after the last sound record, over whatever a crash left
    private void AppendToLog(byte[] record)
    {
        using var file = new FileStream(LogPath, new FileStreamOptions
        {
            Mode = _logLength == 0 ? FileMode.Create : FileMode.OpenOrCreate,
            Access = FileAccess.Write,
            Share = FileShare.None,
            BufferSize = 0,
        });
        var stream = WrapSaveStream?.Invoke(file) ?? file;
        var at = _logLength;
        if (at == 0)
        {
            KeepLogBase();
            stream.Write(ImageLog.Header(_fileImageLength, _fileFingerprint!.Value));
            at = ImageLog.HeaderSize;
        }
        else
        {
            file.Position = at;
        }

        stream.Write(record);
        stream.Flush();
        at += record.Length;
        if (file.Length > at)
        {
            file.SetLength(at);
        }

        file.Flush(flushToDisk: true);
        _logLength = at;
    }

    private void ScheduleWhole()
    {
        if (_host.FrameTime is not { } now)
        {
            return;
        }

        _wholeDue = now + WholeAfterSeconds;
        _host.WakeAt(_wholeDue);
        _host.WantFrames();
    }

    // the file now holds the whole image: the log it replaces goes
    private void WroteWhole(UInt128? fingerprint, long fileLength)
    {
        _fileFingerprint = fingerprint;
        _fileImageLength = Document?.ImageLength ?? 0;
        _fileLength = fileLength;
        _fileStamp = _writtenStamp ?? FileStamp();
        _fileHash = null;
        Document?.MarkStored();
        _wholeDue = double.PositiveInfinity;
        if (_logLength > 0 || File.Exists(LogPath))
        {
            TryDelete(LogPath);
        }

        if (File.Exists(LogBasePath))
        {
            TryDelete(LogBasePath);
        }

        _logLength = 0;
    }

    // the save file's length and time as this persister last wrote or read it
    private (long Length, DateTime Time)? _fileStamp;

    /// <summary>
    /// The save file's length and time stamp as this persister last read or wrote it: taken before the read, and from
    /// the written file before it took the save's place, so a file found with another stamp since is not the one read
    /// or written here. Null when neither happened since the file was chosen.
    /// </summary>
    internal (long Length, DateTime Time)? FileStampKnown => _fileStamp;

    // the hash of the save file's bytes when they were read with that stamp
    private Task<string>? _fileHash;

    /// <summary>
    /// The hash (<see cref="Journals.JournalFile.Hash"/>) of the save file's bytes as the load read them while the file
    /// has <see cref="FileStampKnown"/> from that read; null when it was not read so, or written since.
    /// </summary>
    internal string? FileHashKnown => _fileHash?.GetAwaiter().GetResult();

    private (long Length, DateTime Time)? FileStamp()
    {
        try
        {
            var file = new FileInfo(_savePath);
            return file.Exists ? (file.Length, file.LastWriteTimeUtc) : null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void ForgetLog()
    {
        _fileStamp = null;
        _fileHash = null;
        _fileFingerprint = null;
        _fileLength = 0;
        _logLength = 0;
        _logBlocked = false;
        _wholeDue = double.PositiveInfinity;
    }

    // the log is read with the save it follows; one that cannot be read is left for the player, never dropped
    private ImageLog.Parsed? ReadLog()
    {
        if (!UsesFile)
        {
            return null;
        }

        TakeInOldLog();
        ClearLogPlace(isLoad: true);
        if (!File.Exists(LogPath) || LogPlaceTaken())
        {
            return null;
        }

        try
        {
            return ImageLog.Parse(ReadRegularFile(LogPath));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            _host.Log.Warning($"The change log {LogPath} could not be read: {error.GetType().Name}: {error.Message}");
            return new ImageLog.Parsed(0, null, [], 0, $"it could not be read ({error.GetType().Name})");
        }
    }

    // after the save itself loaded: what the log brought, and what is kept aside of it
    private void TookLog(ImageLog.Parsed? log, long fileLength, Task<string>? fileHash)
    {
        _fileHash = fileHash;
        var outcome = Document?.LastLogOutcome ?? default;
        _fileFingerprint = _store?.ImageFingerprint;
        _fileImageLength = Document?.ImageLength ?? 0;
        _fileLength = fileLength;
        _fileStamp = _readStamp;
        _logLength = 0;
        if (log is null)
        {
            return;
        }

        switch (outcome.State)
        {
            case DocumentStore.LogState.Applied when outcome.Applied > 0:
            case DocumentStore.LogState.Damaged when outcome.Applied > 0:
                // the file is written whole at once: the load's save finds the records' changes not yet in it
                _fileFingerprint = null;
                _logApplied = true;
                break;
            default:
                break;
        }

        if (outcome.State == DocumentStore.LogState.Damaged || (log.BaseFingerprint is null && log.Damage is not null))
        {
            var problem = outcome.Problem ?? log.Damage;
            var wasReadOnly = IsReadOnly;
            if (KeepLogAside() is { } aside)
            {
                _host.Log.Warning($"Part of the change log {LogPath} could not be read: {problem}. {outcome.Applied} change(s) were applied; it was kept as {aside}.");
                RaiseNotice(PersisterNotices.LogDamaged(PlayerName(aside)));
            }
            else if (!wasReadOnly)
            {
                RaiseNotice(PersisterNotices.StuckInPlace(LoadFailure.Damaged, PlayerName(LogPath)));
            }
        }
        else if (log.BaseFingerprint is null && !IsReadOnly)
        {
            // a header cut short by a crash: the log never held a change
            TryDelete(LogPath);
        }
        else if (outcome.State == DocumentStore.LogState.Unmatched && KeepLogLeftByCrash())
        {
            // read with the image it follows once the load is done, and merged by the owner into the file as it is
            _host.Log.Warning($"The change log {LogPath} follows an earlier version of the save; it is applied to that version, to be merged.");
        }
        else if (outcome.State == DocumentStore.LogState.Unmatched && KeepLogAside() is { } aside)
        {
            _host.Log.Warning($"The change log {LogPath} follows another version of the save, so none of it applied; it was kept as {aside}.");
            RaiseNotice(PersisterNotices.LogOfAnotherSave(PlayerName(aside)));
        }
        else if (outcome.State == DocumentStore.LogState.AlreadyIn && !IsReadOnly)
        {
            TryDelete(LogPath);
        }
        else if (outcome.State == DocumentStore.LogState.Applied && outcome.Applied == 0 && !IsReadOnly)
        {
            TryDelete(LogPath);
        }
    }

    private bool _logApplied;

    // a log that belongs to a save that could not be loaded goes aside with it
    private void KeepLogAsideWith(string slot)
    {
        if (UsesFile && !IsReadOnly && slot == _savePath && File.Exists(LogPath) && KeepLogAside() is { } aside)
        {
            _host.Log.Warning($"The change log of {Describe(slot)} was kept as {aside}.");
        }
    }

    private string? KeepLogAside()
    {
        if (IsReadOnly)
        {
            return null;
        }

        if (MoveAside(LogPath) is { } aside)
        {
            return aside;
        }

        // what cannot be moved aside must not be written over either: this session saves nothing
        _host.Log.Warning($"The change log {LogPath} could not be moved aside, so nothing will be saved.");
        IsReadOnly = true;
        return null;
    }

    // the file, folder or link at path goes under a new name beside the save, where the player looks for it, its
    // content as it was; null when it cannot
    private string? MoveAside(string path)
    {
        var stamp = Stamp();
        var named = string.Equals(path, LogPath, StringComparison.Ordinal) ? OldLogPath : path;
        var aside = named + ".damaged-" + stamp;
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = string.Create(CultureInfo.InvariantCulture, $"{named}.damaged-{stamp}-{n}");
        }

        try
        {
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }

            return aside;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            _host.Log.Warning($"{path} could not be moved aside: {error.GetType().Name}: {error.Message}");
            return null;
        }
    }

    // a file read by its stated length, so that a special file (a pipe, a device) that says it holds nothing is not read on and on
    private static byte[] ReadRegularFile(string path)
    {
        var length = new FileInfo(path).Length;
        if (length == 0)
        {
            return [];
        }

        if (length > ImageLog.MaxBodyLength + ImageLog.HeaderSize)
        {
            throw new IOException("it is larger than any change log this app writes");
        }

        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        var bytes = new byte[length];
        var read = file.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        return read == bytes.Length ? bytes : bytes[..read];
    }
}
