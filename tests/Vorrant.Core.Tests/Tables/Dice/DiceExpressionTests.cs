/*
 * Pins down what the dice notation means, how a roll is written out and where a faulty text is
 * refused. A scripted random source supplies the faces, so each expected text and total follows
 * from its row, and it records the draws asked of it. Rolling a text gives either a roll or an
 * error with a column; TryParse gives an expression that can be rolled later.
 */
using Vorrant.Dice;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Dice;

/// <summary>
/// Inside the square brackets of a written roll, round brackets hold a dropped die, * marks a
/// success and ** a double one, f a failure that takes one off, ! an explosion, !! an explosion
/// whose faces count as one die, and → a reroll.
/// </summary>
public class DiceExpressionTests
{
    /// <summary>
    /// Faces are used in draw order, and an exploding die takes its extra faces before the next die
    /// is rolled: 2d6!kh1 with 6, 3, 5 is a 9 and a 5. When keeping among equal faces, the later
    /// die is dropped, as in 2d20kl1 with two nines. A comparison after "!" sets which faces
    /// explode and leaves a sum, while one placed before it is a success target: in 3d10&gt;=8! the
    /// 9 succeeds but does not explode.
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
    [InlineData("6d10>=8", new[] { 10, 8, 3, 9, 1, 7 }, "6d10>=8: [10*, 8*, 3, 9*, 1, 7] = 3 successes", 3)]
    [InlineData("6d10>=8f1", new[] { 10, 8, 3, 9, 1, 7 }, "6d10>=8f1: [10*, 8*, 3, 9*, 1f, 7] = 2 successes", 2)]
    [InlineData("6d10>=8d10", new[] { 10, 8, 3, 9, 1, 7 }, "6d10>=8d10: [10**, 8*, 3, 9*, 1, 7] = 4 successes", 4)]
    [InlineData("3d6>4", new[] { 5, 4, 6 }, "3d6>4: [5*, 4, 6*] = 2 successes", 2)]
    [InlineData("3d6<3", new[] { 1, 2, 3 }, "3d6<3: [1*, 2*, 3] = 2 successes", 2)]
    [InlineData("3d6<=3", new[] { 1, 4, 3 }, "3d6<=3: [1*, 4, 3*] = 2 successes", 2)]
    [InlineData("3d6=6", new[] { 6, 5, 1 }, "3d6=6: [6*, 5, 1] = 1 success", 1)]
    [InlineData("2d6>=5f1", new[] { 1, 1 }, "2d6>=5f1: [1f, 1f] = -2 successes", -2)]
    [InlineData("2d10!>=8", new[] { 10, 9, 3, 8, 2 }, "2d10!>=8: [10!+9!+3, 8!+2] = 32", 32)]
    [InlineData("3d10>=8!", new[] { 10, 9, 3, 8 }, "3d10>=8!: [10!*+9*, 3, 8*] = 3 successes", 3)]
    [InlineData("2d10>=8!!", new[] { 10, 5, 4 }, "2d10>=8!!: [10!!+5*, 4] = 1 success", 1)]
    [InlineData("2d10!!>=8", new[] { 10, 5, 4 }, "2d10!!>=8: [10!!+5, 4] = 19", 19)]
    [InlineData("d6!!", new[] { 6, 6, 2 }, "d6!!: [6!!+6!!+2] = 14", 14)]
    [InlineData("d6!>4", new[] { 5, 6, 1 }, "d6!>4: [5!+6!+1] = 12", 12)]
    [InlineData("2d6r1", new[] { 1, 1, 4, 3 }, "2d6r1: [1→1→4, 3] = 7", 7)]
    [InlineData("2d6ro1", new[] { 1, 1, 3 }, "2d6ro1: [1→1, 3] = 4", 4)]
    [InlineData("d20r<3", new[] { 2, 1, 17 }, "d20r<3: [2→1→17] = 17", 17)]
    [InlineData("4d6dl1", new[] { 6, 1, 4, 3 }, "4d6dl1: [6, (1), 4, 3] = 13", 13)]
    [InlineData("4d6dh1", new[] { 6, 1, 4, 3 }, "4d6dh1: [(6), 1, 4, 3] = 8", 8)]
    [InlineData("2d20dl", new[] { 7, 18 }, "2d20dl: [(7), 18] = 18", 18)]
    [InlineData("2d6*2", new[] { 4, 2 }, "2d6*2: [4, 2] * 2 = 12", 12)]
    [InlineData("(1d6+2)*3", new[] { 4 }, "(1d6+2)*3: ([4] + 2) * 3 = 18", 18)]
    [InlineData("2*(d4-d4)+1", new[] { 1, 3 }, "2*(d4-d4)+1: 2 * ([1] - [3]) + 1 = -3", -3)]
    [InlineData("-d4*2+10", new[] { 3 }, "-d4*2+10: -[3] * 2 + 10 = 4", 4)]
    [InlineData("10-(d6+(d4))", new[] { 2, 3 }, "10-(d6+(d4)): 10 - ([2] + ([3])) = 5", 5)]
    [InlineData("4dF>=1", new[] { 3, 2, 1, 3 }, "4dF>=1: [+*, 0, -, +*] = 2 successes", 2)]
    public void Roll_RendersEachDieAndTheTotal(string text, int[] faces, string expected, int total)
    {
        // For dF the scripted 1, 2 and 3 stand for -, 0 and +, so 3, 2, 1, 3 comes to 1.
        var random = new ScriptedRandom().Faces(faces);

        var roll = DiceExpression.Roll(text, random, out var error);

        Assert.Null(error);
        Assert.Equal(expected, roll!.Text);
        Assert.Equal(total, roll.Total);
        // A face left over would mean that an expected reroll or explosion was not made.
        Assert.Equal(0, random.Remaining);
    }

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

