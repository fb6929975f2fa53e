/*
 * Checks the sentence shown after a merge and the adding up of several merges' counts.
 */
using Vorrant.Journals;

namespace Vorrant.Tests.Journals;

public sealed class MergeCountTests
{
    /// <summary>
    /// Zero counts drop out of the sentence, one takes the singular, and the notes are named
    /// without a number. A keptFrom name adds the second sentence about the clash.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, null, "")]
    [InlineData(1, 0, 0, null, "Merged 1 card from another machine.")]
    [InlineData(2, 0, 0, null, "Merged 2 cards from another machine.")]
    [InlineData(2, 1, 0, null, "Merged 2 cards and 1 list item from another machine.")]
    [InlineData(0, 3, 0, null, "Merged 3 list items from another machine.")]
    [InlineData(0, 0, 1, null, "Merged the notes from another machine.")]
    [InlineData(1, 2, 1, null, "Merged 1 card, 2 list items and the notes from another machine.")]
    [InlineData(0, 0, 1, "lap", "Merged the notes from another machine. Both machines changed the same lines of the notes: both versions are kept, one after the line \"— from lap —\".")]
    public void Notice_SaysWhatCameIn(int cards, int items, int notes, string? keptFrom, string expected)
    {
        Assert.Equal(expected, new MergeCount(cards, items, notes, keptFrom).Notice());
    }

    [Fact]
    public void Sum_AddsTheCounts_AndKeepsAClash()
    {
        // The cards add up as 1 + 2 + 0 = 3. The default value comes last to show that its null
        // keptFrom does not wipe out "lap".
        var sum = new MergeCount(1, 0, 0) + new MergeCount(2, 1, 1, "lap") + default(MergeCount);

        Assert.Equal(new MergeCount(3, 1, 1, "lap"), sum);
        Assert.True(sum.Any);
        Assert.False(default(MergeCount).Any);
    }
}
