/*
 * Tests the yes/no oracles and the how-much oracle in two ways. Scripted dice pin the exact
 * message for chosen faces, and 6000 rolls from a SystemRandomSource check that each answer turns
 * up about as often as its faces should make it.
 */
using Vorrant.Services;
using Vorrant.Generators;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Generators;

public sealed class OracleTests
{
    /// <summary>
    /// The first die gives the answer and the second the modifier: 1 adds "but...", 6 adds
    /// "and...", anything between adds nothing. Yes starts at 5 for unlikely, 4 for even and 3 for
    /// likely, so a first die of 4 is still No in the row "[4,1] No but...".
    /// </summary>
    [Theory]
    [InlineData(GeneratorTitles.YesNoUnlikely, "d1 d4", "[1,4] No ")]
    [InlineData(GeneratorTitles.YesNoUnlikely, "d4 d1", "[4,1] No but...")]
    [InlineData(GeneratorTitles.YesNoUnlikely, "d5 d6", "[5,6] Yes and...")]
    [InlineData(GeneratorTitles.YesNoUnlikely, "d6 d2", "[6,2] Yes ")]
    [InlineData(GeneratorTitles.YesNoEven, "d2 d3", "[2,3] No ")]
    [InlineData(GeneratorTitles.YesNoEven, "d3 d6", "[3,6] No and...")]
    [InlineData(GeneratorTitles.YesNoEven, "d4 d5", "[4,5] Yes ")]
    [InlineData(GeneratorTitles.YesNoEven, "d5 d1", "[5,1] Yes but...")]
    [InlineData(GeneratorTitles.YesNoLikely, "d1 d1", "[1,1] No but...")]
    [InlineData(GeneratorTitles.YesNoLikely, "d2 d6", "[2,6] No and...")]
    [InlineData(GeneratorTitles.YesNoLikely, "d3 d3", "[3,3] Yes ")]
    [InlineData(GeneratorTitles.YesNoLikely, "d6 d2", "[6,2] Yes ")]
    public void YesNo_RollsAnswerThenModifier_AndKeepsTheBlankBeforeAnEmptyModifier(string oracle, string draws, string result) =>
        RollAssert.RollsTo(oracle, "", draws, result);

    [Theory]
    [InlineData("d1", "[1] Surprisingly lacking")]
    [InlineData("d2", "[2] Less than expected")]
    [InlineData("d3", "[3] About average")]
    [InlineData("d4", "[4] About average")]
    [InlineData("d5", "[5] More than expected")]
    [InlineData("d6", "[6] Extraordinary")]
    public void How_RollsOneDie_AndGradesByFace(string draws, string result) =>
        RollAssert.RollsTo(GeneratorTitles.HowMuch, "", draws, result);

    /// <summary>
    /// Yes on two, three or four faces of six gives the shares 1/3, 1/2 and 2/3. The margins are
    /// about six standard deviations at 6000 rolls, wide enough for chance yet narrower than the
    /// 1/6 by which neighbouring oracles differ.
    /// </summary>
    [Theory]
    [InlineData(GeneratorTitles.YesNoUnlikely, 1.0 / 3)]
    [InlineData(GeneratorTitles.YesNoEven, 1.0 / 2)]
    [InlineData(GeneratorTitles.YesNoLikely, 2.0 / 3)]
    public void YesNo_OverManyRolls_AnswersYesAndModifiesAtTheirOdds(string oracle, double yesShare)
    {
        const int rolls = 6000;
        var generators = new BuiltInRolls(new SystemRandomSource(20261223));

        int yes = 0, but = 0, and = 0;
        for (var i = 0; i < rolls; i++)
        {
            var text = generators.Roll(oracle);
            // The blank after the word is present with or without a modifier, so both "[4,5] Yes "
            // and "[5,1] Yes but..." count.
            yes += text.Contains("] Yes ", StringComparison.Ordinal) ? 1 : 0;
            but += text.EndsWith(" but...", StringComparison.Ordinal) ? 1 : 0;
            and += text.EndsWith(" and...", StringComparison.Ordinal) ? 1 : 0;
        }

        Assert.InRange(yes / (double)rolls, yesShare - 0.04, yesShare + 0.04);
        Assert.InRange(but / (double)rolls, 1.0 / 6 - 0.03, 1.0 / 6 + 0.03);
        Assert.InRange(and / (double)rolls, 1.0 / 6 - 0.03, 1.0 / 6 + 0.03);
    }

    [Fact]
    public void How_OverManyRolls_IsAverageOneTimeInThreeAndEachOtherGradeOneTimeInSix()
    {
        const int rolls = 6000;
        var generators = new BuiltInRolls(new SystemRandomSource(20261223));

        var counts = new Dictionary<string, int>();
        for (var i = 0; i < rolls; i++)
        {
            // Skips the four characters of a prefix such as "[3] ", so that faces 3 and 4 are
            // counted together as About average.
            var grade = generators.Roll(GeneratorTitles.HowMuch)[4..];
            counts[grade] = counts.GetValueOrDefault(grade) + 1;
        }

        // Six faces make five grades because two of them share one; an unexpected text would raise
        // the count.
        Assert.Equal(5, counts.Count);
        Assert.InRange(counts["About average"] / (double)rolls, 1.0 / 3 - 0.04, 1.0 / 3 + 0.04);
        foreach (var grade in new[] { "Surprisingly lacking", "Less than expected", "More than expected", "Extraordinary" })
        {
            Assert.InRange(counts[grade] / (double)rolls, 1.0 / 6 - 0.03, 1.0 / 6 + 0.03);
        }
    }
}
