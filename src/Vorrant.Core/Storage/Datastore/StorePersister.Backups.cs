namespace Vorrant.Datastore;

public partial class StorePersister
{
    /// <summary>
    /// A kept generation of the save in the backups folder: where it is, when and why it was kept, how many records
    /// of <see cref="CountedTable"/> it holds and the first words of the newest of them.
    /// </summary>
    public sealed record BackupCopy(string Path, DateTime Time, int Records, BackupRules.Reason Reason = BackupRules.Reason.Kept, string LastWords = "");

    /// <summary>The folder of kept copies, inside the app's data directory.</summary>
    public const string BackupFolderName = "backups";

    // beside each generation, what the list shows of it, so a list of many large generations reads little
    private const string SummaryExtension = ".summary";
    private const long MaxSummaryLength = 64 * 1024;

    /// <summary>How many words of a generation's newest card the list shows.</summary>
    public const int LastWordsShown = 8;

    /// <summary>The table whose records a copy's count shows (the story's cards).</summary>
    public string CountedTable = "StoryBlock";

    /// <summary>The text field of <see cref="CountedTable"/> whose first words a copy shows.</summary>
    public string CountedText = "Message";

    private bool _heldElsewhere;

    // what a generation's file held when it was last read, so a list shown again reads only what is new
    private readonly Dictionary<string, (long Length, DateTime Written, int Records, string LastWords)> _summaries = new(StringComparer.Ordinal);

    // the newest generation of the save the persister keeps now, read from the folder once per save name
    private (string SaveName, DateTime? Time)? _newestKept;

    /// <summary>The folder the kept copies live in.</summary>
    public string BackupFolder => Path.Combine(_host.Paths.DataDirectory, BackupFolderName);

    /// <summary>
    /// Marks the data folder as one this persister must not write, held by another copy of the app or not writable
    /// at all: from now on it writes and moves nothing.
    /// </summary>
    internal void HoldReadOnly(bool heldElsewhere = true)
    {
        WaitAside();
        IsReadOnly = true;
        _heldElsewhere = heldElsewhere;
    }

