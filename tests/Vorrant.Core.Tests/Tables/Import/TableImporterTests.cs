/*
 * Checks the import of tables from foreign formats: a fixture is written into a temporary folder,
 * TableImporter turns it into a Markdown file in the tables folder, and a TableCatalog over that
 * folder reads the result back. The expected tables come from ForeignTables reading the same text
 * directly. Other tests cover taken names, reported problems and refusals, and the last one skips
 * the importer and lets the catalog read the foreign files in place. The tables folder does not
 * exist until a test or the importer creates it, and the refusal tests rely on that.
 */
using Vorrant.Tables;
using Vorrant.Tables.Import;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Tables.Import;

public sealed class TableImporterTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Only a path: asking for it must not create the folder, since the refusal test asserts that
    /// no such folder exists afterwards.
    /// </summary>
    private string Tables => _temp.File("tables");

    /// <summary>
    /// The fixture lands beside the tables folder, not in it, so a catalog sees nothing of it until
    /// it is imported or copied there.
    /// </summary>
    private string Source(string name)
    {
        var path = _temp.File(name);
        File.WriteAllText(path, ForeignTablesTests.Fixture(name));
        return path;
    }

    // imported, rolled and checked by chi-square, written as our Markdown and read back to the same odds
    [Theory]
    [InlineData("lookup.md")]
    [InlineData("dtables.txt")]
    [InlineData("rolltables.json")]
    [InlineData("oracles.json")]
    public void Import_RoundTrip_RollsAsItsOddsSayAndReadsBackTheSame(string name)
    {
        var source = Source(name);
        // Read without the importer, these tables are the yardstick for names, odds and dice
        // below.
        var inPlace = ForeignTables.Read(File.ReadAllText(source), name).Tables;

        var outcome = TableImporter.Import(source, Tables);

        Assert.Equal(Path.Combine(Tables, Path.GetFileNameWithoutExtension(name) + ".md"), outcome.WrittenPath);
        // The kept original must match byte for byte, so a copy made by decoding and re-encoding
        // the text could fail here. The source is read after the import, so it must still be in
        // its place.
        Assert.Equal(File.ReadAllBytes(source), File.ReadAllBytes(outcome.KeptPath!));
        Assert.Equal(Path.Combine(Tables, TableImporter.KeptFolderName, name), outcome.KeptPath);
        var catalog = new TableCatalog(Tables);
        Assert.Equal(inPlace.Select(t => t.Name), catalog.OwnTables.Select(t => t.Name));
        Assert.Equal(inPlace.Select(t => t.Name), outcome.Tables);
        // The fixed seed makes the p-values repeat from run to run. The one source serves the
        // whole loop, so adding or reordering tables in a fixture changes the rolls of those that
        // come after.
        var random = new SeededRandom(7);
        foreach (var original in inPlace)
        {
            // Single also fails when two tables of the same name come back.
            var read = catalog.OwnTables.Single(t => t.Name == original.Name);
            Assert.Equal(Odds(original), Odds(read));
            // Both sides are null for a table that is headed by no die, which counts as equal.
            Assert.Equal(original.Die?.Text, read.Die?.Text);
            var check = TableCatalog.CheckOdds(read, random, 20_000);
            Assert.True(check.WithinChance, $"{read.Name}: p = {check.PValue}");
        }

        // the written file is read by our own reader: the plugin's marks and the JSON are gone
        Assert.Null(ForeignTables.Parse(File.ReadAllText(outcome.WrittenPath!), "back.md"));
    }

    [Fact]
    public void Import_NameTaken_WritesBesideItAndKeepsBothOriginals()
    {
        var source = Source("rolltables.json");
        // The player's own file takes the name rolltables.md before the first import, so both
        // imports have to step aside.
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(Tables).FullName, "rolltables.md"), "# Mine\n\n- kept\n");

        var first = TableImporter.Import(source, Tables);
        var second = TableImporter.Import(source, Tables);

        Assert.Equal("rolltables 2.md", Path.GetFileName(first.WrittenPath));
        Assert.Equal("rolltables 3.md", Path.GetFileName(second.WrittenPath));
        // The kept originals are numbered apart from the written files: the second import writes
        // number 3 but keeps number 2, because only the Markdown name was taken beforehand.
        Assert.Equal("rolltables 2.json", Path.GetFileName(second.KeptPath));
        Assert.Equal("# Mine\n\n- kept\n", File.ReadAllText(Path.Combine(Tables, "rolltables.md")));
    }

    [Fact]
    public void Import_Problems_AreToldByTheSourcesLinesInTheSummary()
    {
        var outcome = TableImporter.Import(Source("dtables.txt"), Tables);

        // Only the start is compared, so the wording after the number of problems is free to
        // change.
        Assert.StartsWith("Imported 3 tables from dtables.txt into dtables.md; the original is kept in imported/dtables.txt. 7 problems", outcome.Summary);
        Assert.Contains(outcome.Problems, p => p.ToString() == "dtables.txt, line 13: Face 13 is beyond what d12 rolls (1-12); the entry is left out.");
    }

    /// <summary>
    /// The first two cases have an accepted extension but yield no table; the third is turned away
    /// for its extension, whatever its text.
    /// </summary>
    [Theory]
    [InlineData("notes.txt", "Nothing here\n\nat all", "No table could be read from notes.txt; nothing was imported.")]
    [InlineData("broken.json", "{ \"name\": ", "No table could be read from broken.json; nothing was imported.")]
    [InlineData("picture.png", "PNG", "picture.png was not imported: tables come as .md, .txt or .json files.")]
    public void Import_NoTables_ChangesNothing(string name, string text, string summary)
    {
        var path = _temp.File(name);
        File.WriteAllText(path, text);

        var outcome = TableImporter.Import(path, Tables);

        Assert.StartsWith(summary, outcome.Summary);
        Assert.Null(outcome.WrittenPath);
        // Holds when the folder is missing and also when it exists but is empty.
        Assert.False(Directory.Exists(Tables) && Directory.EnumerateFileSystemEntries(Tables).Any());
    }

    [Fact]
    public void Import_TooLargeOrMissing_IsRefusedBeforeReading()
    {
        var big = _temp.File("big.txt");
        // Each x is one byte in UTF-8 and no byte order mark is written, so the file is exactly
        // one byte over the limit.
        File.WriteAllText(big, new string('x', (int)TableFolder.MaxFileBytes + 1));

        Assert.Equal("big.txt was not imported: it is larger than 1,024 KiB.", TableImporter.Import(big, Tables).Summary);
        Assert.Equal("gone.txt was not imported: the file is not there.", TableImporter.Import(_temp.File("gone.txt"), Tables).Summary);
        Assert.False(Directory.Exists(Tables));
    }

    [Fact]
    public void Folder_ForeignFilesDroppedIn_AreReadInPlaceWithTheirOwnLines()
    {
        Directory.CreateDirectory(Tables);
        foreach (var name in new[] { "lookup.md", "dtables.txt", "rolltables.json", "oracles.json" })
        {
            // The copy bypasses the importer, so the catalog itself has to recognise each format.
            File.Copy(Source(name), Path.Combine(Tables, name));
        }

        var catalog = new TableCatalog(Tables);

        Assert.Contains("Rumours", catalog.OwnTables.Select(t => t.Name));
        Assert.Contains("Planets Theme", catalog.OwnTables.Select(t => t.Name));
        // The line is counted in the JSON file as it stands on disk, not in any converted text.
        Assert.Contains(catalog.Problems, p => (p.File, p.Line) == ("oracles.json", 25));
        // a lookup roll of a table no file has is told at its row, and stays as written when rolled
        Assert.Contains(catalog.Problems, p => (p.File, p.Line) == ("lookup.md", 39) && p.Message.StartsWith("No table is named \"nowhere\"", StringComparison.Ordinal));
        // a roll follows references across the formats: the encounter's treasure rolls the JSON's Treasure table
        var roll = catalog.Roll("Encounter", new ScriptedRandom().Faces(10, 1))!;
        // The bracket shows the face of the table asked for, 10; the second scripted face, 1, goes
        // to the nested Treasure table and is not shown.
        Assert.Equal("[10] Gold", roll.Text);
        // "Weather" of the text file and "weather" of the lookup file are one name: the one read second is a problem
        Assert.Contains(catalog.Problems, p => p.Message.Contains("A table named \"weather\" is already in dtables.txt", StringComparison.Ordinal));
    }

    /// <summary>
    /// Flattens a table to one string per entry, with range, fraction and text, and ends with the
    /// odds of hitting no entry, or "-" when there are none. Compared as lists, two tables match
    /// only if their order, ranges and gaps match too.
    /// </summary>
    private static List<string> Odds(OwnTable table) =>
        [.. EntryOdds.Of(table).Select(o => o.Entry.RangeText + " " + o.FractionText + " " + o.Entry.Text), EntryOdds.OfMiss(table)?.FractionText ?? "-"];
}
