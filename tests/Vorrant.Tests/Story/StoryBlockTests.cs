/*
 * Checks how a StoryBlock turns its kind into stored text and back, and the exact text it prints.
 * BeforeSave fills BlockType from ParsedBlockType and AfterLoad goes the other way; the tests call
 * them directly on a block in memory, so no scene or store takes part.
 */
using Vorrant.Data;
using Vorrant.Story;

namespace Vorrant.Tests.Story;

public sealed class StoryBlockTests
{
    /// <summary>
    /// A value with no name, such as 7, is written as its number instead of being refused.
    /// </summary>
    [Theory]
    [InlineData(StoryController.BlockType.Player, "Player")]
    [InlineData(StoryController.BlockType.Oracle, "Oracle")]
    [InlineData(StoryController.BlockType.Generator, "Generator")]
    [InlineData(StoryController.BlockType.GM, "GM")]
    [InlineData(StoryController.BlockType.Mechanics, "Mechanics")]
    [InlineData((BlockKind)7, "7")]
    public void BeforeSave_WritesTypeName(BlockKind type, string expected)
    {
        var block = new StoryBlock { ParsedBlockType = type };

        block.BeforeSave();

        Assert.Equal(expected, block.BlockType);
    }

    [Theory]
    [InlineData("Player", StoryController.BlockType.Player)]
    [InlineData("Oracle", StoryController.BlockType.Oracle)]
    [InlineData("Generator", StoryController.BlockType.Generator)]
    [InlineData("GM", StoryController.BlockType.GM)]
    [InlineData("Mechanics", StoryController.BlockType.Mechanics)]
    [InlineData("oracle", StoryController.BlockType.Player)]
    [InlineData("gm", StoryController.BlockType.Player)]
    [InlineData("", StoryController.BlockType.Player)]
    [InlineData(null, StoryController.BlockType.Player)]
    [InlineData(" GM", StoryController.BlockType.Player)]
    [InlineData("3", StoryController.BlockType.Player)]
    [InlineData("Wizard", StoryController.BlockType.Player)]
    public void AfterLoad_ParsesExactTypeNameElsePlayer(string? text, BlockKind expected)
    {
        // Starting from Mechanics shows that the fallback is really assigned: "oracle", " GM" and
        // "3" match no exact name, so the old value has to give way to Player.
        var block = new StoryBlock { BlockType = text, ParsedBlockType = StoryController.BlockType.Mechanics };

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
}
