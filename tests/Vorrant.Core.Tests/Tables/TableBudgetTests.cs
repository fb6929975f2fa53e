/*
 * Feeds the catalog Markdown built to be costly: long chains, loops, a fan-out and very long
 * texts. Each test writes a file into the tables folder below a temporary data folder, loads it
 * through TableCatalog.ForDataFolder, and then compares either the problems found at load or the
 * text and notices of one roll. The last test places things that are not regular files beside a
 * good table. Files must be written before the catalog is made, since none of these tests
 * refreshes it.
 */
using System.Text;
using Vorrant.Engine.Tests.Support;
using Vorrant.Tables;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Tables;

/// <summary>
/// What the player's tables may cost: a load looks at the references once, whatever their shape, and a roll
/// stops at its budget of references and characters and says so; files that are no files are never opened.
/// </summary>
public sealed class TableBudgetTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private string TablesFolder => Path.Combine(_temp.Path, TableCatalog.FolderName);

    /// <summary>Tables L1 to L9, each entry rolling ten of the next: a billion leaves if every one were followed.</summary>
    public static string FanOut() =>
        string.Concat(Enumerable.Range(1, 8).Select(i => $"# L{i}\n- {string.Concat(Enumerable.Repeat($"[[L{i + 1}]]", 10))}\n")) + "# L9\n- x\n";

    /// <summary>Tables T0 to T10000, each rolling the next.</summary>
    public static string Chain(int count = 10_001) =>
        string.Concat(Enumerable.Range(0, count - 1).Select(i => $"# T{i}\n- [[T{i + 1}]]\n")) + $"# T{count - 1}\n- end\n";

    public static TheoryData<string, string, string[]> Shapes => new()
    {
        { "a chain of 10,001", Chain(), ["line 1: Its references go more than 8 tables deep"] },
        { "the fan-out", FanOut(), ["line 1: Its references go more than 8 tables deep"] },
        { "a chain of exactly 8", Chain(8), [] },
        { "a chain of 9", Chain(9), ["line 1: Its references go more than 8 tables deep"] },
        { "a diamond", "# A\n- [[B]] [[C]]\n# B\n- [[D]]\n# C\n- [[D]]\n# D\n- d\n", [] },
        {
            "a loop entered from outside", "# In\n- [[A]]\n# A\n- [[B]]\n# B\n- [[C]] [[A]]\n# C\n- [[A]]\n",
            ["line 3: Its references can come back to it (A → B → A)"]
        },
        {
            "two loops and a self-loop", "# A\n- [[B]]\n# B\n- [[A]]\n# C\n- [[D]]\n# D\n- [[C]]\n# E\n- [[E]]\n",
            ["line 1: Its references can come back to it (A → B → A)", "line 5: Its references can come back to it (C → D → C)", "line 9: Its references can come back to it (E → E)"]
        },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Load_FindsLoopsAndDepthOnceOverTheGraph_ToldAtTheTableAReaderStartsFrom(string shape, string markdown, string[] expected)
    {
        Write("shape.md", markdown);

        var catalog = TableCatalog.ForDataFolder(_temp.Path);

        // The counts are compared first, with all the problems in the message, so the loop below
        // can index both lists.
        Assert.True(expected.Length == catalog.Problems.Count, shape + ": " + string.Join(" / ", catalog.Problems));
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.StartsWith("shape.md, " + expected[i], catalog.Problems[i].ToString(), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Each row holds a name, the Markdown, the table to roll, the expected text length, or -1 to
    /// leave it unchecked, and the start of the expected notice, or null for none. The length 1,007
    /// is 1,000 rolled ones plus the seven characters of the [[1d1]] left over. The emoji row has 1
    /// + 2 × 50,000 = 100,001 characters, so a cut at 100,000 would split the last pair and one
    /// more character goes.
    /// </summary>
    public static TheoryData<string, string, string, int, string?> Rolls => new()
    {
        // 1,000 dice references are all rolled; the 1,001st stays as written
        { "1,000 references", "# A\n- " + Repeat("[[1d1]]", 1_000) + "\n", "A", 1_000, null },
        { "1,001 references", "# A\n- " + Repeat("[[1d1]]", 1_001) + "\n", "A", 1_007, "Stopped after 1,000 references" },
        { "the fan-out", FanOut(), "L1", -1, "Stopped after 1,000 references" },
        { "two halves past the cap", "# A\n- [[B]][[B]]\n# B\n- " + new string('x', 60_000) + "\n", "A", 100_000, "Stopped at 100,000 characters" },
        { "exactly the cap", "# A\n- [[B]][[B]]\n# B\n- " + new string('x', 50_000) + "\n", "A", 100_000, null },
        // the cut falls between the halves of an emoji: the whole emoji goes
        { "a cut inside a pair", "# A\n- a" + Repeat("\U0001F600", 50_000) + "\n", "A", 99_999, "Stopped at 100,000 characters" },
    };

    [Theory]
    [MemberData(nameof(Rolls))]
    public void Roll_StopsAtItsBudget_AndSaysSoOnTheCard(string shape, string markdown, string table, int length, string? notice)
    {
        Write("roll.md", markdown);
        var catalog = TableCatalog.ForDataFolder(_temp.Path);

        var roll = catalog.Roll(table, new ScriptedRandom())!;

        if (length >= 0)
        {
            Assert.True(length == roll.Text.Length, $"{shape}: {roll.Text.Length} characters");
        }

        Assert.True(roll.Text.Length <= TableCatalog.MaxCharacters);
        // A high surrogate at the end would be half an emoji, left by a cut through the pair.
        Assert.False(char.IsHighSurrogate(roll.Text[^1]));
        if (notice is null)
        {
            Assert.Empty(roll.Notices);
        }
        else
        {
            // One match is enough, because the fan-out also gets a notice about its depth.
            Assert.Contains(roll.Notices, n => n.StartsWith(notice, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Roll_OfTheFanOut_RollsNoMoreThanTheBudget()
    {
        Write("roll.md", FanOut());
        var random = new ScriptedRandom();

        var roll = TableCatalog.ForDataFolder(_temp.Path).Roll("L1", random)!;

        // one draw for L1 and at most one for each reference taken
        Assert.InRange(random.Calls.Count, 2, 1 + TableCatalog.MaxReferences);
        // The fan-out meets both limits, depth at L9 and the number of references, and each is
        // told once however many references run into it.
        Assert.Equal(2, roll.Notices.Count);
        Assert.Contains(roll.Notices, n => n.Contains("deeper than 8", StringComparison.Ordinal));
    }

    /// <summary>
    /// Reading a fifo that has no writer blocks, and /dev/zero never ends, so a load that opened
    /// either might not return.
    /// </summary>
    public static TheoryData<string> NotFiles => ["a fifo", "a link to /dev/zero", "a folder"];

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void Load_AnEntryNamedLikeATableFileThatIsNoFile_IsNeverOpened(string kind)
    {
        Write("good.md", "# Road\n- Quiet\n");
        DamagedFiles.Make(Path.Combine(TablesFolder, "x.md"), kind, "");

        var catalog = NonRegularFiles.Within(() => TableCatalog.ForDataFolder(_temp.Path));

        Assert.Equal(["Road"], catalog.OwnTables.Select(t => t.Name));
        // For a folder only the table list is checked, not whether a problem is told.
        if (kind != "a folder")
        {
            Assert.StartsWith("x.md: The file is not read: it is not a regular file", Assert.Single(catalog.Problems).ToString(), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Inserts the text the given number of times in one call, into a builder sized for the whole
    /// result.
    /// </summary>
    private static string Repeat(string text, int times) => new StringBuilder(text.Length * times).Insert(0, text, times).ToString();

    private void Write(string name, string text)
    {
        Directory.CreateDirectory(TablesFolder);
        File.WriteAllText(Path.Combine(TablesFolder, name), text);
    }
}
