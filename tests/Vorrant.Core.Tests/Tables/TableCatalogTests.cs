/*
 * Exercises the catalog of the player's tables from end to end: files are written into the tables
 * folder of a temporary data folder, loaded, and then rolled, searched or refreshed. Scripted
 * draws are used up in the order the roll needs them, first the table's own entry and then each
 * reference from left to right. Mistakes in the files show up twice, as problems with file and
 * line after loading and as notices on a roll that meets them. Write moves the timestamp of a
 * rewritten file on, which the refresh tests depend on.
 */
using Vorrant.Tables;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Tables;

public sealed class TableCatalogTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Roll_Nested_RollsTheReferencedTableAndTheDiceInline()
    {
        Write("world.md", "# Road\n\n- A merchant with [[1d4]] mules and [[weather]]\n\n# Weather\n\n| d6 | W |\n|---|---|\n| 1-3 | rain |\n| 4-6 | fog |\n");
        var catalog = Catalog();
        // Road has one entry: one draw in [0, 1); then the d4; then the weather die
        var random = new ScriptedRandom(0, 2, 4);

        // The lowercase name finds the table headed Road.
        var roll = catalog.Roll("road", random)!;

        Assert.Equal("Road", roll.Title);
        // Draws count from 0: 2 makes the d4 show 3, and 4 is face 5 of the weather die, within
        // 4-6.
        Assert.Equal("A merchant with 3 mules and fog", roll.Text);
        Assert.Empty(roll.Notices);
        Assert.Empty(catalog.Problems);
    }

    /// <summary>
    /// The leading 0 picks Road's only entry; the faces 3 and 4 make the 2d6 a 7, and 2 goes to the
    /// d4. Braces that hold no dice are plain text and raise no problem, unlike unknown names in
    /// double brackets.
    /// </summary>
    [Theory]
    [InlineData("{2d6} goblins", "7 goblins")]
    [InlineData("[[2d6]] goblins", "7 goblins")]
    [InlineData("2d6 goblins", "2d6 goblins")]
    [InlineData("{ 2d6 + 1 } goblins and {d4}", "8 goblins and 2")]
    [InlineData("{goblins} in {2d6}", "{goblins} in 7")]
    [InlineData("{} and {2d}", "{} and {2d}")]
    public void Roll_InlineDice_RollInBracesAndDoubleBracketsOnly(string entry, string expected)
    {
        Write("road.md", "# Road\n\n- " + entry + "\n");
        var catalog = Catalog();

        var roll = catalog.Roll("Road", new ScriptedRandom(0).Faces(3, 4, 2))!;

        Assert.Equal(expected, roll.Text);
        Assert.Empty(roll.Notices);
        Assert.Empty(catalog.Problems);
    }

    [Fact]
    public void Roll_RangedTable_ShowsTheFace()
    {
        Write("weather.md", "# Weather\n\n- 1-2: Rain\n- 3-6: Sun\n");

        var roll = Catalog().Roll("Weather", new ScriptedRandom(3))!;

        // Draw 3 is the fourth of the faces 1 to 6, and the face stands before the text.
        Assert.Equal("[4] Sun", roll.Text);
    }

    /// <summary>
    /// The reference that would close the loop is left as written. The same path is told at load,
    /// on the line of the table where the loop starts.
    /// </summary>
    [Theory]
    [InlineData("# A\n\n- a [[B]]\n\n# B\n\n- b [[A]]\n", "a b [[A]]", "A → B → A")]
    [InlineData("# A\n\n- again [[A]]\n", "again [[A]]", "A → A")]
    public void Roll_Loop_IsStoppedWithANotice(string markdown, string text, string path)
    {
        Write("loop.md", markdown);
        var catalog = Catalog();

        var roll = catalog.Roll("A", new ScriptedRandom())!;

        Assert.Equal(text, roll.Text);
        Assert.Contains(path, Assert.Single(roll.Notices));
        var problem = Assert.Single(catalog.Problems);
        Assert.Equal(("loop.md", 1), (problem.File, problem.Line));
        Assert.Contains(path, problem.Message);
    }

    [Fact]
    public void Roll_DeepChain_StopsAtTheDepthCap()
    {
        var markdown = string.Concat(Enumerable.Range(1, 12).Select(i => $"# T{i}\n\n- {i} [[T{i + 1}]]\n\n")) + "# T13\n\n- end\n";
        Write("deep.md", markdown);

        var roll = Catalog().Roll("T1", new ScriptedRandom())!;

        // T1 to T8 are rolled; T9 would be the ninth table deep, so its reference stays in the
        // text.
        Assert.Equal("1 2 3 4 5 6 7 8 [[T9]]", roll.Text);
        Assert.Contains("deeper than 8", Assert.Single(roll.Notices));
    }

    [Fact]
    public void UnknownReferences_AreProblemsAtTheirLineAndStayAsWritten()
    {
        Write("road.md", "# Road\n\n- Fine\n- Meets [[Nobody]]\n- Finds [[2d0]] coins\n");
        var catalog = Catalog();

        // Lines count from the heading, blank lines included. The column counts within the dice
        // text: in 2d0 the zero is the third character.
        Assert.Collection(catalog.ProblemsIn("road.md"),
            p => Assert.Equal((4, true), (p.Line, p.Message.StartsWith("No table is named \"Nobody\"", StringComparison.Ordinal))),
            p => Assert.Equal((5, true), (p.Line, p.Message.Contains("Column 3: A die needs at least one side", StringComparison.Ordinal))));
        // Draw 1 picks the second entry, so only the unknown name is met and the roll has a single
        // notice.
        var roll = catalog.Roll("Road", new ScriptedRandom(1))!;
        Assert.Equal("Meets [[Nobody]]", roll.Text);
        Assert.Single(roll.Notices);
    }

    [Fact]
    public void BrokenFile_BesideGoodOnes_TheGoodTablesStillWork()
    {
        Write("a-good.md", "# Weather\n\n- Rain\n- Sun\n");
        Write("b-broken.md", "# Broken\n\n- 0: Never\n\n| not | a table\n\n# Half\n\n- 9-1: Backwards\n- 1-2: Fine\n");
        Write("c-good.md", "# Road\n\n- Quiet\n");

        var catalog = Catalog();

        // Files are read in name order. Half keeps its one good entry, while Broken has none left
        // and drops out.
        Assert.Equal(["Weather", "Half", "Road"], catalog.OwnTables.Select(t => t.Name));
        Assert.All(catalog.Problems, p => Assert.Equal("b-broken.md", p.File));
        Assert.Equal([1, 3, 9], catalog.Problems.Select(p => p.Line));
        Assert.Equal("Sun", catalog.Roll("Weather", new ScriptedRandom(1))!.Text);
    }

    [Fact]
    public void Refresh_AFileLockedWhileWritten_KeepsItsTablesUntilItCanBeRead()
    {
        Write("weather.md", "# Weather\n\n- Rain\n");
        var catalog = Catalog();
        Write("weather.md", "# Weather\n\n- Rain\n- Snow\n");

        // FileShare.None keeps the catalog from opening the file, as a program still writing it
        // might.
        using (new FileStream(Path.Combine(_temp.Path, "tables", "weather.md"), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            catalog.Refresh();

            // The table from the earlier load stays in use, so a file caught in the middle of a
            // save doesn't vanish from the catalog.
            Assert.Equal(["Rain"], catalog.Find("Weather")!.Entries.Select(e => e.Text));
            Assert.StartsWith("weather.md: The file could not be read", Assert.Single(catalog.Problems).ToString());
        }

        // The file hasn't changed since the refresh that failed, so a failed read must not be
        // remembered as done, or this refresh would skip it.
        Assert.True(catalog.Refresh());
        Assert.Equal(["Rain", "Snow"], catalog.Find("Weather")!.Entries.Select(e => e.Text));
        Assert.Empty(catalog.Problems);
    }

    [Fact]
    public void OversizedFile_IsReportedAndNotRead()
    {
        // The heading and blank line add 8 bytes to a filler that alone reaches the limit.
        Write("huge.md", "# Huge\n\n" + new string('x', (int)TableFolder.MaxFileBytes));
        Write("road.md", "# Road\n\n- Quiet\n");

        var catalog = Catalog();

        Assert.Equal(["Road"], catalog.OwnTables.Select(t => t.Name));
        Assert.Equal("huge.md: The file is larger than 1,024 KiB and is not read.", Assert.Single(catalog.Problems).ToString());
    }

    [Fact]
    public void SameNameTwice_TheFirstFileWinsAndTheSecondIsReported()
    {
        Write("a.md", "# Weather\n\n- Rain\n");
        Write("b.md", "Intro\n\n# weather\n\n- Snow\n");

        var catalog = Catalog();

        Assert.Equal("a.md", Assert.Single(catalog.OwnTables).Origin);
        var problem = Assert.Single(catalog.Problems);
        Assert.Equal("b.md, line 3: A table named \"weather\" is already in a.md, line 1; this one is left out.", problem.ToString());
    }

    [Fact]
    public void Refresh_PicksUpChangedAddedAndRemovedFiles()
    {
        Write("weather.md", "# Weather\n\n- Rain\n");
        var catalog = Catalog();
        // With nothing changed on disk, a refresh reports false.
        Assert.False(catalog.Refresh());

        Write("weather.md", "# Weather\n\n- Rain\n- 3: Snow\n");
        Write("road.md", "# Road\n\n- Quiet\n");
        // Taken after the writes but before the refresh, since it is the refresh that must raise
        // it.
        var version = catalog.Version;
        Assert.True(catalog.Refresh());

        Assert.True(catalog.Version > version);
        Assert.Equal(["Road", "Weather"], catalog.OwnTables.Select(t => t.Name));
        // Rain without a number weighs 1 and Snow weighs 3, so the odds are out of 4.
        Assert.Equal(["1/4", "3/4"], TableCatalog.Odds(catalog.Find("Weather")!).Select(o => o.FractionText));

        File.Delete(Path.Combine(_temp.Path, "tables", "road.md"));
        Assert.True(catalog.Refresh());
        Assert.Null(catalog.Find("Road"));
    }

    [Fact]
    public void Refresh_AMistakeFixedOnDisk_ClearsItsProblem()
    {
        Write("weather.md", "# Weather\n\n- 0: Rain\n- Sun\n");
        var catalog = Catalog();
        Assert.Single(catalog.Problems);

        Write("weather.md", "# Weather\n\n- 2: Rain\n- Sun\n");
        catalog.Refresh();

        Assert.Empty(catalog.Problems);
        Assert.Equal(2, catalog.Find("Weather")!.Entries.Count);
    }

    [Fact]
    public void Search_MatchesEveryWordOfTheNameIgnoringCase_AndFindPrefersOwnTables()
    {
        Write("w.md", "# Town Weather\n\n- Rain\n\n# Road\n\n- Quiet\n\n# Action Focus\n\n- Mine\n");
        var catalog = Catalog();
        var builtIn = new BuiltInStub("Action Focus");
        catalog.SetBuiltIns([builtIn, new BuiltInStub("Weather Omens")]);

        // Part of a word is enough for a match, and own tables are listed before built-in ones.
        Assert.Equal(["Town Weather", "Weather Omens"], catalog.Search("weath").Select(t => t.Name));
        // Words may come in any order, case and spacing.
        Assert.Equal(["Town Weather"], catalog.Search("  weather  TOWN ").Select(t => t.Name));
        // Three own tables and two built-in ones: the two called Action Focus are both listed,
        // though Find answers only the player's.
        Assert.Equal(5, catalog.Search("").Count);
        Assert.False(catalog.Find("action focus")!.IsBuiltIn);
    }

    [Fact]
    public void CreateStarterFile_WritesANewFileEachTimeThatLoadsCleanly()
    {
        var catalog = Catalog();

        var first = catalog.CreateStarterFile();
        var second = catalog.CreateStarterFile();

        Assert.Equal(Path.Combine(_temp.Path, "tables", "New table.md"), first);
        Assert.Equal(Path.Combine(_temp.Path, "tables", "New table 2.md"), second);
        // No refresh is called here, so creating a starter file must itself bring its tables into
        // the catalog.
        Assert.Empty(catalog.Problems);
        // The second file gets numbered table names, since a repeated name would be left out as a
        // problem. The plain file name comes first, which an ordinal comparison would not give, as
        // a space sorts before a dot.
        Assert.Equal(["Weather", "Road", "Weather 2", "Road 2"], catalog.OwnTables.Select(t => t.Name));
        // the road's third entry rolls the weather die: face 6
        var roll = catalog.Roll("Road 2", new ScriptedRandom(5, 5));
        Assert.Equal("Travellers caught in the weather: A storm rolls in", roll!.Text);
    }

    private void Write(string name, string text)
    {
        var folder = Path.Combine(_temp.Path, "tables");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        // Asked before writing, because afterwards the file is there in any case.
        var existed = File.Exists(path);
        File.WriteAllText(path, text);
        if (existed)
        {
            // a rewrite within the file system's time resolution must still look changed
            File.SetLastWriteTimeUtc(path, File.GetLastWriteTimeUtc(path).AddSeconds(2));
        }
    }

    private TableCatalog Catalog() => TableCatalog.ForDataFolder(_temp.Path);

    /// <summary>
    /// The least a built-in table needs for search and lookup: one entry, picked without drawing
    /// from the random source.
    /// </summary>
    private sealed class BuiltInStub(string name) : ITable
    {
        public string Name => name;

        public string Origin => "Built-in";

        public bool IsBuiltIn => true;

        public IReadOnlyList<TableEntry> Entries { get; } = [new TableEntry("x", 1)];

        public int TotalWeight => 1;

        public TablePick Roll(Vorrant.Services.IRandomSource random) => new(0, null, "x");
    }
}
