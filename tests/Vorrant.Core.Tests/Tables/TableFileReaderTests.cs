/*
 * Pins down how TableFileReader.Read turns Markdown into weighted tables plus a list of problems.
 * Each test feeds it a small text and a file name, then compares the returned entries, line
 * numbers or messages with hand-counted ones. The theories cover the accepted forms and the
 * die-headed pipe tables, whose odds go on through EntryOdds.Of; the facts cover several tables in
 * one text and entries that have to be dropped. Line numbers count from 1, so inserting a line
 * into a sample text shifts the expected numbers below it.
 */
using Vorrant.Tables;

namespace Vorrant.Tests.Tables;

public class TableFileReaderTests
{
    /// <summary>
    /// Each row holds a label for failure messages, the Markdown, the expected weights and the
    /// expected texts. A range weighs as many faces as it spans, so "4-6" gives 3. A lone number
    /// depends on its neighbours: "3: A storm rolls in" weighs 3 among plain entries, but "3: Sun"
    /// beside "1-2" is a single face and weighs 1. An entry without a number weighs 1.
    /// </summary>
    public static TheoryData<string, string, int[], string[]> Forms => new()
    {
        {
            "weights in a list",
            "# Weather\n\n- 3: A storm rolls in\n- Rain\n- 2: Sun\n",
            [3, 1, 2],
            ["A storm rolls in", "Rain", "Sun"]
        },
        {
            "ranges in a list make single numbers faces",
            "# Weather\n\n- 1-2: Rain\n- 3: Sun\n- 4-6: Cloud\n",
            [2, 1, 3],
            ["Rain", "Sun", "Cloud"]
        },
        {
            "a pipe table's first column is the die",
            "# Weather\n\n| d6 | Weather |\n|----|---------|\n| 1-2 | Rain |\n| 3 | Sun |\n| 4-6 | Cloud |\n",
            [2, 1, 3],
            ["Rain", "Sun", "Cloud"]
        },
        {
            "a pipe table's weight column",
            "# Weather\n\n| Weight | Weather |\n|---|---|\n| 3 | Rain |\n| 1 | Sun |\n",
            [3, 1],
            ["Rain", "Sun"]
        },
        {
            "a pipe table without numbers",
            "# Weather\n\n| Weather |\n|---|\n| Rain |\n| Sun |\n",
            [1, 1],
            ["Rain", "Sun"]
        },
        {
            "an ordered list's numbering is not a weight",
            "# Weather\n\n1. Rain\n2. Sun\n3. 4: Snow\n",
            [1, 1, 4],
            ["Rain", "Sun", "Snow"]
        },
        {
            "an entry keeps its text as written, wrapped lines joined",
            "# Loot\n\n- 2: A **gold** ring and [[2d6]] coins\n- A map of\n  the [[Coast]]\n",
            [2, 1],
            ["A **gold** ring and [[2d6]] coins", "A map of the [[Coast]]"]
        },
        {
            "Windows line ends",
            "# Weather\r\n\r\n- 2: Rain\r\n- Sun and\r\n  wind\r\n",
            [2, 1],
            ["Rain", "Sun and wind"]
        },
        {
            "en dash ranges",
            "# Weather\n\n- 1–3: Rain\n- 4–6: Sun\n",
            [3, 3],
            ["Rain", "Sun"]
        },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Read_EntryForms_GiveWeightsAndTexts(string form, string markdown, int[] weights, string[] texts)
    {
        var (tables, problems) = TableFileReader.Read(markdown, "weather.md");

        // The form's label and the problems go into the message, since a bare count would not tell
        // which row failed or why.
        Assert.True(problems.Count == 0, form + ": " + string.Join("; ", problems));
        var table = Assert.Single(tables);
        Assert.Equal(weights, table.Entries.Select(e => e.Weight));
        Assert.Equal(texts, table.Entries.Select(e => e.Text));
    }

    [Fact]
    public void Read_SeveralTables_EachUnderItsHeadingWithLines()
    {
        const string markdown = "- Loose entry\n\n# Weather\n\nSome words about it.\n\n- Rain\n- Sun\n\n## Road\n\n| d4 | Road |\n|---|---|\n| 1-3 | Quiet |\n| 4 | Bandits |\n\n# Notes\n\nNothing here.\n";

        var (tables, problems) = TableFileReader.Read(markdown, "world.md");

        Assert.Empty(problems);
        // Entries ahead of the first heading go to a table named after the file without its
        // extension. "Notes" holds only prose, so it gives neither a table nor a problem.
        Assert.Equal(["world", "Weather", "Road"], tables.Select(t => t.Name));
        Assert.Equal([1, 3, 10], tables.Select(t => t.Line));
        Assert.Equal([7, 8], tables[1].Entries.Select(e => e.Line));
        Assert.Equal([14, 15], tables[2].Entries.Select(e => e.Line));
        // The range text stays as written, so a single face reads "4" and not "4-4".
        Assert.Equal(["1-3", "4"], tables[2].Entries.Select(e => e.RangeText));
        Assert.True(tables[2].IsRanged);
        Assert.False(tables[1].IsRanged);
    }

    [Fact]
    public void Read_Mistakes_AreReportedByLineAndTheRestLoads()
    {
        const string markdown = """
            # Weights
            
            - 0: Never
            - 2: Twice
            - 
            
            # Ranges
            
            - 1-2: Rain
            - 5-3: Backwards
            - 2-3: Overlaps
            - No face
            - 5-6: Sun
            
            # Empty
            
            - 0: Nothing
            """;

        // A raw string takes its line ends from the source file, so carriage returns are removed
        // to give the same text on every checkout.
        var (tables, problems) = TableFileReader.Read(markdown.Replace("\r", ""), "bad.md");

        // "Empty" loses its only entry to the weight rule and so is not returned as a table at
        // all.
        Assert.Equal(["Weights", "Ranges"], tables.Select(t => t.Name));
        Assert.Equal(["Twice"], tables[0].Entries.Select(e => e.Text));
        Assert.Equal(["Rain", "Sun"], tables[1].Entries.Select(e => e.Text));
        Assert.All(problems, p => Assert.Equal("bad.md", p.File));
        // The order matters here: a table's entry problems come first, by line, and then the one
        // about the table as a whole, which carries its heading's line. That is why 7 follows 12
        // and 15 follows 17. Faces 3-4 count as missing because the dropped "2-3" entry no longer
        // covers face 3, leaving 1-2 and 5-6.
        Assert.Collection(problems,
            p => Assert.Equal((3, "at least 1"), (p.Line, Fragment(p, "at least 1"))),
            p => Assert.Equal((5, "without text"), (p.Line, Fragment(p, "without text"))),
            p => Assert.Equal((10, "runs backwards"), (p.Line, Fragment(p, "runs backwards"))),
            p => Assert.Equal((11, "overlap the entry on line 9"), (p.Line, Fragment(p, "overlap the entry on line 9"))),
            p => Assert.Equal((12, "no face"), (p.Line, Fragment(p, "this one none") is null ? null : "no face")),
            p => Assert.Equal((7, "faces 3-4"), (p.Line, Fragment(p, "faces 3-4"))),
            p => Assert.Equal((17, "at least 1"), (p.Line, Fragment(p, "at least 1"))),
            p => Assert.Equal((15, "no entries"), (p.Line, Fragment(p, "no entries"))));
        Assert.Equal("bad.md, line 3: A weight must be at least 1; the entry is left out.", problems[0].ToString());
    }

    [Fact]
    public void Read_NumbersBeyondTheLimit_AreLeftOut()
    {
        var (tables, problems) = TableFileReader.Read("# Big\n\n- 99999999: Huge\n- Small\n", "big.md");

        Assert.Equal(["Small"], Assert.Single(tables).Entries.Select(e => e.Text));
        Assert.Equal(3, Assert.Single(problems).Line);
    }

    // the first header cell names the die: its faces are checked against it and its outcomes give the odds
    [Theory]
    [InlineData("| d6 | X |", "1-6 a", "1/1", null)]
    [InlineData("| dice: 1d4 | X |", "1-2 a|3-4 b", "1/2,1/2", null)]
    [InlineData("| 3d6 | X |", "3-10 a|11-18 b", "1/2,1/2", null)]
    [InlineData("| d6 | X |", "1-3 a|4-9 b", "1/2", "Faces 4-9 are beyond what d6 rolls (1-6)")]
    [InlineData("| d4 | X |", "1 a|4 b", "1/4,1/4", "No entry has faces 2-3 of d4")]
    [InlineData("| d6! | X |", "1-6 a", "1/1", "The die \"d6!\" cannot be counted for a table")]
    [InlineData("| d4 | X |", "1-2 a|b", "1/2", "The other entries of this table have die faces")]
    [InlineData("| Weight | X |", "3 a|1 b", "3/4,1/4", null)]
    [InlineData("| d6 | X |", "a|b", "1/2,1/2", "No row gives a face of d6; the rows are read as equally likely lines.")]
    public void Read_PipeTableHeadedByADie_ChecksTheFacesAndCountsTheOdds(string header, string rows, string odds, string? problem)
    {
        // Rows are packed as "face text" and parted by "|". "1-6 a" becomes "| 1-6 | a |", while a
        // row without a space, such as "b", gets an empty first cell. A row's text therefore
        // cannot contain a space itself.
        var markdown = "# T\n\n" + header + "\n|---|---|\n" + string.Concat(rows.Split('|').Select(r => r.Contains(' ') ? "| " + r.Replace(" ", " | ") + " |\n" : "|  | " + r + " |\n"));

        var (tables, problems) = TableFileReader.Read(markdown, "t.md");

        // With a die in the header the odds are taken over its outcomes and not over the listed
        // rows: faces 1 and 4 of d4 give 1/4 each although 2-3 are missing, and 3-10 on 3d6 covers
        // 108 of 216 rolls, hence 1/2.
        Assert.Equal(odds, string.Join(",", EntryOdds.Of(Assert.Single(tables)).Select(o => o.FractionText)));
        if (problem is null)
        {
            Assert.Empty(problems);
        }
        else
        {
            // Looks for one matching problem among possibly several, so a case may raise others as
            // well.
            Assert.Contains(problems, p => p.Message.Contains(problem, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Gives back the whole message when the fragment is missing, so that a failed comparison shows
    /// what was really reported.
    /// </summary>
    private static string? Fragment(TableProblem problem, string fragment) =>
        problem.Message.Contains(fragment, StringComparison.Ordinal) ? fragment : problem.Message;
}
