/*
 * Checks what the registry's import does with .quendle files that are awkward rather than
 * ordinary. The tests build a file in a temporary folder, either from the shared JSON head plus
 * hand-written cards or as something that is no regular file, and pass its path to the registry.
 * They then read back the stored journal, or compare snapshots of the data folder taken before and
 * after where the import has to fail. The folder is made anew for each test case and removed by
 * Dispose.
 */
using Vorrant.Data;
using System.Text;
using Vorrant.Engine.Tests.Support;
using Vorrant.Journals;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Journals;

/// <summary>Imports of .quendle files that are no plain journal: no regular file, half characters, cards past the cap, a cancel.</summary>
public sealed class JournalImportTests : IDisposable
{
    /// <summary>
    /// Ends inside the open blocks array, so whoever uses it must append the cards and the closing
    /// "]}". NAME is swapped for the journal's name as raw JSON text, which lets a test put an
    /// escape there.
    /// </summary>
    private const string Head = "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"NAME\", \"settings\": {\"storyMode\": true}, \"blocks\": [";

    private readonly TempFolder _home = new();

    public void Dispose() => _home.Dispose();

    /// <summary>
    /// A subfolder, so the incoming file lies beside the data and does not show up in its
    /// snapshots.
    /// </summary>
    private string DataFolder => _home.File("data");

    public static TheoryData<string, string> NoFiles => new()
    {
        { "a fifo", "it is not a regular file" },
        { "a link to /dev/zero", "it is not a regular file" },
        { "a folder", "it is a folder, not a file" },
        { "too large", "it is far larger than any journal" },
    };

    [Theory]
    [MemberData(nameof(NoFiles))]
    public void Import_OfWhatIsNoRegularFileWithinTheLimit_IsRefusedAtOnce_WithoutReadingIt(string kind, string reason)
    {
        var registry = new JournalRegistry(DataFolder);
        var file = _home.File("incoming.quendle");
        Support.DamagedFiles.Make(file, kind, "", Vorrant.Journals.JournalExchange.MaxFileBytes);
        var before = JournalFiles.Snapshot(DataFolder);

        // Opening a fifo that has no writer blocks, and /dev/zero never ends, so an import that
        // read before checking would hang here.
        var error = NonRegularFiles.Within(() => Assert.Throws<JournalException>(() => registry.Import(file)));

        Assert.StartsWith($"The file incoming.quendle was not imported: {reason}", error.Message, StringComparison.Ordinal);
        Assert.EndsWith("Nothing was changed.", error.Message, StringComparison.Ordinal);
        Assert.Equal(before, JournalFiles.Snapshot(DataFolder));
    }

    /// <summary>
    /// The doubled backslash leaves the escape itself in the JSON, to be decoded by the import. A
    /// lone half becomes one U+FFFD, two halves that belong together become one character, and each
    /// of the three bad bytes gets its own U+FFFD.
    /// </summary>
    public static TheoryData<string, byte[], string, string> Cleaned => new()
    {
        { "an escaped half in the name", Journal("Half \\ud800 name", "\"a\""), "Half \uFFFD name", "a" },
        { "an escaped half in a card", Journal("X", "\"left \\udc00 right\""), "X", "left \uFFFD right" },
        { "a pair split by the escape", Journal("X", "\"\\ud83d\\ude00 ok\""), "X", "\U0001F600 ok" },
        { "bytes that are no UTF-8 in a card", Bytes(Head.Replace("NAME", "X", StringComparison.Ordinal), [.. "{\"order\": 1, \"type\": \"Player\", \"text\": \"a"u8, 0xED, 0xA0, 0x80, .. "b\"}]}"u8]), "X", "a\uFFFD\uFFFD\uFFFDb" },
    };

    [Theory]
    [MemberData(nameof(Cleaned))]
    public void Import_HalfCharacters_AreCleanedAsTypedTextIs(string what, byte[] file, string name, string text)
    {
        var path = _home.File("incoming.quendle");
        File.WriteAllBytes(path, file);

        var entry = new JournalRegistry(DataFolder).Import(path);

        Assert.True(name == entry.Name, what);
        Assert.Equal([new JournalBlock(BlockKind.Player, text)], JournalFiles.Cards(entry.Path));
    }