        // Each pair is the lower bound and the number of sides, so dF draws as a three-sided die.
        Assert.All(random.Calls, call => Assert.Equal((min, max), call));
        // None of the rows rerolls or explodes, so there is one draw for each die of the term.
        Assert.Equal(expression.Terms[0].Count, random.Calls.Count);
    }

    [Fact]
    public void Roll_ExplodingChain_StopsAtTheCap()
    {
        // Each scripted 2 explodes on a d2, and 40 of them are more than the cap lets through, so
        // it is the cap that ends the chain and not the script.
        var random = new ScriptedRandom().Faces([.. Enumerable.Repeat(2, 40)]);

        var roll = DiceExpression.Roll("d2!", random, out _)!;

        Assert.True(roll.ExplosionCapped);
        // The first face is not itself an explosion, hence the + 1: the total of 42 below is 21
        // twos, from a cap of 20.
        Assert.Equal(DiceLimits.MaxExplosions + 1, roll.Terms[0].Dice[0].Faces.Count);
        Assert.Equal(2 * (DiceLimits.MaxExplosions + 1), roll.Total);
        // the last face did not explode, so it has no mark
        Assert.EndsWith("+2] = 42", roll.Text);
    }

    /// <summary>
    /// Columns count from 1 and point to the part at fault, or one past the end where something is
    /// missing: 2d6+ gives 5. In 3d6+d1001 the column is that of the 1001, not of the term. An
    /// unclosed bracket is noticed only at the end, so (2d6+1 reports 7 and names column 1 in its
    /// reason. Twelve nested brackets are refused at the eleventh.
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
    [InlineData("2d6/2", 4, "Unexpected \"/\"")]
    [InlineData("2d6*", 5, "must follow \"*\"")]
    [InlineData("(2d6+1", 7, "The \"(\" in column 1 is not closed")]
    [InlineData("2d6)", 4, "Unexpected \")\"")]
    [InlineData("((((((((((((d6))))))))))))", 11, "nest at most 10 deep")]
    [InlineData("4d6dl4", 6, "Cannot drop 4 of 4 dice")]
    [InlineData("4d6dh0", 6, "Drop at least one die")]
    [InlineData("4d6dl1kh2", 7, "only once")]
    [InlineData("d6r", 4, "names the faces")]
    [InlineData("d6r<7", 3, "rolled again, so it would never stop")]
    [InlineData("d6r1r2", 5, "one reroll rule")]
    [InlineData("4dFr1", 4, "not rolled again")]
    [InlineData("d6!>0", 3, "Every face of this die explodes")]
    [InlineData("6d10>=", 7, "A number must follow \">=\"")]
    [InlineData("6d10>=8>=9", 8, "one success target")]
    [InlineData("6d10f1", 5, "Failures count only in a pool")]
    [InlineData("6d10>=8f", 9, "Failures name their faces")]
    [InlineData("6d10d10", 5, "Doubles count only in a pool")]
    [InlineData("6d10>=8d10d9", 11, "one doubles rule")]
    [InlineData("6d10>=8x", 8, "Unexpected \"x\"")]
    [InlineData("4d6kh5", 6, "Cannot keep 5 of 4 dice")]
    [InlineData("d6kh2", 5, "Cannot keep 2 of 1 die")]
    [InlineData("4d6kh0", 6, "Keep at least one die")]
    [InlineData("4d6kh3kl1", 7, "only once")]
    [InlineData("d1!", 3, "would never stop")]
    [InlineData("4dF!", 4, "cannot explode")]
    [InlineData("d6!!!", 5, "one \"!\" is enough")]
    [InlineData("d6!>1!", 6, "one \"!\" is enough")]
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
        // The text is read to its end before a die is rolled, so a fault in a later term, as in
        // 3d6+d1001, leaves no draw behind.
        Assert.Empty(random.Calls);
    }

    [Fact]
    public void TryParse_TooLong_IsRefusedBeforeReading()
    {
        // 80 dice of two characters and 79 plus signs make 239 characters, which must stay above
        // MaxLength for this test to hold.
        var text = string.Join("+", Enumerable.Repeat("d6", 80));

        Assert.False(DiceExpression.TryParse(text, out _, out var error));

        Assert.Equal(DiceLimits.MaxLength + 1, error!.Column);
    }

    [Fact]
    public void TryParse_TooManyTerms_IsRefusedAtTheFirstTermTooMany()
    {
        // This text must itself fit in MaxLength, or it would be refused for its length first,
        // with a different column.
        var text = string.Join("+", Enumerable.Repeat("d6", DiceLimits.MaxTerms + 1));

        Assert.False(DiceExpression.TryParse(text, out _, out var error));

        // A term and its plus sign take three characters: with a limit of 2, the third d6 in
        // d6+d6+d6 would start in column 7.
        Assert.Equal(DiceLimits.MaxTerms * 3 + 1, error!.Column);
    }

    /// <summary>
    /// The whole text has to be an expression that could be rolled: a trailing word, a bare number
    /// and a die without sides all give false, and so do null and empty text, without an exception.
    /// </summary>
    [Theory]
    [InlineData("2d6+3", true)]
    [InlineData("d%", true)]
    [InlineData(" 4dF ", true)]
    [InlineData("1d8 + 1d6 + 2", true)]
    [InlineData("Weather", false)]
    [InlineData("12", false)]
    [InlineData("2d6 and more", false)]
    [InlineData("6d10>=8f1", true)]
    [InlineData("(d6+1)*2", true)]
    [InlineData("d0", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsDiceExpression_TellsDiceFromOtherText(string? text, bool expected) =>
        Assert.Equal(expected, DiceExpression.IsDiceExpression(text));
}
