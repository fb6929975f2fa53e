/*
 * Checks that a change between two texts is told as one start offset, one removed run and one
 * inserted run. Equal texts give their length and two empty runs. Among repeated letters the
 * change falls at the end, so aaa to aaaa inserts at 3.
 */
using Quendle.Desktop.AtSpi;

namespace Quendle.Tests.Desktop.AtSpi;

public sealed class TextDifferenceTests
{
    [Theory]
    [InlineData("", "door", 0, "", "door")]
    [InlineData("door", "doors", 4, "", "s")]
    [InlineData("the door", "the old door", 4, "", "old ")]
    [InlineData("the old door", "the door", 4, "old ", "")]
    [InlineData("open", "shut", 0, "open", "shut")]
    [InlineData("same", "same", 4, "", "")]
    [InlineData("aaa", "aaaa", 3, "", "a")]
    // a surrogate pair that differs in its second unit is told whole
    [InlineData("x\U0001F600y", "x\U0001F601y", 1, "\U0001F600", "\U0001F601")]
    public void Between_TellsOneRunOutAndOneIn(string before, string after, int start, string removed, string inserted)
    {
        Assert.Equal((start, removed, inserted), TextDifference.Between(before, after));
    }
}
