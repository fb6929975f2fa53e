/*
 * Measures cards after layout and compares their height with that of their text, then checks how
 * dice error messages wrap. The card test clicks the card twice, once to show the delete button
 * and once to hide it, and expects the first height again. The wrapping tests cover both the laid
 * out prompt text and KeepEndTogether, which joins the last two words with a no-break space.
 */
using Vorrant.Engine.UI;
using Vorrant.Story;
using Vorrant.Tables;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Screen;

/// <summary>A card is as tall as its text: no empty line under a one-line card, and room for its delete button only while it shows.</summary>
public sealed class CardFitTests : IDisposable
{
    private readonly MainGameRunner _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A player's card, a dice roll and a titled card with two lines, so that the height rule is
    /// tried on short, plain and marked up text.
    /// </summary>
    public static TheoryData<string, Data.BlockKind> Cards() => new()
    {
        { "The tide turns.", StoryController.BlockType.Player },
        { "2d6+3: [6, 5] + 3 = 14", StoryController.BlockType.Mechanics },
        { "<b><size=110%>Pacing Move</size></b><br>[2] Reveal a New Detail", StoryController.BlockType.GM },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void ACard_IsAsTallAsItsText_AndGrowsForItsDeleteButtonOnlyWhileItShows(string message, Data.BlockKind type)
    {
        _game.Story.AddStoryBlock(message, type);
        _game.Host.RunUntilIdle();
        var card = _game.Story.StoryChain[^1];
        var label = card.MessageField;
        // Laid out at the label's real width, so wrapped lines count towards the height.
        var text = label.GetLayout(label.Transform.WorldRect.Width).Height;
        var copy = card.GameObject.FindDescendant("CopyButton")!.Transform.WorldRect;

        // the message sits 12 px from the top and the bottom; the card holds it and its copy button, and no more
        var height = card.GameObject.Transform.WorldRect.Height;
        // The taller of text and copy button decides, with half a pixel allowed for rounding. A 20
        // px text beside a 24 px button may give max(44, 40) + 0.5 = 44.5 px.
        Assert.True(height <= MathF.Max(text + 24, copy.Height + 16) + 0.5f, $"a {height} px card for {text} px of text");

        _game.Host.Click(card.GameObject);
        _game.Host.RunUntilIdle();
        var trash = card.TrashButton.GameObject.Transform.WorldRect;
        Assert.True(card.TrashButton.GameObject.ActiveInHierarchy);
        Assert.False(trash.Overlaps(copy), $"the delete button {trash} stands clear of the copy button {copy}");
        Assert.True(card.GameObject.Transform.WorldRect.Bottom >= trash.Bottom, "the card holds its delete button");

        _game.Host.Click(card.GameObject);
        _game.Host.RunUntilIdle();
        // Compared to one decimal place: hiding the button must give back the room it took.
        Assert.Equal(height, card.GameObject.Transform.WorldRect.Height, 1);
    }

    [Theory]
    [InlineData("2d6-")]
    [InlineData("2d6+")]
    [InlineData("d")]
    public void ADiceMistake_WrapsAsASentence_ItsLastWordNeverAloneOnALine(string expression)
    {
        // A malformed expression makes RollDice return false, and the reason appears as the
        // prompt's description.
        Assert.False(_game.Main.TablesController.RollDice(expression));
        _game.Host.RunUntilIdle();
        var description = _game.Prompt.Description;

        // Steps through 46 widths from 120 to 435, so the line break falls at many different
        // places in the sentence.
        for (var width = 120; width <= 440; width += 7)
        {
            var lines = description.GetLayout(width).Lines.Select(static l => string.Concat(l.Runs.Select(static r => r.Text)).Trim()).ToList();
            // Finds a line that is one lone word ending in a quote and a full stop, such as "-".
            // by itself. A line holding a no-break space passes, because there the last word has
            // kept its neighbour.
            Assert.DoesNotContain(lines, static l => l.Length > 0 && !l.Contains(' ') && !l.Contains('\u00A0') && l.EndsWith("\".", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Only the last blank becomes U+00A0. A single word or an empty text has no blank to replace
    /// and comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("Column 5: A number or a die must follow \"-\".", "Column 5: A number or a die must follow\u00A0\"-\".")]
    [InlineData("One", "One")]
    [InlineData("", "")]
    public void KeepEndTogether_BindsTheLastWordToTheOneBefore(string sentence, string expected)
    {
        Assert.Equal(expected, TablesController.KeepEndTogether(sentence));
    }
}
