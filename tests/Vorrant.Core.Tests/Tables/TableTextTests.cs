/*
 * Checks how TableText.Split cuts a text by joining its parts into one string with "|", so each
 * case pins order, kind and dice marking together: "{2d6}x" becomes "[2d6!]|x", while "{goblins}"
 * stays plain because braces only count around dice.
 */
using Vorrant.Tables;

namespace Vorrant.Tests.Tables;

public class TableTextTests
{
    // plain parts as written, references in brackets, "!" after one that is dice
    [Theory]
    [InlineData("no references", "")]
    [InlineData("a [[Town]] b", "a |[Town]| b")]
    [InlineData("[[ Town ]]", "[Town]")]
    [InlineData("{2d6}x", "[2d6!]|x")]
    [InlineData("[[2d6]] and {d4}", "[2d6!]| and |[d4!]")]
    [InlineData("{goblins}{1d4}", "{goblins}|[1d4!]")]
    [InlineData("[[a[b]]", "")]
    [InlineData("[[]] and { }", "")]
    [InlineData("[[[x]]", "[|[x]")]
    [InlineData("{[[x]]}", "{|[x]|}")]
    [InlineData("[[x] ]", "")]
    [InlineData("{2d6", "")]
    public void Split_FindsDoubleBracketsAndDiceInBraces(string text, string expected) =>
        Assert.Equal(expected, string.Join("|", TableText.Split(text).Select(s => s.IsReference ? "[" + s.Text + (s.Dice is null ? "" : "!") + "]" : s.Text)));
}