    /// <summary>The kept generations of this save that load and verify, newest first; empty outside the file mode.</summary>
    public IReadOnlyList<BackupCopy> ListBackups()
    {
        WaitAside();
        var copies = new List<BackupCopy>();
        if (!UsesFile)
        {
            return copies;
        }

        foreach (var (path, generation) in Generations(_saveName))
        {
            try
            {
                var (records, words) = Summary(path);
                copies.Add(new BackupCopy(path, generation.Time, records, generation.Reason, words));
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
            {
                _host.Log.Warning($"The kept copy {Path.GetFileName(path)} cannot be read and is not offered: {error.Message}");
            }
        }

        return copies;
    }

    /// <summary>
    /// Keeps the store's current content as a generation, before a change that replaces it (<paramref name="reason"/>
    /// says which); false when nothing was kept: no card to keep, not the file mode, this copy only reads, or the
    /// write failed (logged: the change goes on, its own undo still stands behind it).
    /// </summary>
    public bool KeepGeneration(BackupRules.Reason reason)
    {
        WaitAside();
        if (IsReadOnly || !UsesFile)
        {
            return false;
        }

        try
        {
            return KeepCurrent(reason);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _host.Log.Warning($"The copy of {Describe(PrimarySlot)} before the change could not be kept: {error.GetType().Name}: {error.Message}");
            return false;
        }
    }

    /// <summary>
    /// Keeps the save file at <paramref name="savePath"/> (a journal not open here, or one about to be deleted) as a
    /// generation of its own name; false, logged, when it holds no card or cannot be read or kept.
    /// </summary>
    public bool KeepGenerationOf(string savePath, BackupRules.Reason reason)
    {
        WaitAside();
        if (IsReadOnly || !UsesFile)
        {
            return false;
        }

        try
        {
            var text = File.ReadAllText(savePath);
            return KeepGeneration(Path.GetFileNameWithoutExtension(savePath), KeptText.OfText(System.Text.Encoding.ASCII.GetBytes(text)), reason, () => Summarize(Convert.FromBase64String(text)));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
        {
            _host.Log.Warning($"A copy of {savePath} could not be kept: {error.GetType().Name}: {error.Message}");
            return false;
        }
    }

    /// <summary>
    /// Replaces the store's content by a kept copy, after keeping the current content as another copy, and saves;
    /// false, with a notice and nothing changed, when the copy does not load or the current content cannot be kept.
    /// </summary>
    public bool Restore(BackupCopy copy)
    {
        WaitAside();
        if (IsReadOnly || !UsesFile)
        {
            return false;
        }

        var current = Datastore.SaveBytes();
        string text;
        try
        {
            text = File.ReadAllText(copy.Path);
            KeepGeneration(_saveName, KeptText.OfZipped(current), BackupRules.Reason.BeforeRestore, SummarizeCurrent);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _host.Log.Warning($"Restoring {Path.GetFileName(copy.Path)} failed: {error.GetType().Name}: {error.Message}");
            RaiseNotice(PersisterNotices.RestoreFailed, isLoadNotice: false);
            return false;
        }

        if (!TryLoad(text, out _, out var reason))
        {
            _host.Log.Warning($"The kept copy {Path.GetFileName(copy.Path)} could not be loaded: {reason}");
            Datastore.LoadBytes(current);
            RaiseNotice(PersisterNotices.RestoreFailed, isLoadNotice: false);
            return false;
        }

        Store.StartUpgrade();
        _storedFingerprint = null;
        _fileFingerprint = null;
        Save();
        RaiseNotice(PersisterNotices.Restored(copy.Time, copy.Records), isLoadNotice: false);
        return true;
    }

    // the keeping of the start's backup, on a worker of its own; null when none was given since the last wait
    private Task? _keeping;

    // the persister whose backup is being kept on this thread
    [ThreadStatic]
    private static StorePersister? t_keeping;

    // the backup file is read, compared and written on a worker: it touches no store, only the backup files, so the
    // frame goes on taking in records meanwhile; everything that reads or writes backups, and a quit, waits for it
    private void KeepVerifiedAside(StoredText text, (int Records, string? LastText)? summary)
    {
        if (IsReadOnly || !UsesFile)
        {
            KeepVerified(text, summary);
            return;
        }

        WaitKept();
        _keeping = Task.Run(() =>
        {
            t_keeping = this;
            try
            {
                // the loaded image is kept as its zipped bytes until here, and becomes text again only now
                KeepVerified(text, summary);
            }
            catch (Exception error)
            {
                // the save itself is sound: a backup that could not be kept waits for the next start
                _host.Log.Warning($"The backup of {Describe(PrimarySlot)} could not be kept: {error.GetType().Name}: {error.Message}");
            }
            finally
            {
                t_keeping = null;
            }
        });
    }

    // called first by whatever touches backups; returns at once on the keeping worker itself
    private void WaitKept()
    {
        if (t_keeping != this && _keeping is { } keeping)
        {
            // the keeping contains its own errors: a wait never throws
            keeping.Wait();
        }
    }

    // the image that just loaded and verified is the one worth keeping: it becomes the backup, and a generation
    // when the newest is an hour old; an image already kept is not written again. Its text is made from the zipped
    // image already held, a piece at a time as it is compared and written, and its summary is the one given (what
    // the reading of its documents found) or else read from that image
    private void KeepVerified(StoredText stored, (int Records, string? LastText)? summary = null)
    {
        if (IsReadOnly)
        {
            return;
        }

        try
        {
            var backup = BackupName(PrimarySlot);
            if (!UsesFile)
            {
                var text = stored.Text();
                var preferences = _host.Preferences;
                if (!preferences.HasKey(backup) || preferences.GetString(backup) != text)
                {
                    preferences.SetString(backup, text);
                    preferences.Save();
                }

                return;
            }

            var kept = KeptText.OfZipped(stored.Zipped);
            if (!SameBytes(backup, kept))
            {
                WriteAtomically(backup, kept);
            }

            if (BackupRules.PeriodicDue(NewestKept(), Now()))
            {
                KeepGeneration(_saveName, kept, BackupRules.Reason.Start, () => summary is { } read
                    ? (read.Records, FirstWords(read.LastText ?? "", LastWordsShown))
                    : Summarize(stored.Zipped));
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
        {
            // the save itself is sound; a backup that cannot be written waits for the next start
            _host.Log.Warning($"The backup of {Describe(PrimarySlot)} could not be written: {error.GetType().Name}: {error.Message}");
        }
    }

    // after each save: one generation an hour while the player plays
    private void KeepHourlyWhenDue()
    {
        // the newest kept copy may be the one the start's keeping is writing
        WaitKept();
        if (IsReadOnly || !UsesFile || !BackupRules.PeriodicDue(NewestKept(), Now()))
        {
            return;
        }

        try
        {
            KeepCurrent(BackupRules.Reason.Hourly);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _host.Log.Warning($"The hourly copy of {Describe(PrimarySlot)} could not be kept: {error.GetType().Name}: {error.Message}");
        }
    }

    private bool KeepCurrent(BackupRules.Reason reason) =>
        KeepGeneration(_saveName, KeptText.OfZipped(Datastore.SaveBytes()), reason, SummarizeCurrent);

    // writes the text (its ASCII bytes) as a generation of the save named saveName, reads it back to check it, and prunes; false when
    // it holds no card or, for a periodic one, is what the newest already holds
    private bool KeepGeneration(string saveName, KeptText text, BackupRules.Reason reason, Func<(int Records, string LastWords)> summarize)
    {
        // an hourly copy kept by a save on the store's worker comes after the start's backup, never beside it
        WaitKept();
        var kept = Generations(saveName);
        var periodic = reason is BackupRules.Reason.Start or BackupRules.Reason.Hourly;
        if (periodic && kept.Count > 0 && SameBytes(kept[0].Path, text))
        {
            return false;
        }

        var (records, words) = summarize();
        if (records == 0)
        {
            return false;
        }

        Directory.CreateDirectory(BackupFolder);
        var now = Now();
        var generation = new BackupRules.Generation(now, 1 + kept.Count(k => k.Generation.Time == now), reason) { Tag = text.Tag() };
        var path = Path.Combine(BackupFolder, BackupRules.FileName(saveName, generation, SaveExtension));
        while (File.Exists(path))
        {
            generation = generation with { Order = generation.Order + 1 };
            path = Path.Combine(BackupFolder, BackupRules.FileName(saveName, generation, SaveExtension));
        }

        WriteAtomically(path, text);
        if (!SameBytes(path, text))
        {
            TryDelete(path);
            throw new IOException($"The copy {Path.GetFileName(path)} did not read back as it was written.");
        }

        RememberSummary(path, records, words);
        if (saveName == _saveName)
        {
            _newestKept = (saveName, now);
        }

        Prune(saveName);
        return true;
    }

    private void Prune(string saveName)
    {
        var kept = Generations(saveName);
        var keep = BackupRules.Keep(kept.Select(static k => k.Generation).ToList());
        for (var i = 0; i < kept.Count; i++)
        {
            if (!keep[i])
            {
                File.Delete(kept[i].Path);
                TryDelete(kept[i].Path + SummaryExtension);
                _summaries.Remove(kept[i].Path);
            }
        }
    }

    // the generations of the save named saveName, newest first
    private List<(string Path, BackupRules.Generation Generation)> Generations(string saveName)
    {
        if (!Directory.Exists(BackupFolder))
        {
            return [];
        }

        var found = new List<(string Path, BackupRules.Generation Generation)>();
        foreach (var path in Directory.EnumerateFiles(BackupFolder, saveName + "-*" + SaveExtension))
        {
            if (BackupRules.Parse(saveName, Path.GetFileNameWithoutExtension(path)) is { } generation)
            {
                found.Add((path, generation));
            }
        }

        return [.. found.OrderByDescending(static g => g.Generation.Time).ThenByDescending(static g => g.Generation.Order)];
    }

    private DateTime? NewestKept()
    {
        if (_newestKept is not { } newest || newest.SaveName != _saveName)
        {
            newest = (_saveName, Generations(_saveName).Select(static g => (DateTime?)g.Generation.Time).FirstOrDefault());
            _newestKept = newest;
        }

        return newest.Time;
    }

    // a generation's time is local and to the second, as its name shows it
    private DateTime Now()
    {
        var now = _time.GetLocalNow().DateTime;
        return new DateTime(now.Ticks - (now.Ticks % TimeSpan.TicksPerSecond), DateTimeKind.Unspecified);
    }

    // a generation's summary: remembered here, else from the small file beside it, else read from the generation
    // itself (older versions wrote none) and written beside it for the next list
    private (int Records, string LastWords) Summary(string path)
    {
        var file = new FileInfo(path);
        if (_summaries.TryGetValue(path, out var known) && known.Length == file.Length && known.Written == file.LastWriteTimeUtc)
        {
            return (known.Records, known.LastWords);
        }

        if (ReadSummary(path + SummaryExtension) is { } stored && stored.Length == file.Length)
        {
            _summaries[path] = (file.Length, file.LastWriteTimeUtc, stored.Records, stored.LastWords);
            return (stored.Records, stored.LastWords);
        }

        var summary = Summarize(Convert.FromBase64String(File.ReadAllText(path)));
        RememberSummary(path, summary.Records, summary.LastWords);
        return summary;
    }

    private void RememberSummary(string path, int records, string words)
    {
        var file = new FileInfo(path);
        _summaries[path] = (file.Length, file.LastWriteTimeUtc, records, words);
        if (IsReadOnly)
        {
            return;
        }

        try
        {
            var summary = new GenerationSummary(file.Length, records, words);
            WriteAtomically(path + SummaryExtension, System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(summary));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // only a cache: the next list reads the generation itself
            _host.Log.Warning($"The summary of {Path.GetFileName(path)} could not be written: {error.Message}");
        }
    }

    private static GenerationSummary? ReadSummary(string path)
    {
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists || file.Length > MaxSummaryLength)
            {
                return null;
            }

            return System.Text.Json.JsonSerializer.Deserialize<GenerationSummary>(File.ReadAllBytes(path)) is { Records: >= 0, LastWords: not null } summary ? summary : null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    // what a generation's summary file holds: the generation's length, which tells a stale one, and what the list shows
    private sealed record GenerationSummary(long Length, int Records, string LastWords);

    private (int Records, string LastWords) SummarizeCurrent()
    {
        if (Document is not { } document)
        {
            return Summarize(Datastore.SaveBytes());
        }

        var (records, last) = document.SummarizeOpen(CountedTable, CountedText);
        return (records, FirstWords(last ?? "", LastWordsShown));
    }

    private (int Records, string LastWords) Summarize(ArraySegment<byte> zippedImage)
    {
        var (records, last) = DocumentStore.Summarize(zippedImage, CountedTable, CountedText);
        return (records, FirstWords(last ?? "", LastWordsShown));
    }

    // the words are those the card shows: the host reads the markup
    private string FirstWords(string message, int count) => FirstWordsOf(_host.ShownText(message), count);

    /// <summary>The first <paramref name="count"/> words of a text, with "…" when there are more.</summary>
    public static string FirstWordsOf(string text, int count)
    {
        ArgumentNullException.ThrowIfNull(text);
        var words = text.Split((char[]?)null, count + 1, StringSplitOptions.RemoveEmptyEntries);
        return words.Length <= count ? string.Join(' ', words) : string.Join(' ', words.Take(count)) + "…";
    }

    private void WriteAtomically(string path, KeptText text) =>
        WriteAtomically(path, text.Length, stream => text.Each(piece =>
        {
            stream.Write(piece);
            return true;
        }));

    // read a piece at a time: a long journal's text is tens of megabytes, and a copy read whole would be another
    private static bool SameBytes(string path, KeptText text)
    {
        var file = new FileInfo(path);
        if (!file.Exists || file.Length != text.Length)
        {
            return false;
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var read = new byte[64 * 1024];
        try
        {
            return text.Each(piece =>
            {
                while (piece.Length > 0)
                {
                    var length = Math.Min(read.Length, piece.Length);
                    stream.ReadExactly(read, 0, length);
                    if (!read.AsSpan(0, length).SequenceEqual(piece[..length]))
                    {
                        return false;
                    }

                    piece = piece[length..];
                }

                return true;
            }) && stream.Read(read) == 0;
        }
        catch (EndOfStreamException)
        {
            // the file grew shorter while it was read
            return false;
        }
    }
}
