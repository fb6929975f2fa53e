/*
 * Checks the step between offsets counted in characters and .NET strings, which count UTF-16
 * units, and the cutting of text by such offsets. The Emoji text has 3 characters in 4 units, so
 * code that mixes the two counts gives a wrong answer.
 */
using Quendle.Desktop.AtSpi;

namespace Quendle.Tests.Desktop.AtSpi;

public sealed class TextOffsetsTests
{
    // "a😀b": the emoji is two UTF-16 units and one character
    private const string Emoji = "a\U0001F600b";

    [Theory]
    [InlineData("", 0)]
    [InlineData("door", 4)]
    [InlineData(Emoji, 3)]
    public void Length_CountsCharacters(string text, int length)
    {
        Assert.Equal(length, TextOffsets.Length(text));
    }

    [Theory]
    [InlineData(Emoji, 0, 0)]
    [InlineData(Emoji, 1, 1)]
    [InlineData(Emoji, 2, 3)]
    [InlineData(Emoji, 3, 4)]
    [InlineData(Emoji, 9, 4)]
    [InlineData(Emoji, -1, 4)]
    public void Offsets_MapBetweenCharactersAndUnits(string text, int characters, int units)
    {
        Assert.Equal(units, TextOffsets.ToUtf16(text, characters));
        // The way back is tried only for offsets inside the text: 9 and -1 both land on unit 4,
        // which maps back to 3.
        if (characters is >= 0 and <= 3)
        {
            Assert.Equal(characters, TextOffsets.ToCharacters(text, units));
        }
    }

    /// <summary>
    /// A start below zero counts as 0, so -3 to 2 of door gives do, and an end that lies before the
    /// start gives an empty piece.
    /// </summary>
    [Theory]
    [InlineData("I open the door", 2, 6, "open")]
    [InlineData("I open the door", 11, -1, "door")]
    [InlineData("I open the door", 6, 2, "")]
    [InlineData(Emoji, 1, 2, "\U0001F600")]
    [InlineData("door", -3, 2, "do")]
    public void Slice_TakesCharacters_ToTheEndForMinusOne(string text, int start, int end, string piece)
    {
        Assert.Equal(piece, TextOffsets.Slice(text, start, end));
    }

    /// <summary>
    /// Ends are exclusive. A word takes the space after it, so offset 6, the space in the sentence,
    /// still belongs to the word at 2 to 7. A line takes its line break, and an offset after a
    /// final break is on an empty line of its own, 4 to 4.
    /// </summary>
    [Theory]
    [InlineData("I open the door", 3, TextOffsets.Unit.Character, "p", 3, 4)]
    [InlineData(Emoji, 1, TextOffsets.Unit.Character, "\U0001F600", 1, 2)]
    [InlineData("I open the door", 3, TextOffsets.Unit.Word, "open ", 2, 7)]
    [InlineData("I open the door", 6, TextOffsets.Unit.Word, "open ", 2, 7)]
    [InlineData("I open the door", 12, TextOffsets.Unit.Word, "door", 11, 15)]
    [InlineData("one\ntwo\nthree", 5, TextOffsets.Unit.Line, "two\n", 4, 8)]
    [InlineData("one\ntwo", 0, TextOffsets.Unit.Line, "one\n", 0, 4)]
    [InlineData("one\ntwo", 7, TextOffsets.Unit.Line, "two", 4, 7)]
    [InlineData("one\n", 4, TextOffsets.Unit.Line, "", 4, 4)]
    [InlineData("one two", 2, TextOffsets.Unit.All, "one two", 0, 7)]
    [InlineData("", 0, TextOffsets.Unit.Word, "", 0, 0)]
    public void At_FindsThePieceHoldingTheOffset(string text, int offset, TextOffsets.Unit unit, string piece, int start, int end)
    {
        Assert.Equal((piece, start, end), TextOffsets.At(text, offset, unit));
    }
}
