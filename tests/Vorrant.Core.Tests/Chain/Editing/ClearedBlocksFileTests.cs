/*
 * Checks how cleared chain blocks are kept in a JSON file, through Save, Load and Serialize of
 * ClearedBlocksFile. The tests save the shared Blocks array or write JSON text by hand into a
 * temporary folder, then look at what Load returns or at what is left in the folder. Load answers
 * the damaged texts here with Succeeded set to false and no blocks at all, rather than by
 * throwing. Blocks is shared between tests, so a test must not change it.
 */
using Vorrant.Data;
using Vorrant.Editing;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Journal;

public sealed class ClearedBlocksFileTests
{
    /// <summary>
    /// Picked to strain the round trip: a null string id, an empty message, and a message with a
    /// line break, quotes, a tab, an accented letter, an emoji and bare markup characters. The last
    /// block alone has a card, and its message says the same as the card's parts, which lets a test
    /// drop the card and rebuild the parts from the message.
    /// </summary>
    private static readonly ChainBlock[] Blocks =
    [
        new(3, "Id_3", "Oracle", "<b><size=110%>Action Focus</size></b><br>[7H] Create (social)"),
        new(4, null, "Player", "Line one\nline two with \"quotes\", a tab\t, é and 😀 & <i>"),
        new(9, "Id_9", "Mechanics", ""),
        new(12, "Id_12", "GM", "<b><size=110%>Failure Move</size></b><br><i>Why &lt;now>?</i><br>[3] Offer a Choice")
        {
            Card = new CardData(
                "0123456789abcdef0123456789abcdef", "2027-01-01T09:30:15.250Z", "2027-01-02T10:00:00.000Z", "desk",
                CardSource.FromGenerator("Failure Move"), CardParts.Generated("Failure Move", "Why <now>?", "[3] Offer a Choice", null)),
        },
    ];

    /// <summary>
    /// The block's own members are good and just the card is wrong: an array, an object whose id is
    /// a number, or an object holding nothing but a source. One such card fails the whole load; the
    /// block is not returned without it.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":\"Quendle cleared blocks\",\"version\":1,\"blocks\":[{\"id\":3,\"stringId\":null,\"blockType\":\"Player\",\"message\":\"kept\",\"card\":[]}]}")]
    [InlineData("{\"format\":\"Quendle cleared blocks\",\"version\":1,\"blocks\":[{\"id\":3,\"stringId\":null,\"blockType\":\"Player\",\"message\":\"kept\",\"card\":{\"id\":7}}]}")]
    [InlineData("{\"format\":\"Quendle cleared blocks\",\"version\":1,\"blocks\":[{\"id\":3,\"stringId\":null,\"blockType\":\"Player\",\"message\":\"kept\",\"card\":{\"source\":{\"name\":\"x\"}}}]}")]
    public void Load_WithADamagedCardMember_SaysSo(string text)
    {
        using var folder = new TempFolder();
        var path = folder.File("cleared.json");
        File.WriteAllText(path, text);

        var loaded = ClearedBlocksFile.Load(path);

        Assert.False(loaded.Succeeded);
        Assert.Empty(loaded.Blocks);
    }

    [Fact]
    public void Load_OfAFileWrittenBeforeCardsHadData_GivesItsBlocksWithoutIt()
    {
        using var folder = new TempFolder();
        var path = folder.File("cleared.json");
        ClearedBlocksFile.Save(path, Blocks);
        // Cuts the card out of the saved text. The lazy match ends at the first brace indented by
        // exactly six spaces, which closes the card; objects nested in it close further in. If
        // Save indented differently, nothing would be cut and the comparison below would fail.
        File.WriteAllText(path, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(path), @",\s*""card"": \{[\s\S]*?\n      \}", ""));

        var loaded = ClearedBlocksFile.Load(path);

