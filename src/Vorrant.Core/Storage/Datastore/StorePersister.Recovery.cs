using System.Globalization;

namespace Vorrant.Datastore;

public partial class StorePersister
{
    /// <summary>Why stored data could not be used; the notice the player reads depends on it.</summary>
    public enum LoadFailure
    {
        /// <summary>The data is there but is not a sound image: damaged, cut short or something else entirely.</summary>
        Damaged = 0,

        /// <summary>The file system refused to hand the data over: no permission, or a read error.</summary>
        Unreadable = 1,

        /// <summary>A folder stands where the save file belongs.</summary>
        FolderInTheWay = 2,

        /// <summary>A newer version of the app wrote it; this one does not lower or overwrite it.</summary>
        Newer = 3,
    }

    // a Base64 text of the largest image that may be inflated, and some room
    private const long MaxStoredTextLength = ZipHelper.MaxEntryLength / 2 * 3;

    /// <summary>
    /// What the last <see cref="Load"/> had to tell the player about stored data it could not read: what happened and
    /// where the old data was put. Null when the load read everything it found.
    /// </summary>
    public string? LoadNotice { get; private set; }

    /// <summary>Raised during <see cref="Load"/> with the text of <see cref="LoadNotice"/> when there is one, and by a <see cref="Save"/> that could not write or a restore.</summary>
    public event Action<string>? NoticeRaised;

    // the save and its backup are tried in turn; whatever cannot be loaded, whatever the reason, is moved aside
    // (never written over), and when neither loads the datastore starts empty
    private void LoadFromDurableStore()
    {
        var keptAs = new List<string>();
        LoadFailure? first = null;
        foreach (var (slot, isBackup) in new[] { (PrimarySlot, false), (BackupName(PrimarySlot), true) })
        {
            var read = ReadSlot(slot);
            var log = isBackup ? null : ReadLog();
            if (read.Text is null && read.Failure is null)
            {
                // a log without the save it follows is of no use to the backup, and must not be written over
                KeepLogAsideWith(slot);
                continue;
            }

            var failure = read.Failure;
            var reason = read.Reason;
            var loadFailure = LoadFailure.Damaged;
            if (read.Text is not null && TryLoad(read.Text, log, out loadFailure, out reason) && BackupFullyRead(isBackup, ref reason))
            {
                if (isBackup)
                {
                    RaiseNotice(PersisterNotices.FromBackup(first, keptAs.Select(PlayerName).ToList(), BackupTime(slot)));
                }
                else
                {
                    TookLog(log, read.Text.Length, read.Hash);
                    ReadLeftByCrash();
                    _storedFingerprint = _logApplied ? null : _store?.ImageFingerprint;
                    KeepOnceRead(read.Text);
                }

                return;
            }

            failure ??= loadFailure;
            first ??= failure;
            KeepLogAsideWith(slot);
            if (IsReadOnly)
            {
                _host.Log.Warning($"{Describe(slot)} could not be loaded: {reason}. Another copy of the app holds the data folder, so it was left where it is.");
                continue;
            }

            if (TryKeepAside(slot) is { } aside)
            {
                keptAs.Add(aside);
                _host.Log.Warning($"{Describe(slot)} could not be loaded: {reason}. It was kept as {Describe(aside)}.");
            }
            else
            {
                // what cannot be moved aside must not be written over either: this session saves nothing
                IsReadOnly = true;
                _host.Log.Warning($"{Describe(slot)} could not be loaded: {reason}, and could not be moved aside; nothing will be saved.");
            }
        }

        Datastore.LoadBytes([]);
        if (first is { } kind && !IsReadOnly)
        {
            RaiseNotice(PersisterNotices.Fresh(kind, keptAs.Select(PlayerName).ToList()));
        }
        else if (first is { } stuck && !_heldElsewhere)
        {
            RaiseNotice(PersisterNotices.StuckInPlace(stuck, PlayerName(PrimarySlot)));
        }
    }

    private bool UsesFile => Persistence == PersistenceType.AppDataPath;

    private string PrimarySlot => UsesFile ? _savePath : _saveName;

    private bool TryLoad(string text, out LoadFailure failure, out string reason) => TryLoad(StoredText.Of(text), null, out failure, out reason);

