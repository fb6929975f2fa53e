/*
 * Keeps the README's table of keys and the scene's command list in step. One test compares the
 * table's lines in README.md with the text MainGameScene.KeyTable gives; the other looks in that
 * text for the key cell of each command.
 */
using Quendle.Tests.Support;
using Vorrant.Scenes;

namespace Quendle.Tests.App;

public sealed class ReadmeKeyTableTests
{
    [Fact]
    public void ReadmeKeyTable_IsTheTableTheCommandListGives()
    {
        var lines = File.ReadAllLines(Path.Combine(RepoPaths.Root, "README.md"));
        var start = Array.IndexOf(lines, MainGameScene.KeyTableHeading);
        Assert.True(start >= 0, "README.md has no table of keys headed " + MainGameScene.KeyTableHeading);
        // The table runs from its heading to the first line that doesn't start with a bar.
        // ReadAllLines strips line ends, so each line gets "\n" back before the comparison.
        var table = string.Concat(lines.Skip(start).TakeWhile(static l => l.StartsWith('|')).Select(static l => l + "\n"));

        var expected = MainGameScene.KeyTable();
        Assert.True(expected == table, "README.md's table of keys differs from the command list; it should read:\n\n" + expected);
    }

    [Fact]
    public void KeyTable_NamesEveryCommandKeyOnce()
    {
        var table = MainGameScene.KeyTable();

        foreach (var command in MainGameScene.CommandList.Where(static c => !c.KeyOnly && MainGameScene.KeysOf(c) is not null))
        {
            // The bars on both sides make this a whole cell, so "A, B" is sought as "| A or B | "
            // and a key that is only part of another cell isn't counted.
            var cell = "| " + MainGameScene.KeysOf(command)!.Replace(", ", " or ", StringComparison.Ordinal) + " | ";
            Assert.Equal(1, CountOf(table, cell));
        }
    }

    private static int CountOf(string text, string part)
    {
        var count = 0;
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + 1, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
    }
}
