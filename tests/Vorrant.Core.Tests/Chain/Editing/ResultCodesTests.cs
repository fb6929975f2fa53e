/*
 * Checks the reading of card and dice codes such as [9S] or [5,1]: Describe puts one code into
 * words or gives null, Find lists the codes in a text with their positions, and At gives the code
 * at one position.
 */
using Vorrant.Editing;
using Vorrant.Rollers;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Journal;

public sealed class ResultCodesTests
{
    [Theory]
    [InlineData("[2H]", "Card: 2 of Hearts")]
    [InlineData("[AS]", "Card: Ace of Spades")]
    [InlineData("[TD]", "Card: 10 of Diamonds")]
    [InlineData("[JC]", "Card: Jack of Clubs")]
    [InlineData("[QH]", "Card: Queen of Hearts")]
    [InlineData("[KS]", "Card: King of Spades")]
    [InlineData("9C", "Card: 9 of Clubs")]
    [InlineData("[5,1]", "Dice: 5 and 1")]
    [InlineData("[4]", "Die: 4")]
    [InlineData("[12]", "Die: 12")]
    [InlineData("[1,2,3]", "Dice: 1, 2 and 3")]
    public void Describe_ReadsEachCodeForm(string code, string description) => Assert.Equal(description, ResultCodes.Describe(code));

    /// <summary>
    /// Near misses: there is no rank 1, as the ace is A, no suit X, and dice numbers start above
    /// zero.
    /// </summary>
    [Theory]
    [InlineData("[1H]")]
    [InlineData("[2X]")]
    [InlineData("[0]")]
    [InlineData("[5,]")]
    [InlineData("[]")]
    [InlineData("[word]")]
    [InlineData("[-1]")]
    public void Describe_OfSomethingElse_IsNull(string code) => Assert.Null(ResultCodes.Describe(code));

    [Fact]
    public void Describe_EveryCardOfTheDeck_NamesItsRankAndSuit()
    {
        var deck = new Deck(new ScriptedRandom());
        var described = new HashSet<string>();
        for (var i = 0; i < 52; i++)
        {
            var card = deck.Draw();
            var text = ResultCodes.Describe("[" + card.Name + "]");
            Assert.Equal(ResultCodes.Describe(card), text);
            // Add gives false for a repeat, so 52 draws must give 52 different descriptions.
            Assert.True(described.Add(text!));
        }

        Assert.Equal("Card: Joker", ResultCodes.Describe(new Deck.Card("JK", 0, Deck.CardSuit.Joker)));
    }

    [Fact]
    public void Find_GivesEachCodeOfAPlainTextWithItsPosition()
    {
        // The first line has 13 characters and a line break, so [5,1] starts at 14. [word] stands
        // in brackets but describes nothing, so it is not listed.
        const string Text = "Yes/No (Even)\n[5,1] Yes but...\nWhat happens: [9S] Command\nHow significant: [6] Extraordinary [word]";

        var codes = ResultCodes.Find(Text);

        Assert.Equal(
            [
                new ResultCode(14, 5, "[5,1]", "Dice: 5 and 1"),
                new ResultCode(45, 4, "[9S]", "Card: 9 of Spades"),
                new ResultCode(75, 3, "[6]", "Die: 6"),
            ],
            codes);
        Assert.All(codes, code => Assert.Equal(code.Code, Text.Substring(code.Start, code.Length)));
    }

    /// <summary>
    /// The code starts at 14 and is 5 long, so 18 is its last position and 14 + 5 = 19 is already
    /// outside.
    /// </summary>
    [Theory]
    [InlineData(13, null)]
    [InlineData(14, "[5,1]")]
    [InlineData(18, "[5,1]")]
    [InlineData(19, null)]
    public void At_HitsACodeOnlyWithinItsBrackets(int position, string? code) =>
        Assert.Equal(code, ResultCodes.At("Yes/No (Even)\n[5,1] Yes", position)?.Code);
}
