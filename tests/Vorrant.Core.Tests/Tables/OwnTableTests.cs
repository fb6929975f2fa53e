/*
 * Checks how a table parsed from Markdown turns random draws into picks, for three kinds: weighted
 * lists, ranges without a die, and ranges headed by a die such as d6 or 2d6. Scripted random
 * sources fix each draw and record its bounds, so the tests see both the entry picked and the dice
 * rolled. The stated odds are checked against the same tables.
 */
using Vorrant.Tables;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Tables;

public class OwnTableTests
{
    /// <summary>
    /// Weights 3, 1 and 2 laid end to end give draws 0-2 to Storm, 3 to Rain and 4-5 to Sun.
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
        // A weighted entry has no face to show.
        Assert.Null(pick.Key);
        Assert.Equal((0, 6), Assert.Single(random.Calls));
    }

    /// <summary>
    /// The draw counts through the listed faces in file order, 1, 2, 5, 6, 3, so draw 2 answers
    /// face 5 and draw 4 answers face 3. The missing face 4 can't come up.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "1")]
    [InlineData(1, 0, "2")]
    [InlineData(2, 1, "5")]
    [InlineData(3, 1, "6")]
    [InlineData(4, 2, "3")]
    public void Roll_Ranged_AnswersTheFaceEvenWithGapsAndOutOfOrder(int roll, int index, string face)
    {
        // a first column headed by no die: the table rolls only the faces it lists
        var table = Table("# T\n\n| Roll | T |\n|---|---|\n| 1-2 | Rain |\n| 5-6 | Sun |\n| 3 | Fog |\n");

        var pick = table.Roll(new ScriptedRandom(roll));

        Assert.Equal((index, face), (pick.Index, pick.Key));
    }

    /// <summary>
    /// Here the whole d6 is rolled, so face 4, which no row lists, can come up: it gives index -1
    /// but still reports its face.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, 0, "1")]
    [InlineData(new[] { 3 }, 2, "3")]
    [InlineData(new[] { 4 }, -1, "4")]
    [InlineData(new[] { 6 }, 1, "6")]
    public void Roll_HeadedByItsDie_RollsThatDieAndAGapFindsNothing(int[] faces, int index, string face)
    {
        var table = Table("# T\n\n| d6 | T |\n|---|---|\n| 1-2 | Rain |\n| 5-6 | Sun |\n| 3 | Fog |\n");

        var random = new ScriptedRandom().Faces(faces);
        var pick = table.Roll(random);

        Assert.Equal((index, face), (pick.Index, pick.Key));
        Assert.Equal((0, 6), Assert.Single(random.Calls));
        // The total counts all six faces, gap included; the miss weight is the one unlisted face,
        // 4.
        Assert.Equal(6, table.TotalWeight);
        Assert.Equal(1, table.MissWeight);
    }

    [Fact]
    public void Odds_OfABellCurveDie_AreTheWaysToEachRange()
    {
        // Of the 36 ways two dice can fall, 2-6 takes 1+2+3+4+5 = 15, or 5/12, 7 takes 6, or 1/6,
        // and 8-12 takes the other 15.
        var table = Table("# T\n\n| 2d6 | T |\n|---|---|\n| 2-6 | Low |\n| 7 | Seven |\n| 8-12 | High |\n");

        var odds = EntryOdds.Of(table);

        Assert.Equal(["5/12", "1/6", "5/12"], odds.Select(o => o.FractionText));
        // The rows cover 2 to 12 without a gap, so there is no miss to give odds for.
        Assert.Null(EntryOdds.OfMiss(table));
        var random = new ScriptedRandom().Faces(3, 4);
        Assert.Equal(new TablePick(1, "7", "Seven"), table.Roll(random));
        // Each die is a draw of its own; one draw over 2-12 would make the sums equally likely.
        Assert.Equal(2, random.Calls.Count);
    }

    private static OwnTable Table(string markdown) => TableFileReader.Read(markdown, "t.md").Tables.Single();
}
