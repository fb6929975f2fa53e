/*
 * Checks how a table read from Markdown turns one scripted draw into an entry: a weighted list
 * yields no key, a ranged table yields the face as its key.
 */
using Vorrant.Tables;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Tables;

public class OwnTableTests
{
    /// <summary>
    /// The weights 3, 1 and 2 take the draws 0-2, 3 and 4-5 in file order; Rain states no number
    /// and counts as 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 2)]
    public void Roll_Weighted_EachEntryTakesAsManyRollsAsItsWeight(int roll, int index)
    {
        var table = Table("# T\n\n- 3: Storm\n- Rain\n- 2: Sun\n");
        var random = new ScriptedRandom(roll);

        var pick = table.Roll(random);

        Assert.Equal(index, pick.Index);
        Assert.Null(pick.Key);
        Assert.Equal((0, 6), Assert.Single(random.Calls));
    }

    /// <summary>
    /// The five listed faces are numbered in file order, 1, 2, 5, 6, 3, so draw 2 gives face 5 and
    /// the missing 4 cannot come up.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "1")]
    [InlineData(1, 0, "2")]
    [InlineData(2, 1, "5")]
    [InlineData(3, 1, "6")]
    [InlineData(4, 2, "3")]
    public void Roll_Ranged_AnswersTheFaceEvenWithGapsAndOutOfOrder(int roll, int index, string face)
    {
        var table = Table("# T\n\n| d6 | T |\n|---|---|\n| 1-2 | Rain |\n| 5-6 | Sun |\n| 3 | Fog |\n");

        var pick = table.Roll(new ScriptedRandom(roll));

        Assert.Equal((index, face), (pick.Index, pick.Key));
    }

    private static OwnTable Table(string markdown) => TableFileReader.Read(markdown, "t.md").Tables.Single();
}
