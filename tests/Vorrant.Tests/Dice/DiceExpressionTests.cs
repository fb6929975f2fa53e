/*
 * Tests dice expressions from text to result: parsing with its limits and error columns, the
 * random draws, and the rendered line with its total. Roll parses and rolls in one call, giving
 * null and an error on bad text, while TryParse only parses. ScriptedRandom supplies chosen faces
 * and records each draw, so the tests can also tell how many dice were rolled.
 */
using Vorrant.Dice;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Dice;

public class DiceExpressionTests
{
    /// <summary>
    /// Parentheses mark dropped dice, and among equal dice the earlier ones are kept: 4d6k3 on 2,
    /// 5, 2, 2 drops the last 2. An exploded chain counts as one die when choosing which to keep,
    /// so in 2d6!kh1 the chain 6!+3 = 9 beats 5. On dF the faces 3, 2, 1 stand for +1, 0, -1, so 3,
    /// 2, 1, 3 makes 1. Outer spaces are trimmed, but the case is kept.
    /// </summary>
    [Theory]
    [InlineData("d20", new[] { 15 }, "d20: [15] = 15", 15)]
    [InlineData("2d6+3", new[] { 4, 2 }, "2d6+3: [4, 2] + 3 = 9", 9)]
    [InlineData("4d6kh3", new[] { 6, 1, 4, 3 }, "4d6kh3: [6, (1), 4, 3] = 13", 13)]
    [InlineData("4d6k3", new[] { 2, 5, 2, 2 }, "4d6k3: [2, 5, 2, (2)] = 9", 9)]
    [InlineData("4d6kl", new[] { 6, 1, 4, 3 }, "4d6kl: [(6), 1, (4), (3)] = 1", 1)]
    [InlineData("2d20kh1", new[] { 7, 18 }, "2d20kh1: [(7), 18] = 18", 18)]
    [InlineData("2d20kl1", new[] { 9, 9 }, "2d20kl1: [9, (9)] = 9", 9)]
    [InlineData("d%", new[] { 37 }, "d%: [37] = 37", 37)]
    [InlineData("d%", new[] { 100 }, "d%: [100] = 100", 100)]
    [InlineData("4dF", new[] { 3, 2, 1, 3 }, "4dF: [+, 0, -, +] = 1", 1)]
    [InlineData("1d8+1d6+2", new[] { 5, 3 }, "1d8+1d6+2: [5] + [3] + 2 = 10", 10)]
    [InlineData("1d20-1d4", new[] { 15, 3 }, "1d20-1d4: [15] - [3] = 12", 12)]
    [InlineData("-d4+10", new[] { 3 }, "-d4+10: -[3] + 10 = 7", 7)]
    [InlineData("  2D6 + 1 ", new[] { 1, 1 }, "2D6 + 1: [1, 1] + 1 = 3", 3)]
    [InlineData("d6!", new[] { 6, 6, 2 }, "d6!: [6!+6!+2] = 14", 14)]
    [InlineData("3d6!", new[] { 6, 2, 4, 1 }, "3d6!: [6!+2, 4, 1] = 13", 13)]
    [InlineData("2d6!kh1", new[] { 6, 3, 5 }, "2d6!kh1: [6!+3, (5)] = 9", 9)]
    [InlineData("d6-3", new[] { 1 }, "d6-3: [1] - 3 = -2", -2)]
    public void Roll_RendersEachDieAndTheTotal(string text, int[] faces, string expected, int total)
    {
        var random = new ScriptedRandom().Faces(faces);

        var roll = DiceExpression.Roll(text, random, out var error);

        Assert.Null(error);
        Assert.Equal(expected, roll!.Text);
        Assert.Equal(total, roll.Total);
        // Nothing may be left over: d6! has to go on drawing after each 6 and stop at the 2.
        Assert.Equal(0, random.Remaining);
    }

    /// <summary>
    /// Each draw asks for the range from 0 to the number of sides; d% counts as 100 sides and dF as
    /// three.
    /// </summary>
    [Theory]
    [InlineData("d20", 0, 20)]
    [InlineData("d%", 0, 100)]
    [InlineData("dF", 0, 3)]
    [InlineData("3d8", 0, 8)]
    public void Roll_DrawsEachDieFromTheSourceWithItsSides(string text, int min, int max)
    {
        var random = new ScriptedRandom();
        Assert.True(DiceExpression.TryParse(text, out var expression, out _));

        expression!.Roll(random);

        Assert.All(random.Calls, call => Assert.Equal((min, max), call));
        // Holds because none of these expressions explodes, which would add draws.
        Assert.Equal(expression.Terms[0].Count, random.Calls.Count);
    }