    // the text stays the bytes it was read as and is decoded once into the zipped image: a large store is never held
    // as a string, twice the file's size
    private bool TryLoad(StoredText text, ImageLog.Parsed? log, out LoadFailure failure, out string reason)
    {
        failure = LoadFailure.Damaged;
        try
        {
            if (!text.TryDecode())
            {
                reason = "it is not valid Base64 text";
                return false;
            }

            var zipped = text.Zipped;
            if (zipped.Count == 0)
            {
                // no save writes an empty text; an empty one was cut short or cleared by something else
                reason = "the stored text is empty";
                return false;
            }

            if (Document is { } document)
            {
                // the decoded text is the persister's own, and is only read from here on
                document.LoadBytes(zipped.Array!, zipped.Count, log, handedOver: true);
            }
            else
            {
                Datastore.LoadBytes(zipped.ToArray());
            }
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            reason = error.Message;
            return false;
        }

        // a newer app's data is never lowered or written over by this one
        var stored = Metadata.GetLatest(Datastore).VersionNumber;
        var target = Store.TargetVersion;
        if (stored > target)
        {
            failure = LoadFailure.Newer;
            reason = string.Create(CultureInfo.InvariantCulture, $"it was written by a newer version of the app (data version {stored}, this one knows up to {target})");
            return false;
        }

        // a sound database that lacks what every saved store holds was not written by this app
        if (_store?.MissingRecords() is { } missing)
        {
            reason = missing;
            return false;
        }

        reason = "";
        return true;
    }

    // Hash: the hash of the save file's bytes as read, for whoever watches the file for changes made elsewhere
    private readonly record struct SlotRead(StoredText? Text, LoadFailure? Failure, string Reason, Task<string>? Hash = null);

    // the primary slot's length and time stamp as its last read found them
    private (long Length, DateTime Time)? _readStamp;

    // a slot that is not there reads as nothing; one that is there but cannot be read is a failure like any other
    private SlotRead ReadSlot(string slot)
    {
        _readStamp = null;
        if (!UsesFile)
        {
            var preferences = _host.Preferences;
            return preferences.HasKey(slot) ? new SlotRead(StoredText.Of(preferences.GetString(slot)), null, "") : default;
        }

        if (Directory.Exists(slot))
        {
            return new SlotRead(null, LoadFailure.FolderInTheWay, "a folder stands in its place");
        }

        try
        {
            var file = new FileInfo(slot);
            if (!file.Exists)
            {
                return default;
            }

            if (file.Length > MaxStoredTextLength)
            {
                return new SlotRead(null, LoadFailure.Damaged, "it is larger than any store this app writes");
            }

            // the stamp before the read: a file replaced while it is read shows another at the next look
            _readStamp = (file.Length, file.LastWriteTimeUtc);
            var reading = Services.SafeFile.ReadBytes(slot, MaxStoredTextLength, out var length);
            return reading.Status switch
            {
                // hashed beside the load, which needs the hash only once it is done
                Services.SafeFile.Status.Read => new SlotRead(new StoredText(reading.Bytes, length), null, "", Task.Run(() => Journals.JournalFile.Hash(reading.Bytes.AsSpan(0, length)))),
                Services.SafeFile.Status.Missing => default,
                Services.SafeFile.Status.TooLarge => new SlotRead(null, LoadFailure.Damaged, "it is larger than any store this app writes"),
                Services.SafeFile.Status.Unreadable => new SlotRead(null, LoadFailure.Unreadable, Services.SafeFile.Describe(reading)),
                _ => new SlotRead(null, LoadFailure.Damaged, Services.SafeFile.Describe(reading)),
            };
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return new SlotRead(null, LoadFailure.Unreadable, $"{error.GetType().Name}: {error.Message}");
        }
    }

    // the damaged data keeps its exact content under a new name in the same place: a file or folder beside the
    // save, or a second preference; the preferences are written at once, before anything could replace the original
    private string? TryKeepAside(string slot)
    {
        var stamp = Stamp();
        var aside = slot + ".damaged-" + stamp;
        for (var n = 2; Exists(aside); n++)
        {
            aside = string.Create(CultureInfo.InvariantCulture, $"{slot}.damaged-{stamp}-{n}");
        }

        try
        {
            if (!UsesFile)
            {
                var preferences = _host.Preferences;
                preferences.SetString(aside, preferences.GetString(slot));
                preferences.DeleteKey(slot);
                preferences.Save();
            }
            else if (Directory.Exists(slot))
            {
                Directory.Move(slot, aside);
            }
            else
            {
                File.Move(slot, aside);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            _host.Log.Warning($"{Describe(slot)} could not be moved aside: {error.GetType().Name}: {error.Message}");
            return null;
        }

        return aside;

        bool Exists(string name) => UsesFile ? File.Exists(name) || Directory.Exists(name) : _host.Preferences.HasKey(name);
    }

    private string Stamp() => _time.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    private string Describe(string slot) => UsesFile ? slot : $"the preference \"{slot}\"";

    // the player reads file names, which they find in the data folder; the log has the whole path
    private string PlayerName(string slot) => UsesFile ? Path.GetFileName(slot) : Describe(slot);

    private DateTime? BackupTime(string slot) => UsesFile && File.Exists(slot) ? File.GetLastWriteTime(slot) : null;

    private void RaiseNotice(string notice, bool isLoadNotice = true)
    {
        if (isLoadNotice)
        {
            LoadNotice = notice;
        }

        Tell(() =>
        {
            _host.Log.Warning(notice);
            NoticeRaised?.Invoke(notice);
        });
    }
}
