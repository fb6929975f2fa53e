/*
 * Checks how JournalRegistry writes a journal to a .quendle file and reads one back, with real
 * files in temporary folders. The tests cover a full round trip between two data folders, the
 * exact text and file name of an export, and the naming, refusal and tolerance of imports. A test
 * typically builds a journal with the registry or the JournalFiles helper, puts a file beside the
 * data folder by export or by hand, imports it, and compares cards, names or a snapshot of the
 * folder. The refusal test draws its inputs from DamagedFiles, which pairs a file's content with
 * the reason the error must give.
 */
using System.Text;
using System.Text.Json;
using Vorrant.Data;
using Vorrant.Journals;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Journals;

public sealed class JournalExchangeTests : IDisposable
{
    /// <summary>
    /// Holds one test's data folder, its exports and the import files written by hand.
    /// </summary>
    private readonly TempFolder _home = new();
    /// <summary>
    /// Plays the second computer. It starts with no journal, so what an import shows there can only
    /// have come from the exported file.
    /// </summary>
    private readonly TempFolder _otherMachine = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so no
    /// case sees the files of another.
    /// </summary>
    public void Dispose()
    {
        _home.Dispose();
        _otherMachine.Dispose();
    }

    /// <summary>
    /// A subfolder rather than the temp folder itself, so that exports and incoming files lie
    /// beside the data and not in a snapshot of it.
    /// </summary>
    private string DataFolder => _home.File("data");

    private string Exports => _home.File("Documents/Quendle");

    // every block type, empty messages, markup-like typed text, line breaks, characters outside the basic plane
    private static readonly (Data.BlockKind Type, string Text)[] Tricky =
    [
        (BlockKind.Player, ""),
        (BlockKind.Oracle, "<b><size=110%>Oracle (Likely)</size></b><br><i>Is it?</i><br>[5,1] Yes"),
        (BlockKind.Generator, "I type <b>bold</b> and <script>alert('x')</script> & \"quotes\" \\ back"),
        (BlockKind.GM, "```\ncode fence\n```"),
        (BlockKind.Mechanics, "line one\nline two\r\nline three\rend\t tab"),
        (BlockKind.Player, "🐉 dragon, 𝔉raktur, 漢字, עברית, العربية"),
        (BlockKind.Player, " leading and trailing blanks "),
        (BlockKind.GM, "\u0000 nul \u001f unit \u007f del \u2028 separator"),
        (BlockKind.Oracle, ""),
    ];

    [Fact]
    public void RoundTrip_ThroughAFreshDataFolder_GivesTheSameBytes()
    {
        // The 9 tricky cards are followed by 1,000 generated ones, 1,009 in all. The type runs
        // through the values 0 to 4 by i % 5, and the tail of x's is 0 to 12 long, so card 14 has
        // type 4 and one x, and card 13 has none.
        var cards = Tricky.Concat(Enumerable.Range(0, 1_000).Select(i => (Type: (Data.BlockKind)(i % 5), Text: $"Card {i}: <b>{i}</b>\n{new string('x', i % 13)}"))).ToArray();
        // Story mode is off here because a new journal has it on: a setting lost on the way would
        // come back as true and fail the check below.
        var save = JournalFiles.WriteLegacySave(DataFolder, storyMode: false, cards);

        // a card edited after it was added keeps its place in the chain
        JournalFiles.EditCard(save, 2, "edited <i>later</i>\n");
        // The expected list must follow the edit made in the file. Index 2 is the third card, the
        // Generator one with the script text, and its type stays as it was.
        cards[2] = (cards[2].Type, "edited <i>later</i>\n");
        var registry = new JournalRegistry(DataFolder);
        // The new name has a character outside the basic plane, so the name is put to the same
        // test as the card texts.
        registry.Rename(JournalNames.FirstFileName, "The Iron Coast 🐉");

        // Export, import elsewhere, then export again. The second export is made from the imported
        // journal alone, so equal bytes mean that whatever the format writes, card data and
        // identity included, survived the import.
        var exported = registry.Export(JournalNames.FirstFileName, Exports);
        var other = new JournalRegistry(_otherMachine.Path);
        var imported = other.Import(exported);
        var again = other.Export(imported.FileName, _otherMachine.File("exports"));

        Assert.Equal(File.ReadAllBytes(exported), File.ReadAllBytes(again));
        // The byte comparison alone would pass if the first export had already lost something, so
        // the imported cards are also held against the list the test started from.
        Assert.Equal(cards.Select(c => new JournalBlock(c.Type, c.Text)), JournalFiles.Cards(imported.Path));
        Assert.Equal(("The Iron Coast 🐉", cards.Length), (imported.Name, imported.Cards));
        var content = other.ReadContent(imported.FileName);
        Assert.False(content.StoryMode);
        // ReadContent returns blocks with their card data, while JournalFiles.Cards gives type and
        // text only. The data is set to null so that the record comparison looks at the same
        // members on both sides.
        Assert.Equal(JournalFiles.Cards(save), content.Blocks.Select(static b => b with { Card = null }));
    }

