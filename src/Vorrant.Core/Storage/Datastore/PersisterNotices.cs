using System.Globalization;

namespace Vorrant.Datastore;

/// <summary>
/// What the player reads about the store: what happened, what was kept and where, and what to do. No exception
/// text and no temporary path reaches these; the log keeps the details.
/// </summary>
internal static class PersisterNotices
{
    /// <summary>The notice of a second copy of the app on a data folder another copy holds.</summary>
    public const string HeldElsewhere =
        "Quendle is already open on this data folder in another window. This window only shows your story: "
        + "nothing you do here is saved. Close it and carry on in the other window.";

    public const string RestoreFailed =
        "That copy could not be restored: it could not be read. Your story is as it was; choose another copy or keep going.";

    private const string KeptIn = "in Quendle's data folder";

    /// <summary>Why a save could not write; the notice names the true cause.</summary>
    public enum SaveFailure
    {
        /// <summary>A full disk, a folder taken away, a read error: nothing more is known.</summary>
        Unavailable = 0,

        /// <summary>The file system refused: this user may not write there.</summary>
        NotAllowed = 1,

        /// <summary>The data folder is on a read-only file system.</summary>
        ReadOnly = 2,
    }

    public static string SaveFailed(SaveFailure cause) =>
        "Your latest change could not be saved"
        + cause switch
        {
            SaveFailure.NotAllowed => ": Quendle is not allowed to write to its data folder.",
            SaveFailure.ReadOnly => ": the data folder is read-only.",
            _ => ": the disk may be full or the data folder unavailable.",
        }
        + " The change is still shown here, and Quendle tries again with your next change; do not close this window until a save works."
        + cause switch
        {
            SaveFailure.NotAllowed => " Check who may write to the data folder.",
            SaveFailure.ReadOnly => " Make the data folder writable again, or choose another one in the Journals window.",
            _ => " Free some disk space, or bring the data folder back.",
        };

    /// <summary>The notice of a start on a data folder that cannot be written: the story shows, nothing is saved.</summary>
    public static string FolderReadOnly(string folder) =>
        $"Quendle's data folder is read-only ({folder}), so this window only shows your story: nothing you do here is "
        + "saved. Make the folder writable, or choose another data folder in the Journals window, and start Quendle again.";

    public static string LogPlaceTaken(string keptAs) =>
        "Something that is not Quendle's stood where it keeps the file of your latest changes. Nothing was deleted: "
        + $"it was moved aside and kept {KeptIn} as {keptAs}. Your story is as you left it and is saved as usual.";

    public static string LogOfAnotherSave(string keptAs) =>
        "A file of changes beside your story belongs to another copy of it, so none of it was used: your story opened "
        + $"as it was saved. Nothing was deleted: that file was kept {KeptIn} as {keptAs}. Restore… lists older copies.";

    public static string SavePlaceTaken(string keptAs) =>
        "A folder stood where your story's file belongs. Nothing was deleted: it was moved aside and kept "
        + $"{KeptIn} as {keptAs}, and the story you see here was saved whole in its place.";

    public static string ChangedUnreadable(string keptAs) =>
        "Your story's file was changed outside Quendle into something that cannot be read. Nothing was deleted: it was "
        + $"kept {KeptIn} as {keptAs}, and the story you see here was saved whole in its place.";

    public const string SavedAgain = "Your story is saved again: every change shown here is on the disk.";

    public static string FolderMadeAgain(string folder) =>
        $"Quendle's data folder had gone ({folder}). It was made again, and the story you see here was saved whole in it.";

    public static string Fresh(StorePersister.LoadFailure failure, IReadOnlyList<string> keptAs) =>
        $"Your saved story {What(failure)}, and no sound backup was found, so Quendle started a new, empty story. "
        + Kept(keptAs)
        + " Restore… lists older copies of your story, if there are any.";

    public static string FromBackup(StorePersister.LoadFailure? failure, IReadOnlyList<string> keptAs, DateTime? backupTime) =>
        (failure is { } f ? $"Your saved story {What(f)}, so" : "Your saved story was missing, so")
        + " Quendle opened the backup copy"
        + (backupTime is { } time ? " from " + When(time) : "")
        + ". Anything written after that may be missing. "
        + (keptAs.Count > 0 ? Kept(keptAs) + " " : "")
        + "Restore… lists older copies.";

    public static string StuckInPlace(StorePersister.LoadFailure failure, string name) =>
        $"Your saved story {What(failure)}, and Quendle could not move it aside, so this window saves nothing to keep "
        + $"it as it is ({name} {KeptIn}). Close Quendle, move that file somewhere safe, and start it again.";

    public static string Restored(DateTime time, int records) =>
        $"Your story was restored to the copy from {When(time)} ({Cards(records)}). What you had just before was kept as "
        + "another copy: Restore… brings it back.";

    public static string LogDamaged(string keptAs) =>
        "Some of your latest changes could not be read back: part of the file that holds them is damaged. Quendle opened "
        + "your story with every change it could read. Nothing was deleted: what could not be read was kept "
        + $"{KeptIn} as {keptAs}. Restore… lists older copies.";

    /// <summary>A kept copy's time as the player reads it: "23 Dec 2026, 17:44".</summary>
    public static string When(DateTime time) => time.ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture);

    /// <summary>"1 card", "12 cards".</summary>
    public static string Cards(int records) =>
        records == 1 ? "1 card" : string.Create(CultureInfo.InvariantCulture, $"{records} cards");

    private static string What(StorePersister.LoadFailure failure) => failure switch
    {
        StorePersister.LoadFailure.Unreadable => "could not be opened: Quendle is not allowed to read it",
        StorePersister.LoadFailure.FolderInTheWay => "could not be opened: a folder stands where the file belongs",
        StorePersister.LoadFailure.Newer => "was written by a newer version of Quendle, which this one must not change",
        _ => "could not be read: the file is damaged",
    };

    private static string Kept(IReadOnlyList<string> keptAs) =>
        keptAs.Count == 0
            ? "Nothing was deleted."
            : $"Nothing was deleted: what could not be read was kept {KeptIn} as {string.Join(" and ", keptAs)}.";
}
