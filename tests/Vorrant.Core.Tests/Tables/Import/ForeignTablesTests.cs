/*
 * Reads roll tables written in other formats and checks what comes out: names, dice, faces, odds,
 * entry texts and the problems reported. Many of the tests take a fixture file through Read, and
 * EntryOdds.Of turns the tables found into fractions; others give short texts to the readers, the
 * link converter or the key parser. Faults come back as problems with line numbers beside the
 * tables, not as exceptions. The last tests compare Markdown read whole with the same text read in
 * pieces.
 */
using Vorrant.Tables;
using Vorrant.Tables.Import;

namespace Vorrant.Tests.Tables.Import;

public class ForeignTablesTests
{
    /// <summary>
    /// Fixtures are read from beside the built test assembly, so a new one must be copied to the
    /// output folder to be found.
    /// </summary>
    internal static string Fixture(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Tables", "Fixtures", name));

    /// <summary>
    /// The name is handed on with the text because each problem carries it as its File.
    /// </summary>
    private static (List<OwnTable> Tables, List<TableProblem> Problems) Read(string name) => ForeignTables.Read(Fixture(name), name);

    // each fixture's tables: name, die, and every entry's faces and exact chance in table order
    [Theory]
    [InlineData("lookup.md", "encounters", "1d20", "1-2 1/10|3 1/20|4-10 7/20|13-14 1/10|15-20 3/10")]
    [InlineData("lookup.md", "beasts", "d6", "1-3 1/2|4-6 1/2")]
    [InlineData("lookup.md", "weather", null, " 1/3| 1/3| 1/3")]
    [InlineData("lookup.md", "Loot", null, " 1/2| 1/2")]
    [InlineData("lookup.md", "Loot 2", "1d4", "1-2 1/2|3 1/4|4 1/4")]
    [InlineData("dtables.txt", "The place is occupied by...", "d12", "1 1/12|2 1/12|3-4 1/6|5 1/12|6 1/12|7 1/12|8-10 1/4|11 1/12|12 1/12")]
    [InlineData("dtables.txt", "Weather", "d6", "1 1/6|2 1/6|3 1/6|4 1/6|5 1/6")]
    [InlineData("rolltables.json", "Encounter", "1d10", "1-4 2/5|5-8 2/5|9-10 1/5")]
    [InlineData("rolltables.json", "Treasure", "1d6", "1-2 1/3|3-4 1/3|5-6 1/3")]
    [InlineData("rolltables.json", "Mood", null, " 2/7| 1/7| 4/7")]
    [InlineData("rolltables.json", "Colour", null, " 1/4| 1/4| 1/4| 1/4")]
    [InlineData("rolltables.json", "Broken", "1d4", "3-4 1/2")]
    [InlineData("oracles.json", "Action", "1d100", "1-50 1/2|51-99 49/100")]
    [InlineData("oracles.json", "Theme", "1d6", "1-3 1/2|4-6 1/2")]
    [InlineData("oracles.json", "Planets Theme", "1d4", "1-2 1/2|3-4 1/2")]
    public void Read_Fixture_GivesEachTableItsDieAndExactOdds(string file, string table, string? die, string entries)
    {
        var found = Read(file).Tables.Single(t => t.Name == table);

        Assert.Equal(die, found.Die?.Text);
        // An entry without faces has an empty RangeText, which leaves the leading space in " 1/3".
        // The odds are shares of the die and not of the entries: encounters leaves faces 11-12
        // open, so its fractions come to 18/20.
        Assert.Equal(entries, string.Join("|", found.Entries.Zip(EntryOdds.Of(found), (e, o) => e.RangeText + " " + o.FractionText)));
    }

    // the odd cases of each fixture come out as problems at the source's own lines
    [Theory]
    [InlineData("lookup.md", 3, "No entry has faces 11-12 of 1d20")]
    [InlineData("lookup.md", 17, "Face 9 is beyond what d6 rolls (1-6)")]
    [InlineData("dtables.txt", 13, "Face 13 is beyond what d12 rolls (1-12)")]
    [InlineData("dtables.txt", 15, "No entry has face 6 of d6")]
    [InlineData("dtables.txt", 22, "No entry has faces 20-22 of 1d22")]
    [InlineData("dtables.txt", 28, "overlap the entry on line 27")]
    [InlineData("dtables.txt", 42, "overlap the entry on line 41")]
    [InlineData("dtables.txt", 44, "overlap the entry on line 43")]
    [InlineData("dtables.txt", 46, "A line outside any table is left out")]
    [InlineData("rolltables.json", 7, "The weight 3 differs from the range 5-8; the range is used.")]
    [InlineData("rolltables.json", 18, "weights add up to 7")]
    [InlineData("rolltables.json", 29, "No entry has faces 1-2 of 1d4")]
    [InlineData("rolltables.json", 33, "The range is not two whole numbers")]
    [InlineData("oracles.json", 7, "No entry has face 100 of 1d100")]
    [InlineData("oracles.json", 15, "A row without min and max is left out: \"Roll twice\".")]
    [InlineData("oracles.json", 25, "The link to \"Descriptor\" names a table not in this file; it stays text.")]
    public void Read_Fixture_ListsEachOddCaseByFileAndLine(string file, int line, string message)
    {
        var problems = Read(file).Problems;

        // Only part of the message has to match, and the list may hold other problems, so a row
        // does not show that its problem is the only one.
        Assert.Contains(problems, p => p.File == file && p.Line == line && p.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Read_WrongDie_KeepsTheHeadersDieAndTheRealOdds()
    {
        // a 1d22 table with faces 5, 18 and 19 twice: the repeats are left out, 20-22 find nothing
        var rumours = Read("dtables.txt").Tables.Single(t => t.Name == "Rumours");

        Assert.Equal("1d22", rumours.Die!.Text);
        // Faces 1 to 19 keep one entry each at 1/22, and the three faces left over make the miss
        // 3/22, so together they fill the die.
        Assert.Equal(19, rumours.Entries.Count);
        Assert.All(EntryOdds.Of(rumours), o => Assert.Equal("1/22", o.FractionText));
        Assert.Equal("3/22", EntryOdds.OfMiss(rumours)!.FractionText);
    }

    /// <summary>
    /// The entry number counts from 0. A link to a table of the same file becomes [[name]] and dice
    /// become {1d6}, while a link to a table not found there is left as plain words, as with
    /// Descriptor.
    /// </summary>
    [Theory]
    [InlineData("lookup.md", "encounters", 1, "A lone [[beasts]]")]
    [InlineData("lookup.md", "encounters", 3, "Ruins, see the old maps")]
    [InlineData("lookup.md", "encounters", 4, "Weather: [[weather]]")]
    [InlineData("dtables.txt", "The place is occupied by...", 2, "goblins, {1d6} of them")]
    [InlineData("rolltables.json", "Encounter", 1, "Orcs & trolls")]
    [InlineData("rolltables.json", "Encounter", 2, "[[Treasure]]")]
    [InlineData("rolltables.json", "Treasure", 2, "A map to [[Encounter]]")]
    [InlineData("oracles.json", "Action", 1, "Retreat, then roll [[Theme]]")]
    [InlineData("oracles.json", "Theme", 1, "Fear of Descriptor")]
    public void Read_Fixture_TurnsEachFormatsLinksIntoOurReferences(string file, string table, int entry, string text) =>
        Assert.Equal(text, Read(file).Tables.Single(t => t.Name == table).Entries[entry].Text);

    /// <summary>
    /// Only a closed dice: span whose content is understood is turned: a block id link becomes
    /// [[id]] and dice go into braces, while "lots" stays as written, backticks included. Links
    /// outside such a span lose their brackets, so in the last row [[y|z]] leaves its alias z, but
    /// the span with [[N^t]] gives [[t]].
    /// </summary>
    [Theory]
    [InlineData("`dice: [[Note^id]]` or `dice: [[Note#^id]]`", "[[id]] or [[id]]")]
    [InlineData("`dice: [[Other]]`", "[[Other]]")]
    [InlineData("`dice: 2d6+1` gold", "{2d6+1} gold")]
    [InlineData("`dice: lots` gold", "`dice: lots` gold")]
    [InlineData("see [[Note]] and [[Note|this]]", "see Note and this")]
    [InlineData("`dice: [[Note^id|alias]]`", "[[id]]")]
    [InlineData("`dice:` then `dice: 1d4`", "`dice:` then {1d4}")]
    [InlineData("`dice:   ` stays", "`dice:   ` stays")]
    [InlineData("`dice: 2d6 never closed", "`dice: 2d6 never closed")]
    [InlineData("`dice: [[a|]]`", "`dice: [[a|]]`")]
    [InlineData("[[x]] `dice: 1d6` [[y|z]] `dice: [[N^t]]`!", "x {1d6} z [[t]]!")]
    public void Entry_LookupNotation_BecomesOurs(string text, string expected) =>
        Assert.Equal(expected, LookupMarkdownReader.Entry(text));

    /// <summary>
    /// Lines count from 1, and 0 marks a problem of the file as a whole. In the table named Odd, 6
    /// faces cannot be split evenly over 4 results.
    /// </summary>
    [Theory]
    [InlineData("t.json", "{ \"name\": ", 1, "The file is not JSON that can be read")]
    [InlineData("t.json", "{\n  \"tables\": 3\n}", 1, "holds no roll tables")]
    [InlineData("t.json", "[\n  { \"name\": \"Empty\", \"results\": [] }\n]", 2, "has no results; it is left out")]
    [InlineData("t.json", "{ \"name\": \"Odd\", \"formula\": \"1d6\", \"results\": [\"a\", \"b\", \"c\", \"d\"] }", 1, "does not share out evenly among 4 results")]
    [InlineData("t.json", "{ \"name\": \"X\", \"formula\": \"lots\", \"results\": [\"a\"] }", 1, "The formula \"lots\" is not dice")]
    [InlineData("t.txt", "Just a note\n\nwith no tables", 0, "No table was found")]
    [InlineData("t.md", "# Heading\n\n^orphan\n", 3, "A block id that follows no table names nothing.")]
    public void Read_FaultyFile_SaysWhatAndWhereAndKeepsTheRest(string file, string text, int line, string message)
    {
        var (_, problems) = ForeignTables.Read(text, file);

        Assert.Contains(problems, p => p.Line == line && p.Message.Contains(message, StringComparison.Ordinal));
    }

    /// <summary>
    /// Starting with dice does not by itself make a line a header: 2d6 goblins is the third entry
    /// of Weather, while d4 Next, after the two entries of a d2, starts a table of its own. In the
    /// d% table 00 reads as 100, so 51-00 is a range.
    /// </summary>
    [Theory]
    [InlineData("d6 Weather\nrain\nsun\n2d6 goblins\n", "Weather", 3)]
    [InlineData("d2 Coin\nheads\ntails\nd4 Next\na\nb\nc\nd\n", "Next", 4)]
    [InlineData("1d4: Colours\n1. red\n2. blue\n3. green\n4. gold\n", "Colours", 4)]
    [InlineData("d%  Big\n01-50 low\n51-00 high\n", "Big", 2)]
    public void Read_PlainText_TellsHeadersFromEntries(string text, string table, int entries)
    {
        var (tables, _) = ForeignTables.Read(text, "t.txt");

        Assert.Equal(entries, tables.Single(t => t.Name == table).Entries.Count);
    }

    [Fact]
    public void Read_OurOwnMarkdown_IsLeftToOurReader()
    {
        // Null means that the text is not foreign. Both names end in .md, so the content decides:
        // the header cell with dice: marks the second one as foreign.
        Assert.Null(ForeignTables.Parse("# Weather\n\n- Rain\n- Sun\n", "weather.md"));
        Assert.NotNull(ForeignTables.Parse("| dice: d4 | X |\n|---|---|\n| 1-4 | a |\n", "w.md"));
    }

    // a key is faces or a range, any dash, lists of them joined where they touch; anything else is no key
    [Theory]
    [InlineData("3", 20, "3-3")]
    [InlineData("1-2", 20, "1-2")]
    [InlineData("01 – 50", 100, "1-50")]
    [InlineData("13,14", 20, "13-14")]
    [InlineData("1, 3,4", 20, "1-1|3-4")]
    [InlineData("96-00", 100, "96-100")]
    [InlineData("00", 20, "0-0")]
    [InlineData("1-", 20, null)]
    [InlineData("1 2", 20, null)]
    [InlineData("1,,2", 20, null)]
    [InlineData("", 20, null)]
    [InlineData("12345678", 20, null)]
    [InlineData("٣", 20, null)]
    [InlineData("a-3", 20, null)]
    public void FaceKeys_Parse_ReadsTheKeysPlayersWrite(string key, int dieMax, string? expected) =>
        Assert.Equal(expected, FaceKeys.Parse(key, dieMax) is { } faces ? string.Join("|", faces.Select(f => f.Low + "-" + f.High)) : null);

    // a large file is read in pieces cut at its headings, and must read exactly as it does whole
    [Theory]
    [InlineData("")]
    [InlineData("|\n")]
    [InlineData("\r\n")]
    public void LookupMarkdown_ReadInPieces_ReadsAsTheWholeFile(string shape)
    {
        // The shape names a variant: "\r\n" changes the line ends, and "|\n" adds a list, an empty
        // heading and a numbered line at the end.
        var newline = shape == "\r\n" ? "\r\n" : "\n";
        // Line ends are first brought to \n, so the fixture's own do not matter. In Markdown
        // neither #not-a-heading, which lacks the space, nor a line with seven signs is a heading,
        // so cutting at a bare # is put to the test here.
        var text = string.Join(newline, Fixture("lookup.md").Replace("\r\n", "\n").Split('\n'))
            + newline + "^stray" + newline + newline + "#not-a-heading" + newline + "####### seven" + newline
            + "# Last" + newline + newline + "| dice: d4 | R |" + newline + "|---|---|" + newline + "| 1-4 | `dice: 1d6` |" + newline
            + (shape == "|\n" ? "- after" + newline + "# " + newline + "1. one" + newline : "");

        // Without several pieces, the comparison would only hold the whole text against itself.
        Assert.True(LookupMarkdownReader.Sections(text, 1).Count() > 3);
        AssertSameRead(text);
    }

    // a fence or a line of HTML could hold a "#" line that is no heading, so such a file is read whole
    [Theory]
    [InlineData("```\n# inside\n```\n")]
    [InlineData("~~~\n# inside\n~~~\n")]
    [InlineData("<!--\n# inside\n-->\n")]
    [InlineData("- <div>\n# inside\n</div>\n")]
    public void LookupMarkdown_WithFenceOrHtml_IsOnePiece(string block)
    {
        // The # After line is a true heading outside the block, so a single piece shows that the
        // block stops the cutting for the whole text.
        var text = Fixture("lookup.md").Replace("\r\n", "\n") + "\n" + block + "\n# After\n\n- one\n";

        Assert.Single(LookupMarkdownReader.Sections(text, 1));
        AssertSameRead(text);
    }

    private static void AssertSameRead(string text)
    {
        // The last argument governs the cutting: int.MaxValue keeps the text whole, and 1 asks for
        // pieces even in a short one.
        var whole = LookupMarkdownReader.Read(text, "file.md", int.MaxValue);
        var pieces = LookupMarkdownReader.Read(text, "file.md", 1);

        Assert.Equal(Describe(whole), Describe(pieces));
    }

    /// <summary>
    /// Tables and problems are written in order with their lines, so a piece that counted lines
    /// from its own start, or came back out of turn, would show up as a difference. Entries appear
    /// through their own ToString.
    /// </summary>
    private static string Describe(ForeignTableFile file) => string.Join("\n",
        file.Tables.Select(t => t.Name + "@" + t.Line + " " + t.Die + ": " + string.Join("; ", t.Entries))
            .Concat(file.Problems.Select(p => p.Line + ": " + p.Message)));
}
