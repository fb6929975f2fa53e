using System.Globalization;
using Vorrant.Engine;

namespace Vorrant.Datastore;

public partial class Persister
{
    /// <summary>A kept copy of the save in the backups folder: where it is, when it was kept, and how many records of <see cref="CountedTable"/> it holds.</summary>
    public sealed record BackupCopy(string Path, DateTime Time, int Records);

    /// <summary>The folder of kept copies, inside the app's data directory.</summary>
    public const string BackupFolderName = "backups";

    private const string StampFormat = "yyyyMMdd-HHmmss";

    /// <summary>How many copies the backups folder keeps; the oldest go first.</summary>
    public int KeptCopies = 7;

    /// <summary>The table whose records a copy's count shows (the story's cards).</summary>
    public string CountedTable = "StoryBlock";

    private bool _heldElsewhere;

    /// <summary>The folder the kept copies live in.</summary>
    public string BackupFolder => Path.Combine(Platform.Paths.DataDirectory, BackupFolderName);

    /// <summary>
    /// Marks the data folder as one this persister must not write, held by another copy of the app or not writable
    /// at all: from now on it writes and moves nothing.
    /// </summary>
    internal void HoldReadOnly(bool heldElsewhere = true)
    {
        IsReadOnly = true;
        _heldElsewhere = heldElsewhere;
    }

    /// <summary>The kept copies that load and verify, newest first; empty outside the file mode.</summary>
    public IReadOnlyList<BackupCopy> ListBackups()
    {
        var copies = new List<BackupCopy>();
        if (!UsesFile || !Directory.Exists(BackupFolder))
        {
            return copies;
        }

        foreach (var (path, time) in CopyFiles())
        {
            try
            {
                var records = DocumentDatastore.CountRecords(Convert.FromBase64String(File.ReadAllText(path)), CountedTable);
                copies.Add(new BackupCopy(path, time, records));
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
            {
                Platform.Log.Warning($"The kept copy {Path.GetFileName(path)} cannot be read and is not offered: {error.Message}");
            }
        }

        return copies;
    }

    /// <summary>
    /// Replaces the store's content by a kept copy, after keeping the current content as another copy, and saves;
    /// false, with a notice and nothing changed, when the copy does not load or the current content cannot be kept.
    /// </summary>
    public bool Restore(BackupCopy copy)
    {
        if (IsReadOnly || !UsesFile)
        {
            return false;
        }

        var current = _datastore.SaveBytes();
        string text;
        try
        {
            text = File.ReadAllText(copy.Path);
            KeepCopy(Convert.ToBase64String(current));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Platform.Log.Warning($"Restoring {Path.GetFileName(copy.Path)} failed: {error.GetType().Name}: {error.Message}");
            RaiseNotice(PersisterNotices.RestoreFailed, isLoadNotice: false);
            return false;
        }

        if (!TryLoad(text, out _, out var reason))
        {
            Platform.Log.Warning($"The kept copy {Path.GetFileName(copy.Path)} could not be loaded: {reason}");
            _datastore.LoadBytes(current);
            RaiseNotice(PersisterNotices.RestoreFailed, isLoadNotice: false);
            return false;
        }

        _datastore.UpgradePath.StartUpgrade();
        _storedFingerprint = null;
        _fileFingerprint = null;
        Save();
        RaiseNotice(PersisterNotices.Restored(copy.Time, copy.Records), isLoadNotice: false);
        return true;
    }

    // the image that just loaded and verified is the one worth keeping: it becomes the backup, and the first of
    // each day also goes to the backups folder; an image already kept is not written again
    private void KeepVerified(string text)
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
                var preferences = Platform.Preferences;
                if (!preferences.HasKey(backup) || preferences.GetString(backup) != text)
                {
                    preferences.SetString(backup, text);
                    preferences.Save();
                }

                return;
            }

            if (!File.Exists(backup) || File.ReadAllText(backup) != text)
            {
                WriteAtomically(backup, System.Text.Encoding.ASCII.GetBytes(text));
            }

            var today = _time.GetLocalNow().Date;
            if (!CopyFiles().Any(c => c.Time.Date == today))
            {
                KeepCopy(text);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // the save itself is sound; a backup that cannot be written waits for the next start
            Platform.Log.Warning($"The backup of {Describe(PrimarySlot)} could not be written: {error.GetType().Name}: {error.Message}");
        }
    }

    private void KeepCopy(string text)
    {
        Directory.CreateDirectory(BackupFolder);
        var stamp = Stamp();
        var path = CopyPath(stamp, 1);
        for (var n = 2; File.Exists(path); n++)
        {
            path = CopyPath(stamp, n);
        }

        WriteAtomically(path, System.Text.Encoding.ASCII.GetBytes(text));
        Prune();
    }

    private string CopyPath(string stamp, int n) =>
        Path.Combine(BackupFolder, n == 1 ? $"{_saveName}-{stamp}{SaveExtension}" : string.Create(CultureInfo.InvariantCulture, $"{_saveName}-{stamp}-{n}{SaveExtension}"));

    private void Prune()
    {
        foreach (var (path, _) in CopyFiles().Skip(Math.Max(1, KeptCopies)))
        {
            File.Delete(path);
        }
    }

    // the copies of this datastore, newest first, each with the time in its name
    private List<(string Path, DateTime Time)> CopyFiles()
    {
        var copies = new List<(string Path, DateTime Time, int N)>();
        if (!Directory.Exists(BackupFolder))
        {
            return [];
        }

        var prefix = _saveName + "-";
        foreach (var path in Directory.EnumerateFiles(BackupFolder, prefix + "*" + SaveExtension))
        {
            var name = Path.GetFileNameWithoutExtension(path)[prefix.Length..];
            var stamp = name.Length >= StampFormat.Length ? name[..StampFormat.Length] : name;
            var n = 1;
            if (DateTime.TryParseExact(stamp, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time)
                && (name.Length == stamp.Length || (name[stamp.Length] == '-' && int.TryParse(name[(stamp.Length + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out n))))
            {
                copies.Add((path, time, n));
            }
        }

        return [.. copies.OrderByDescending(static c => c.Time).ThenByDescending(static c => c.N).Select(static c => (c.Path, c.Time))];
    }
}
