/*
 * Checks how a StoryBlock carries its type between the ParsedBlockType enum and the BlockType
 * text. BeforeSave turns the enum into text and AfterLoad turns the text back, so the two tables
 * of rows have to agree on the five names. The other tests pin the text dump and the cleaning of a
 * message on its way into an open store.
 */
using Vorrant.Data;
using Vorrant.Story;

namespace Vorrant.Tests.Story;

public sealed class StoryBlockTests
{
    /// <summary>
    /// A value without a name is written as its digits, so 7 gives "7".
    /// </summary>
    [Theory]
    [InlineData(BlockKind.Player, "Player")]
    [InlineData(BlockKind.Oracle, "Oracle")]
    [InlineData(BlockKind.Generator, "Generator")]
    [InlineData(BlockKind.GM, "GM")]
    [InlineData(BlockKind.Mechanics, "Mechanics")]
    [InlineData((BlockKind)7, "7")]
    public void BeforeSave_WritesTypeName(BlockKind type, string expected)
    {
        var block = new StoryBlock { ParsedBlockType = type };

        block.BeforeSave();

        Assert.Equal(expected, block.BlockType);
    }

    [Theory]
    [InlineData("Player", BlockKind.Player)]
    [InlineData("Oracle", BlockKind.Oracle)]
    [InlineData("Generator", BlockKind.Generator)]
    [InlineData("GM", BlockKind.GM)]
    [InlineData("Mechanics", BlockKind.Mechanics)]
    [InlineData("oracle", BlockKind.Player)]
    [InlineData("gm", BlockKind.Player)]
    [InlineData("", BlockKind.Player)]
    [InlineData(null, BlockKind.Player)]
    [InlineData(" GM", BlockKind.Player)]
    [InlineData("3", BlockKind.Player)]
    [InlineData("Wizard", BlockKind.Player)]
    public void AfterLoad_ParsesExactTypeNameElsePlayer(string? text, BlockKind expected)
    {
        // Starting from Mechanics shows that the rows expecting Player come from AfterLoad
        // overwriting the value, not from it being left alone.
        var block = new StoryBlock { BlockType = text, ParsedBlockType = BlockKind.Mechanics };

        block.AfterLoad();

        Assert.Equal(expected, block.ParsedBlockType);
    }

    [Fact]
    public void ToString_FramesKeysTypeAndMessage()
    {
        var block = new StoryBlock { Id = 7, StringId = "Id_7", BlockType = "GM", Message = "<b>Go</b>" };

        Assert.Equal(
            "== StoryBlock =====\nId = 7\nStringId = Id_7\nBlockType = GM\nMessage = <b>Go</b>\n==========\n",
            block.ToString());
    }

    [Fact]
    public void Insert_RecordWithAHalfCharacter_IsStoredCleaned()
    {
        var store = new DefaultStore();
        store.Open("");
        var record = new StoryBlock { Message = "a\uD800", ParsedBlockType = BlockKind.GM };

        Assert.True(store.Insert(record, ""));

        Assert.Equal("a\uFFFD", record.Message);
        Assert.Equal(["a\uFFFD"], store.GetAll<StoryBlock>("").OrderBy(static b => b.Id).Select(static b => b.Message));
        store.Close();
    }
}