    [Fact]
    public void Export_IsIndentedJsonWithTheTextReadableAsTyped()
    {
        // The export is checked in layers: the card data and the journal identity hold values that
        // differ from run to run, so they are matched by pattern and cut out, and what is left is
        // compared as one exact text.
        var registry = new JournalRegistry(DataFolder);
        var entry = registry.Create("Coast");
        JournalFiles.AddCards(entry.Path, (BlockKind.Player, "<b>bold</b> 🐉"), (BlockKind.Oracle, "two\nlines"));

        var path = registry.Export(entry.FileName, Exports);
        var written = File.ReadAllText(path, Encoding.UTF8);

        // each card also carries its data; an older reader skips the member and finds the text as before
        var card = @",\n      ""card"": \{\n(?:        [^\n]*\n|          [^\n]*\n)*?      \}";
        // One match for each of the two cards. The pattern is a verbatim string, so \n is read by
        // the regex and a doubled quote stands for one. It runs from the comma before "card" to
        // the brace closing at the same indent of six blanks.
        Assert.Equal(2, System.Text.RegularExpressions.Regex.Count(written, card));
        // The identity differs on each run, so only its form is checked: 32 lowercase hex digits.
        Assert.Matches("\n        \"id\": \"[0-9a-f]{32}\",\n", written);
        // Angle brackets stay as typed, but the dragon is written as its two escaped UTF-16
        // halves. The line ends without a comma, so "result" must be the last member of the card
        // data.
        Assert.Contains("\n        \"result\": \"<b>bold</b> \\uD83D\\uDC09\"\n", written, StringComparison.Ordinal);
        Assert.Contains("\n        \"result\": \"two\\nlines\"\n", written, StringComparison.Ordinal);
        // The match takes the comma before "card" with it, which leaves "text" as the last member
        // of its block and the remaining text valid JSON.
        var text = System.Text.RegularExpressions.Regex.Replace(written, card, "");

        // and the journal its identity, which a reader of either format skips in the same way
        var identity = @"\n  ""journal"": \{\n    ""id"": ""[0-9a-f]{32}"",\n    ""made"": ""[^""]+"",\n    ""machine"": ""[^""]+""\n  \},";
        Assert.Matches(identity, text);
        // The cut takes the line break before the member and the comma after it, so the lines
        // around it join up without a gap.
        text = System.Text.RegularExpressions.Regex.Replace(text, identity, "");

        Assert.Equal(Path.Combine(Exports, "Coast.quendle"), path);
        // This pins the member order, the indent of two blanks, \n as the line break and the one
        // at the very end. Order counts from 1, and a journal with cards only is written as format
        // 1 although the importer reads up to 2.
        Assert.Equal(
            "{\n  \"format\": \"Quendle journal\",\n  \"formatVersion\": 1,\n  \"name\": \"Coast\",\n  \"settings\": {\n    \"storyMode\": true\n  },\n  \"blocks\": [\n"
            + "    {\n      \"order\": 1,\n      \"type\": \"Player\",\n      \"text\": \"<b>bold</b> \\uD83D\\uDC09\"\n    },\n"
            + "    {\n      \"order\": 2,\n      \"type\": \"Oracle\",\n      \"text\": \"two\\nlines\"\n    }\n  ]\n}\n",
            text);
        // Looked for in the raw bytes, since ReadAllText drops a byte order mark and the text
        // compared above would not show one.
        Assert.False(File.ReadAllBytes(path).AsSpan().StartsWith("\uFEFF"u8));
        // Parsing shows that the remaining text is still valid JSON and that the escaped pair
        // turns back into the dragon as it was typed.
        using var document = JsonDocument.Parse(text);
        Assert.Equal("<b>bold</b> 🐉", document.RootElement.GetProperty("blocks")[0].GetProperty("text").GetString());
    }

