using Vorrant.Services;

namespace Vorrant.Journals;

/// <summary>
/// The notes a journal's file held when this machine last wrote it or merged into it: the base the next merge of
/// the notes weighs both machines' changes against. It is this machine's own, "name.save.notes-base" in the state
/// folder beside the change log, never in the data folder: it says what this machine last agreed with the file, so a
/// copy carried to another machine would be taken there for what that machine saw, and a line one side never had
/// would count as deleted by the other. Lost or unreadable, it costs nothing: the merge then keeps every line either
/// side holds.
/// </summary>
public static class NotesBase
{
    /// <summary>What the base's file name adds to the journal's.</summary>
    public const string Extension = ".notes-base";

    // the longest notes, each character at most four bytes, and room for a byte-order mark
    private const long MaxBytes = (Lists.StoryNotes.MaxLength * 4L) + 16;

    /// <summary>The base kept for <paramref name="fileName"/> in <paramref name="stateFolder"/>; null when none is kept or it cannot be read.</summary>
    public static string? Read(string? stateFolder, string fileName)
    {
        if (stateFolder is null)
        {
            return null;
        }

        var (reading, text) = SafeFile.ReadText(PathOf(stateFolder, fileName), MaxBytes);
        return reading.IsRead ? text : null;
    }

    /// <summary>Keeps <paramref name="notes"/> as the base of <paramref name="fileName"/>; a failure is swallowed and the old base stays, which only widens the next merge.</summary>
    public static void Write(string? stateFolder, string fileName, string notes)
    {
        if (stateFolder is null)
        {
            return;
        }

        var path = PathOf(stateFolder, fileName);
        var temporary = SafeFile.TemporaryFor(path);
        try
        {
            File.WriteAllText(temporary, notes);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            LeftoverFile.TryDelete(temporary);
        }
    }

    private static string PathOf(string stateFolder, string fileName) => Path.Combine(stateFolder, fileName + Extension);
}
