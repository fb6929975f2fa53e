/*
 * Builds the sentences a player reads when the story store fails to save, falls back to a backup,
 * starts empty, or is restored. Callers pass in facts (a failure kind, kept file names, times,
 * counts) and get finished text back; nothing here touches a file or holds state. The load notices
 * share two helpers: What supplies the middle of a sentence about the cause, and Kept supplies a
 * whole sentence about the files set aside. Spaces between the pieces belong to the callers, so a
 * changed piece must still fit each sentence around it.
 */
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

    public static string SaveFailed(bool notAllowed) =>
        "Your latest change could not be saved"
        + (notAllowed ? ": Quendle is not allowed to write to its data folder." : ": the disk may be full or the data folder unavailable.")
        + " The change is still shown here, and Quendle tries again with your next change; do not close this window until a save works."
        + (notAllowed ? " Check who may write to the data folder." : " Free some disk space.");

    public static string Fresh(Persister.LoadFailure failure, IReadOnlyList<string> keptAs) =>
        $"Your saved story {What(failure)}, and no sound backup was found, so Quendle started a new, empty story. "
        + Kept(keptAs)
        + " Restore… lists older copies of your story, if there are any.";

    /// <summary>
    /// A null failure means the story file was missing rather than unreadable. With no kept names,
    /// the sentence about kept files drops out along with its trailing space, and a null backupTime
    /// drops only the "from" part: "Your saved story was missing, so Quendle opened the backup
    /// copy. Anything written after that may be missing."
    /// </summary>
    public static string FromBackup(Persister.LoadFailure? failure, IReadOnlyList<string> keptAs, DateTime? backupTime) =>
        (failure is { } f ? $"Your saved story {What(f)}, so" : "Your saved story was missing, so")
        + " Quendle opened the backup copy"
        + (backupTime is { } time ? " from " + When(time) : "")
        + ". Anything written after that may be missing. "
        + (keptAs.Count > 0 ? Kept(keptAs) + " " : "")
        + "Restore… lists older copies.";

    public static string StuckInPlace(Persister.LoadFailure failure, string name) =>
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

    /// <summary>
    /// Each result follows "Your saved story " and is followed by a comma, so it starts in lower
    /// case and has no full stop. The last arm takes every other failure value, so a new kind reads
    /// as damage until it gets its own arm.
    /// </summary>
    private static string What(Persister.LoadFailure failure) => failure switch
    {
        Persister.LoadFailure.Unreadable => "could not be opened: Quendle is not allowed to read it",
        Persister.LoadFailure.FolderInTheWay => "could not be opened: a folder stands where the file belongs",
        Persister.LoadFailure.Newer => "was written by a newer version of Quendle, which this one must not change",
        _ => "could not be read: the file is damaged",
    };

    /// <summary>
    /// Two names read as "a and b". An empty list still yields a full sentence, which Fresh relies
    /// on.
    /// </summary>
    private static string Kept(IReadOnlyList<string> keptAs) =>
        keptAs.Count == 0
            ? "Nothing was deleted."
            : $"Nothing was deleted: what could not be read was kept {KeptIn} as {string.Join(" and ", keptAs)}.";
}
