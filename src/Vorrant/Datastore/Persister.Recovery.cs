using System.Globalization;
using Vorrant.Engine;

namespace Vorrant.Datastore;

public partial class Persister
{
    /// <summary>
    /// What the last <see cref="Load"/> had to tell the player about stored data it could not read: what happened and
    /// where the old data was put. Null when the load read everything it found.
    /// </summary>
    public string? LoadNotice { get; private set; }

    /// <summary>Raised during <see cref="Load"/> with the text of <see cref="LoadNotice"/> when there is one, and by a <see cref="Save"/> that could not write.</summary>
    public event Action<string>? NoticeRaised;

    // the save and its backup are tried in turn; whatever cannot be loaded is moved aside, never written over,
    // and when neither loads the datastore starts empty
    private void LoadFromDurableStore()
    {
        var keptAs = new List<string>();
        string? firstReason = null;
        foreach (var (slot, isBackup) in new[] { (PrimarySlot, false), (BackupName(PrimarySlot), true) })
        {
            var text = ReadSlot(slot);
            if (text is null)
            {
                continue;
            }

            if (TryLoad(text, out var reason))
            {
                if (isBackup)
                {
                    RaiseNotice(BackupNotice(firstReason, keptAs));
                }

                return;
            }

            firstReason ??= reason;
            var aside = KeepAside(slot);
            keptAs.Add(aside);
            Platform.Log.Warning($"{Describe(slot)} could not be loaded: {reason}. It was kept as {Describe(aside)}.");
        }

        _datastore.LoadBytes([]);
        if (keptAs.Count > 0)
        {
            RaiseNotice(FreshNotice(firstReason!, keptAs));
        }
    }

    private bool UsesFile => Persistence == PersistenceType.AppDataPath;

    private string PrimarySlot => UsesFile ? _savePath : _saveName;

    private bool TryLoad(string text, out string reason)
    {
        try
        {
            var bytes = Convert.FromBase64String(text);
            if (bytes.Length == 0)
            {
                // no save writes an empty text; an empty one was cut short or cleared by something else
                reason = "the stored text is empty";
                return false;
            }

            _datastore.LoadBytes(bytes);
        }
        catch (FormatException)
        {
            reason = "it is not valid Base64 text";
            return false;
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            reason = Sentence(error.Message);
            return false;
        }

        // a newer app's data is never lowered or written over by this one
        var stored = Metadata.GetLatest(_datastore).VersionNumber;
        var target = _datastore.UpgradePath.TargetVersion;
        if (stored > target)
        {
            reason = string.Create(CultureInfo.InvariantCulture, $"it was written by a newer version of the app (data version {stored}, this one knows up to {target})");
            return false;
        }

        reason = "";
        return true;
    }

    private string? ReadSlot(string slot)
    {
        if (UsesFile)
        {
            return File.Exists(slot) ? File.ReadAllText(slot) : null;
        }

        var preferences = Platform.Preferences;
        return preferences.HasKey(slot) ? preferences.GetString(slot) : null;
    }

    // the damaged data keeps its exact content under a new name in the same place: a file beside the save, or a
    // second preference; the preferences are written at once, before anything could replace the original
    private string KeepAside(string slot)
    {
        var stamp = Host.WallClock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = slot + ".damaged-" + stamp;
        for (var n = 2; Exists(aside); n++)
        {
            aside = string.Create(CultureInfo.InvariantCulture, $"{slot}.damaged-{stamp}-{n}");
        }

        if (UsesFile)
        {
            File.Move(slot, aside);
        }
        else
        {
            var preferences = Platform.Preferences;
            preferences.SetString(aside, preferences.GetString(slot));
            preferences.DeleteKey(slot);
            preferences.Save();
        }

        return aside;

        bool Exists(string name) => UsesFile ? File.Exists(name) || Directory.Exists(name) : Platform.Preferences.HasKey(name);
    }

    private string Describe(string slot) => UsesFile ? slot : $"the preference \"{slot}\"";

    private string BackupNotice(string? reason, List<string> keptAs) =>
        reason is null
            ? "Your saved story was missing, so Quendle carried on with its backup copy; your last change may be missing."
            : $"Your saved story could not be read ({reason}). It was kept as {Places(keptAs)}. Quendle carried on with the backup copy, so at most your last change is missing.";

    private string FreshNotice(string reason, List<string> keptAs) =>
        $"Your saved story could not be read ({reason}). It was kept as {Places(keptAs)}. Quendle started a new, empty story.";

    private string Places(List<string> keptAs) => string.Join(" and ", keptAs.Select(Describe));

    private void RaiseNotice(string notice, bool isLoadNotice = true)
    {
        if (isLoadNotice)
        {
            LoadNotice = notice;
        }

        Platform.Log.Warning(notice);
        NoticeRaised?.Invoke(notice);
    }

    // "The zip archive holds no entry." reads as "the zip archive holds no entry" inside a sentence
    private static string Sentence(string message)
    {
        var text = message.TrimEnd('.');
        return text.Length > 0 ? char.ToLowerInvariant(text[0]) + text[1..] : "it could not be read";
    }
}