    /// <summary>
    /// The cap itself still fits: 100,000 is kept whole, 100,001 loses one.
    /// </summary>
    [Theory]
    [InlineData(100_000, 100_000, false)]
    [InlineData(100_001, 100_000, true)]
    [InlineData(5_000_000, 100_000, true)]
    public void Import_ACardPastTheCap_IsCutThere_AndTheResultSaysWhichCard(int length, int kept, bool cut)
    {
        var path = _home.File("long.quendle");
        File.WriteAllText(path, Head.Replace("NAME", "Long", StringComparison.Ordinal)
            + "{\"order\": 1, \"type\": \"Player\", \"text\": \"short\"}, {\"order\": 2, \"type\": \"GM\", \"text\": \"" + new string('x', length) + "\"}]}");

        var (entry, cutCards) = new JournalRegistry(DataFolder).Import(path, null, null, CancellationToken.None);

        Assert.Equal(cut ? [2] : [], cutCards);
        var cards = JournalFiles.Cards(entry.Path);
        Assert.Equal("short", cards[0].Text);
        Assert.Equal(kept, cards[1].Text.Length);
    }

    /// <summary>
    /// The text is 1 + 2 × 60,000 = 120,001 UTF-16 units. Unit 100,000 is the first half of a pair,
    /// so that half goes too and 99,999 remain.
    /// </summary>
    [Fact]
    public void Import_ACutInsideAPair_TakesTheWholeCharacterAway()
    {
        var path = _home.File("long.quendle");
        File.WriteAllText(path, Head.Replace("NAME", "Long", StringComparison.Ordinal)
            + "{\"order\": 1, \"type\": \"Player\", \"text\": \"a" + string.Concat(Enumerable.Repeat("\U0001F600", 60_000)) + "\"}]}");

        var entry = new JournalRegistry(DataFolder).Import(path);

        var text = Assert.Single(JournalFiles.Cards(entry.Path)).Text;
        Assert.Equal(99_999, text.Length);
        Assert.False(char.IsHighSurrogate(text[^1]));
    }

    [Fact]
    public void Import_Cancelled_ChangesNothing_AndProgressRisesToTheEnd()
    {
        var path = _home.File("many.quendle");
        File.WriteAllText(path, Head.Replace("NAME", "Many", StringComparison.Ordinal)
            + string.Join(", ", Enumerable.Range(1, 3_000).Select(i => $"{{\"order\": {i}, \"type\": \"Player\", \"text\": \"card {i} {new string('y', 100)}\"}}")) + "]}");
        var registry = new JournalRegistry(DataFolder);
        registry.Create("Only");
        var before = JournalFiles.Snapshot(DataFolder);
        using var cancel = new CancellationTokenSource();
        // Cancelled before the import starts, so no timing is involved.
        cancel.Cancel();

        Assert.ThrowsAny<OperationCanceledException>(() => registry.Import(path, null, null, cancel.Token));
        Assert.Equal(before, JournalFiles.Snapshot(DataFolder));

        var shares = new List<double>();
        var (entry, _) = registry.Import(path, null, shares.Add, CancellationToken.None);
        Assert.Equal(3_000, entry.Cards);
        Assert.True(shares.Count > 1, "a file of several pieces reports along the way");
        // Equal neighbours pass; a step back fails.
        Assert.Equal(shares.Order(), shares);
        Assert.Equal(1.0, shares[^1]);
    }

    private static byte[] Journal(string name, string text) =>
        Encoding.UTF8.GetBytes(Head.Replace("NAME", name, StringComparison.Ordinal) + "{\"order\": 1, \"type\": \"Player\", \"text\": " + text + "}]}");

    /// <summary>
    /// Joins bytes, since encoding a string could not produce invalid UTF-8.
    /// </summary>
    private static byte[] Bytes(string head, byte[] rest) => [.. Encoding.UTF8.GetBytes(head), .. rest];
}
