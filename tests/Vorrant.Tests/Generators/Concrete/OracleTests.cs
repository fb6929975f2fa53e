/*
 * Checks the yes/no oracles and the How oracle in two ways. Scripted draws pin the exact text for
 * chosen faces, through GeneratorAssert.RollsTo. Thousands of rolls from a seeded source then
 * confirm that the answers come out at their expected shares, which a handful of scripted cases
 * cannot show.
 */
using Vorrant.Services;
using Vorrant.Generators;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Generators.Concrete;

public sealed class OracleTests
{
    /// <summary>
    /// The first die picks the answer and the second the modifier: 1 adds "but...", 6 adds
    /// "and...", and the rows with 2 to 5 add nothing. The point where Yes begins moves with the
    /// oracle, so a first die of 4 is No for Unlikely but Yes for Even.
    /// </summary>
    [Theory]
    [InlineData(typeof(OracleYesNoUnlikely), "d1 d4", "[1,4] No ")]
    [InlineData(typeof(OracleYesNoUnlikely), "d4 d1", "[4,1] No but...")]
    [InlineData(typeof(OracleYesNoUnlikely), "d5 d6", "[5,6] Yes and...")]
    [InlineData(typeof(OracleYesNoUnlikely), "d6 d2", "[6,2] Yes ")]
    [InlineData(typeof(OracleYesNoEven), "d2 d3", "[2,3] No ")]
    [InlineData(typeof(OracleYesNoEven), "d3 d6", "[3,6] No and...")]
    [InlineData(typeof(OracleYesNoEven), "d4 d5", "[4,5] Yes ")]
    [InlineData(typeof(OracleYesNoEven), "d5 d1", "[5,1] Yes but...")]
    [InlineData(typeof(OracleYesNoLikely), "d1 d1", "[1,1] No but...")]
    [InlineData(typeof(OracleYesNoLikely), "d2 d6", "[2,6] No and...")]
    [InlineData(typeof(OracleYesNoLikely), "d3 d3", "[3,3] Yes ")]
    [InlineData(typeof(OracleYesNoLikely), "d6 d2", "[6,2] Yes ")]
    public void YesNo_RollsAnswerThenModifier_AndKeepsTheBlankBeforeAnEmptyModifier(Type oracle, string draws, string result) =>
        GeneratorAssert.RollsTo(oracle, "", draws, result);

    [Theory]
    [InlineData("d1", "[1] Surprisingly lacking")]
    [InlineData("d2", "[2] Less than expected")]
    [InlineData("d3", "[3] About average")]
    [InlineData("d4", "[4] About average")]
    [InlineData("d5", "[5] More than expected")]
    [InlineData("d6", "[6] Extraordinary")]
    public void How_RollsOneDie_AndGradesByFace(string draws, string result) =>
        GeneratorAssert.RollsTo(typeof(OracleHow), "", draws, result);

    [Theory]
    [InlineData(typeof(OracleYesNoUnlikely), 1.0 / 3)]
    [InlineData(typeof(OracleYesNoEven), 1.0 / 2)]
    [InlineData(typeof(OracleYesNoLikely), 2.0 / 3)]
    public void YesNo_OverManyRolls_AnswersYesAndModifiesAtTheirOdds(Type oracle, double yesShare)
    {
        const int rolls = 6000;
        using var scene = ConcreteGeneratorScene.Create("", DrawScript.Parse(""));
        // Takes the place of the empty script: the rolls vary, yet repeat from run to run, so the
        // ranges below do not fail now and then by chance.
        scene.Headless.Host.Random = new SystemRandomSource(20261223);
        var generator = scene.Generator(oracle);

        int yes = 0, but = 0, and = 0;
        for (var i = 0; i < rolls; i++)
        {
            var text = generator.DoGenerate();
            // The closing bracket and the blank let modified answers count too: "[6,2] Yes " and
            // "[5,1] Yes but..." both match.
            yes += text.Contains("] Yes ", StringComparison.Ordinal) ? 1 : 0;
            but += text.EndsWith(" but...", StringComparison.Ordinal) ? 1 : 0;
            and += text.EndsWith(" and...", StringComparison.Ordinal) ? 1 : 0;
        }

        // Over 6000 rolls the standard deviation of a 1/3 share is about 0.006, so 0.04 leaves
        // wide room for chance and still tells 1/3 from 1/2.
        Assert.InRange(yes / (double)rolls, yesShare - 0.04, yesShare + 0.04);
        Assert.InRange(but / (double)rolls, 1.0 / 6 - 0.03, 1.0 / 6 + 0.03);
        Assert.InRange(and / (double)rolls, 1.0 / 6 - 0.03, 1.0 / 6 + 0.03);
    }

    [Fact]
    public void How_OverManyRolls_IsAverageOneTimeInThreeAndEachOtherGradeOneTimeInSix()
    {
        const int rolls = 6000;
        using var scene = ConcreteGeneratorScene.Create("", DrawScript.Parse(""));
        scene.Headless.Host.Random = new SystemRandomSource(20261223);
        var generator = scene.Generator(typeof(OracleHow));

        var counts = new Dictionary<string, int>();
        for (var i = 0; i < rolls; i++)
        {
            // Cuts the four characters of "[n] ", so "[3] About average" and "[4] About average"
            // fall under one key and six faces give five entries.
            var grade = generator.DoGenerate()[4..];
            counts[grade] = counts.GetValueOrDefault(grade) + 1;
        }

        Assert.Equal(5, counts.Count);
        Assert.InRange(counts["About average"] / (double)rolls, 1.0 / 3 - 0.04, 1.0 / 3 + 0.04);
        foreach (var grade in new[] { "Surprisingly lacking", "Less than expected", "More than expected", "Extraordinary" })
        {
            Assert.InRange(counts[grade] / (double)rolls, 1.0 / 6 - 0.03, 1.0 / 6 + 0.03);
        }
    }
}