        Assert.True(loaded.Succeeded);
        Assert.Equal(Blocks.Select(static b => b with { Card = null }), loaded.Blocks);
        // With no card to read, the parts come from the message markup: the bold line gives the
        // first part, the italic line the second with its escaped angle bracket decoded, and the
        // rest the third.
        Assert.Equal(
            CardParts.Generated("Failure Move", "Why <now>?", "[3] Offer a Choice", null),
            loaded.Blocks[^1].ToStoryBlock().Parts);
    }

    [Fact]
    public void SaveThenLoad_GivesBackEveryBlockExactly()
    {
        using var folder = new TempFolder();
        var path = folder.File("cleared.json");

        ClearedBlocksFile.Save(path, Blocks);
        var loaded = ClearedBlocksFile.Load(path);

        Assert.True(loaded.Succeeded);
        Assert.Equal(Blocks, loaded.Blocks);
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void Save_LeavesOnlyTheFileAndRemovesAnEarlierVersionsTemporary()
    {
        using var folder = new TempFolder();
        var path = folder.File("cleared.json");
        File.WriteAllText(path + ".tmp", "left by an earlier version");

        ClearedBlocksFile.Save(path, Blocks);

        Assert.Equal(["cleared.json"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Save_ThatCannotReplaceTheFile_WritesItsTemporaryUnderANameNoSyncToolCarries()
    {
        using var folder = new TempFolder();
        var path = folder.File("cleared.json");
        // A directory standing at the target path makes the replace fail once the temporary has
        // been written, so its name can be seen. GetFiles lists no directories, so the temporary
        // is the one entry below.
        Directory.CreateDirectory(path);

        Assert.ThrowsAny<IOException>(() => ClearedBlocksFile.Save(path, Blocks));

        Assert.Equal(["~syncthing~cleared.json.tmp"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// A missing file counts as success with nothing in it; a file that exists but is empty is
    /// damage, as the first case of the next test shows.
    /// </summary>
    [Fact]
    public void Load_WithoutAFile_IsEmptyAndNoError()
    {
        using var folder = new TempFolder();

        var loaded = ClearedBlocksFile.Load(folder.File("none.json"));

        Assert.True(loaded.Succeeded);
        Assert.Empty(loaded.Blocks);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"format\":\"something else\",\"version\":1,\"blocks\":[]}")]
    [InlineData("{\"format\":\"Quendle cleared blocks\",\"version\":2,\"blocks\":[]}")]
    [InlineData("{\"format\":\"Quendle cleared blocks\",\"version\":\"1\",\"blocks\":[]}")]
    [InlineData("{\"format\":\"Quendle cleared blocks\",\"version\":1}")]
    [InlineData("{\"format\":\"Quendle cleared blocks\",\"version\":1,\"blocks\":[{\"id\":1,\"blockType\":\"Player\"}]}")]
    [InlineData("{\"format\":\"Quendle cleared blocks\",\"version\":1,\"blocks\":[{\"id\":\"x\",\"blockType\":\"Player\",\"message\":\"m\"}]}")]
    [InlineData("{\"format\":\"Quendle cleared blocks\",\"version\":1,\"blocks\":[{\"id\":1,\"stringId\":5,\"blockType\":\"Player\",\"message\":\"m\"}]}")]
    public void Load_OfADamagedFile_ReportsItAndLeavesTheFileAsItWas(string text)
    {
        using var folder = new TempFolder();
        var path = folder.File("cleared.json");
        File.WriteAllText(path, text);

        var loaded = ClearedBlocksFile.Load(path);

        Assert.False(loaded.Succeeded);
        Assert.False(string.IsNullOrEmpty(loaded.Error));
        Assert.Empty(loaded.Blocks);
        Assert.Equal(text, File.ReadAllText(path));
    }

    [Fact]
    public void SaveOfNothing_DeletesTheFile()
    {
        using var folder = new TempFolder();
        var path = folder.File("cleared.json");
        ClearedBlocksFile.Save(path, Blocks);

        // Saving an empty list removes the file, and Load treats a missing file as success with no
        // blocks.
        ClearedBlocksFile.Save(path, []);

        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Serialize_WritesTheDocumentedMembers()
    {
        var text = ClearedBlocksFile.Serialize(Blocks[..1]);

        using var document = System.Text.Json.JsonDocument.Parse(text);
        var root = document.RootElement;
        Assert.Equal("Quendle cleared blocks", root.GetProperty("format").GetString());
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        var block = root.GetProperty("blocks")[0];
        Assert.Equal(3, block.GetProperty("id").GetInt64());
        Assert.Equal("Id_3", block.GetProperty("stringId").GetString());
        Assert.Equal("Oracle", block.GetProperty("blockType").GetString());
        Assert.Equal(Blocks[0].Message, block.GetProperty("message").GetString());
    }
}
