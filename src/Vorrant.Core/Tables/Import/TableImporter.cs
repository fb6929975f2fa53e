using System.Globalization;

namespace Vorrant.Tables.Import;

/// <summary>
/// Imports a file of tables into the tables folder: another app's format is written beside the player's own
/// tables as our Markdown ("name.md", never over a file already there), and the original is kept untouched in
/// "imported/" of the folder; a file of our own Markdown is copied in as it is. A file that gives no table changes
/// nothing. Every problem is told by the source file's name and line.
/// </summary>
public static class TableImporter
{
    /// <summary>The folder inside the tables folder where originals are kept; the folder's reader does not look in it.</summary>
    public const string KeptFolderName = "imported";

    /// <summary>What an import did: the tables it gave, the file written (null when nothing was), the original's copy, the problems and a sentence for the player.</summary>
    public sealed record Outcome(IReadOnlyList<string> Tables, string? WrittenPath, string? KeptPath, IReadOnlyList<TableProblem> Problems, string Summary);

    /// <summary>Imports <paramref name="sourcePath"/> into <paramref name="tablesFolder"/> (made when missing).</summary>
    public static Outcome Import(string sourcePath, string tablesFolder)
    {
        var name = Path.GetFileName(sourcePath);
        string text;
        try
        {
            var info = new FileInfo(sourcePath);
            if (!info.Exists)
            {
                return Refused(name, "the file is not there.");
            }

            if (info.Length > TableFolder.MaxFileBytes)
            {
                return Refused(name, FormattableString.Invariant($"it is larger than {TableFolder.MaxFileBytes / 1024:N0} KiB."));
            }

            text = File.ReadAllText(sourcePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refused(name, "it could not be read: " + e.Message);
        }

        var extension = Path.GetExtension(name).ToLowerInvariant();
        if (!ForeignTables.Extensions.Contains(extension))
        {
            return Refused(name, "tables come as .md, .txt or .json files.");
        }

        var foreign = ForeignTables.Parse(text, name);
        var (tables, problems) = foreign is null ? TableFileReader.Read(text, name) : ForeignTables.Build(foreign, name);
        if (tables.Count == 0)
        {
            return new Outcome([], null, null, problems, "No table could be read from " + name + "; nothing was imported." + ProblemCount(problems));
        }

        var markdown = foreign is null ? text : TableMarkdownWriter.Write(foreign.Tables, foreign.Title).Markdown;
        string written, kept;
        try
        {
            Directory.CreateDirectory(tablesFolder);
            written = FreePath(tablesFolder, Path.GetFileNameWithoutExtension(name), ".md");
            var keptFolder = Path.Combine(tablesFolder, KeptFolderName);
            Directory.CreateDirectory(keptFolder);
            kept = FreePath(keptFolder, Path.GetFileNameWithoutExtension(name), extension);
            File.Copy(sourcePath, kept);
            WriteNew(written, markdown);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Outcome([], null, null, problems, "The tables of " + name + " could not be written into " + tablesFolder + ": " + e.Message);
        }

        var names = tables.Select(t => t.Name).ToList();
        var summary = "Imported " + Count(names.Count, "table", "tables") + " from " + name + " into " + Path.GetFileName(written)
            + "; the original is kept in " + KeptFolderName + "/" + Path.GetFileName(kept) + "." + ProblemCount(problems);
        return new Outcome(names, written, kept, problems, summary);
    }

    private static Outcome Refused(string name, string why) => new([], null, null, [], name + " was not imported: " + why);

    private static string ProblemCount(IReadOnlyList<TableProblem> problems) =>
        problems.Count == 0 ? "" : " " + Count(problems.Count, "problem", "problems") + ", by line of the file:";

    // "name.md", or "name 2.md" and on when that is taken
    private static string FreePath(string folder, string stem, string extension)
    {
        var path = Path.Combine(folder, stem + extension);
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, stem + " " + n.ToString(CultureInfo.InvariantCulture) + extension);
        }

        return path;
    }

    // written beside and moved into place, so the folder's reader never sees half a file
    private static void WriteNew(string path, string text)
    {
        var temporary = path + ".part";
        File.WriteAllText(temporary, text);
        try
        {
            File.Move(temporary, path, overwrite: false);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }

    private static string Count(int n, string one, string many) =>
        n.ToString("N0", CultureInfo.InvariantCulture) + " " + (n == 1 ? one : many);
}