    [Fact]
    public void Export_NeverWritesOverAnEarlierFile()
    {
        var registry = new JournalRegistry(DataFolder);
        var entry = registry.Create("Coast");

        // The same journal goes to the same folder twice with no change between, so the second
        // export meets its own file name already taken.
        var first = registry.Export(entry.FileName, Exports);
        var second = registry.Export(entry.FileName, Exports);

        // GetFiles promises no order, hence the ordinal sort. It puts "Coast (2)" first because a
        // blank sorts before a full stop.
        Assert.Equal(["Coast (2).quendle", "Coast.quendle"], Directory.GetFiles(Exports).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Equal bytes also mean that an export holds nothing that changes from one export to the
        // next, such as the time it was made.
        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
    }

    /// <summary>
    /// Slash, colon and question mark each become an underscore while blanks stay. Dots at the end
    /// are dropped, and a name with nothing left becomes "Journal". CON and NUL are device names on
    /// Windows in either case and even with an extension, so they get an underscore in front.
    /// </summary>
    [Theory]
    [InlineData("a/b: c?", "a_b_ c_.quendle")]
    [InlineData("...", "Journal.quendle")]
    [InlineData("CON", "_CON.quendle")]
    [InlineData("nul.txt", "_nul.txt.quendle")]
    [InlineData("Trailing dot.", "Trailing dot.quendle")]
    public void Export_FileNameIsSafeOnEveryDesktop(string name, string expected)
    {
        // The result is a bare file name. The folder is passed because a free name depends on what
        // is already in it, and here it holds none of the expected names.
        Assert.Equal(expected, JournalExchange.FreeFileName(_home.Path, name));
    }

    [Fact]
    public void Import_OfATakenName_CountsUp_OrTakesTheNameGiven()
    {
        var registry = new JournalRegistry(DataFolder);
        var entry = registry.Create("Coast");
        // The exported file carries the name "Coast", which the journal it came from still holds
        // in this registry, so each import below meets a taken name.
        var file = registry.Export(entry.FileName, Exports);

        var second = registry.Import(file);
        var third = registry.Import(file);
        // A name given by the caller is used in place of the one in the file, so there is nothing
        // to count up.
        var named = registry.Import(file, "Coast, the second campaign");

        Assert.Equal(("Coast (2)", "Coast (3)", "Coast, the second campaign"), (second.Name, third.Name, named.Name));
        // Names are compared without regard to case, so "coast" clashes with "Coast". A name that
        // was asked for is refused when taken, not counted up as one read from the file is.
        Assert.Throws<JournalException>(() => registry.Import(file, "coast"));
        // The first journal and three imports make four; the refused one left nothing behind.
        Assert.Equal(4, registry.List().Count);
    }

    /// <summary>
    /// The second value is only the middle of the message; the test adds the file name and the
    /// closing sentence. Types must match exactly, so "player" and "3" are both refused, though an
    /// enum parser could accept them. A version of "1", 1.0 or 99999999999 counts as no valid
    /// version, while a plain 3 is reported as newer. Cards and list items are counted from 1, so a
    /// bad second item after a good one gives "list item 2". Unknown members are allowed, but not
    /// one nested as deeply as in the last case.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles() => new()
    {
        { "", "it is not a Quendle journal file, or it is damaged" },
        { "not json", "it is not a Quendle journal file, or it is damaged" },
        { "\u00ff\u00fe binary", "it is not a Quendle journal file, or it is damaged" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": [", "it is not a Quendle journal file, or it is damaged" },
        { "[1, 2, 3]", "it is not a Quendle journal file" },
        { "{\"format\": \"Other app\", \"formatVersion\": 1}", "it is not a Quendle journal file" },
        { "{\"format\": \"Quendle journal\", \"name\": \"X\"}", "it has no valid format version" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 3, \"name\": \"X\"}", "it was made by a newer version of Quendle (format 3; this one reads up to 2)" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 2, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": [], \"lists\": {}}", "its lists or notes are damaged" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 2, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": [], \"notes\": 5}", "its lists or notes are damaged" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 2, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": [], \"lists\": [" + Item("Threads", "a") + ", " + Item("Villains", "b") + "]}", "list item 2 is damaged" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 2, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": [], \"lists\": [" + Item("Places", "") + "]}", "list item 1 is damaged" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 2, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": [], \"lists\": [" + Item("Places", "a").Replace("0123", "xyz0", StringComparison.Ordinal) + "]}", "list item 1 is damaged" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"settings\": {\"storyMode\": true}, \"blocks\": []}", "it has no journal name" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"  \", \"settings\": {\"storyMode\": true}, \"blocks\": []}", "its journal name is not valid: a journal needs a name" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"X\", \"blocks\": []}", "its settings are missing or damaged" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"X\", \"settings\": {\"storyMode\": \"yes\"}, \"blocks\": []}", "its settings are missing or damaged" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"X\", \"settings\": {\"storyMode\": true}}", "it has no list of cards" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": [{\"order\": 1, \"type\": \"Player\", \"text\": \"a\"}, {\"order\": 3, \"type\": \"Player\", \"text\": \"b\"}]}", "card 2 is damaged: its order is 3, not 2" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": [{\"order\": 1, \"type\": \"Player\"}]}", "card 1 is damaged: it has no text" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": [{\"order\": 1, \"type\": \"Player\", \"text\": \"a\", \"card\": \"a\"}]}", "card 1 is damaged: its card data is damaged" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": [{\"order\": 1, \"type\": \"Player\", \"text\": \"a\", \"card\": {\"text\": 5}}]}", "card 1 is damaged: its card data is damaged" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": [{\"order\": 1, \"type\": \"Player\", \"text\": \"a\", \"card\": {\"source\": {\"kind\": true}}}]}", "card 1 is damaged: its card data is damaged" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 2, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": [{\"order\": 1, \"type\": \"Player\", \"text\": \"a\", \"card\": {\"text\": \"a\", \"links\": \"0123\"}}]}", "card 1 is damaged: its card data is damaged" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 2, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": [{\"order\": 1, \"type\": \"Player\", \"text\": \"a\", \"card\": {\"text\": \"a\", \"links\": [\"0123\", 5]}}]}", "card 1 is damaged: its card data is damaged" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": [{\"order\": 1, \"type\": \"player\", \"text\": \"a\"}]}", "card 1 has an unknown type \"player\"" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": [{\"order\": 1, \"type\": \"3\", \"text\": \"a\"}]}", "card 1 has an unknown type \"3\"" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": \"1\", \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": []}", "it has no valid format version" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1.0, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": []}", "it has no valid format version" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 99999999999, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": []}", "it has no valid format version" },
        { "{\"format\": 1, \"formatVersion\": 1}", "it is not a Quendle journal file" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": 5, \"settings\": {\"storyMode\": true}, \"blocks\": []}", "it has no journal name" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"X\", \"name\": \"Y\", \"settings\": {\"storyMode\": true}, \"blocks\": []}", "its \"name\" is given twice" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"X\", \"settings\": [true], \"blocks\": []}", "its settings are missing or damaged" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": {}}", "it has no list of cards" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": [{\"order\": \"two\", \"type\": \"Player\", \"text\": \"a\"}]}", "card 1 is damaged: its order is not a whole number" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": [{\"order\": 1.5, \"type\": \"Player\", \"text\": \"a\"}]}", "card 1 is damaged: its order is not a whole number" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": [{\"order\": 1, \"type\": 1, \"text\": \"a\"}]}", "card 1 is damaged: its type is not a text" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": [{\"order\": 1, \"type\": \"Player\", \"text\": [\"a\"]}]}", "card 1 is damaged: its text is not a text" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": [{\"order\": 1, \"type\": \"Player\", \"text\": \"a\", \"text\": \"b\"}]}", "card 1 is damaged: its \"text\" is given twice" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": [\"a card\"]}", "card 1 is damaged: it is not a card" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": []} trailing", "it is not a Quendle journal file, or it is damaged" },
        { "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"X\", \"settings\": {\"storyMode\": true}, \"blocks\": [], \"extra\": [[[[[[[[[[1]]]]]]]]]]}", "it is not a Quendle journal file, or it is damaged" },
    };

    /// <summary>
    /// Builds a list item that is valid except for what the caller puts in, so a case can isolate
    /// one fault: an unknown list, an empty name, or an id altered with Replace. Replacing "0123"
    /// hits both halves of the id, which keeps its 32 characters but is no longer hex. The
    /// arguments go in unescaped and must not need JSON escapes.
    /// </summary>
    private static string Item(string list, string name) =>
        "{\"id\": \"0123456789abcdef0123456789abcdef\", \"list\": \"" + list + "\", \"name\": \"" + name
        + "\", \"note\": \"\", \"closed\": false, \"made\": \"t\", \"edited\": \"t\", \"machine\": \"m\", \"formerNames\": []}";

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Import_OfADamagedOrForeignFile_IsRefusedAndChangesNothing(string content, string reason)
    {
        var registry = new JournalRegistry(DataFolder);
        // Gives the snapshot a journal to protect; in an empty folder, damage to existing files
        // could not show.
        registry.Create("Coast");
        var file = _home.File("incoming.quendle");
        // Written as UTF-8 without a byte order mark, so the parser meets the content just as the
        // case spells it, and the empty case is a file of zero bytes.
        File.WriteAllText(file, content, new UTF8Encoding(false));
        // Taken after the journal is made and right before the import, so a difference can only
        // come from the import.
        var before = JournalFiles.Snapshot(DataFolder);

        var error = Assert.Throws<JournalException>(() => registry.Import(file));

        // The whole message is compared, so the user is told the file, the reason and that nothing
        // changed.
        Assert.Equal($"The file incoming.quendle was not imported: {reason}. Nothing was changed.", error.Message);
        // Backs up the promise in the message: the refusal must come before anything is written to
        // the data folder.
        Assert.Equal(before, JournalFiles.Snapshot(DataFolder));
    }

    [Fact]
    public void Import_OfAMissingFile_SaysSo()
    {
        // A missing file has its own message, without the "was not imported" wording that damaged
        // content gets.
        var error = Assert.Throws<JournalException>(() => new JournalRegistry(DataFolder).Import(_home.File("gone.quendle")));

        Assert.Equal("The file gone.quendle was not found.", error.Message);
    }

    [Fact]
    public void Import_TakesAFileWithAByteOrderMarkAndUnknownFields()
    {
        var file = _home.File("edited.quendle");
        // UTF8Encoding(true) puts the byte order mark in front. Unknown members stand both at the
        // top ("note") and in a card ("colour"). Mind that "note" is not "notes", which the
        // importer does know and checks.
        File.WriteAllText(file, "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"note\": \"added by hand\", \"name\": \"Edited\", \"settings\": {\"storyMode\": false}, \"blocks\": [{\"order\": 1, \"type\": \"GM\", \"text\": \"hi\", \"colour\": \"red\"}]}", new UTF8Encoding(true));

        var entry = new JournalRegistry(DataFolder).Import(file);

        // The card arrives with its type and text, and the unknown members are passed over without
        // an error.
        Assert.Equal([new JournalBlock(BlockKind.GM, "hi")], JournalFiles.Cards(entry.Path));
    }
}