    [Fact]
    public void Roll_ExplodingChain_StopsAtTheCap()
    {
        // Forty faces are more than the chain may use, so it is the cap that ends it and not the
        // script.
        var random = new ScriptedRandom().Faces([.. Enumerable.Repeat(2, 40)]);

        var roll = DiceExpression.Roll("d2!", random, out _)!;

        Assert.True(roll.ExplosionCapped);
        // One more than the cap because the first roll is not an explosion. The total of 42 in
        // twos means 21 faces, so a cap of 20.
        Assert.Equal(DiceLimits.MaxExplosions + 1, roll.Terms[0].Dice[0].Faces.Count);
        Assert.Equal(2 * (DiceLimits.MaxExplosions + 1), roll.Total);
        // the last face did not explode, so it has no mark
        Assert.EndsWith("+2] = 42", roll.Text);
    }

    /// <summary>
    /// Columns count from 1 and point at the offending part: in "3d6+d1001" the side count starts
    /// at column 6. Where something is missing they point just past the end, as in "2d" with column
    /// 3. A number can fail in two ways: 1000000 is readable but asks for too many dice, while
    /// 99999999 is already too large as a number.
    /// </summary>
    [Theory]
    [InlineData("", 1, "Type a dice expression")]
    [InlineData("   ", 1, "Type a dice expression")]
    [InlineData("2d", 3, "number of sides")]
    [InlineData("2dx", 3, "number of sides")]
    [InlineData("d0", 2, "at least one side")]
    [InlineData("0d6", 1, "at least one die")]
    [InlineData("1000000d6", 1, "At most 100 dice in one group; this asks for 1,000,000.")]
    [InlineData("101d6", 1, "At most 100 dice")]
    [InlineData("99999999d6", 1, "larger than 1,000,000")]
    [InlineData("d100000", 2, "at most 1,000 sides")]
    [InlineData("3d6+d1001", 6, "at most 1,000 sides")]
    [InlineData("2d6+", 5, "must follow \"+\"")]
    [InlineData("2d6 x", 5, "Unexpected \"x\"")]
    [InlineData("2d6++3", 5, "Unexpected \"+\"")]
    [InlineData("2d6*2", 4, "Unexpected \"*\"")]
    [InlineData("4d6kh5", 6, "Cannot keep 5 of 4 dice")]
    [InlineData("d6kh2", 5, "Cannot keep 2 of 1 die")]
    [InlineData("4d6kh0", 6, "Keep at least one die")]
    [InlineData("4d6kh3kl1", 7, "only once")]
    [InlineData("d1!", 3, "would never stop")]
    [InlineData("4dF!", 4, "cannot explode")]
    [InlineData("d6!!", 4, "one \"!\" is enough")]
    [InlineData("12", 1, "rolls no dice")]
    [InlineData("3+4", 1, "rolls no dice")]
    [InlineData("Weather", 1, "Unexpected \"W\"")]
    public void TryParse_Malformed_NamesTheColumnAndRollsNothing(string text, int column, string reason)
    {
        var random = new ScriptedRandom();

        var roll = DiceExpression.Roll(text, random, out var error);

        Assert.Null(roll);
        Assert.NotNull(error);
        Assert.Equal(column, error.Column);
        Assert.Contains(reason, error.Reason);
        Assert.StartsWith($"Column {column}: ", error.Message);
        // Parsing finishes before any die is drawn, so a refused text uses up no random numbers.
        Assert.Empty(random.Calls);
    }

    [Fact]
    public void TryParse_TooLong_IsRefusedBeforeReading()
    {
        // Eighty terms and 79 plus signs make 239 characters; the error points at the first one
        // beyond the limit.
        var text = string.Join("+", Enumerable.Repeat("d6", 80));

        Assert.False(DiceExpression.TryParse(text, out _, out var error));

        Assert.Equal(DiceLimits.MaxLength + 1, error!.Column);
    }

    [Fact]
    public void TryParse_TooManyTerms_IsRefusedAtTheFirstTermTooMany()
    {
        var text = string.Join("+", Enumerable.Repeat("d6", DiceLimits.MaxTerms + 1));

        Assert.False(DiceExpression.TryParse(text, out _, out var error));

        // Each "d6+" takes three characters, so the first surplus term starts right after MaxTerms
        // of them. With a limit of two, it would start at column 7.
        Assert.Equal(DiceLimits.MaxTerms * 3 + 1, error!.Column);
    }

    /// <summary>
    /// Looking like dice is not enough: "d0" breaks a limit, "12" rolls nothing and "2d6 and more"
    /// has text left over. Null is answered with false and does not throw.
    /// </summary>
    [Theory]
    [InlineData("2d6+3", true)]
    [InlineData("d%", true)]
    [InlineData(" 4dF ", true)]
    [InlineData("1d8 + 1d6 + 2", true)]
    [InlineData("Weather", false)]
    [InlineData("12", false)]
    [InlineData("2d6 and more", false)]
    [InlineData("d0", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsDiceExpression_TellsDiceFromOtherText(string? text, bool expected) =>
        Assert.Equal(expected, DiceExpression.IsDiceExpression(text));
}
