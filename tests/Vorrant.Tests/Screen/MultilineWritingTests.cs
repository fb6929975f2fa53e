/*
 * Types answers of several lines into the prompt and checks each form they take on the way: the
 * stored message, the card and the shared exports. Shift+Enter starts a new line while Enter alone
 * answers. In the store a line break is written as <br> and a typed "<" as &lt;, which keeps the
 * two apart; the block's plain text and the exports turn them back into their own form. One
 * further test measures how the prompt's field and window grow as lines are added.
 */
using Vorrant.Editing;
using Vorrant.Engine.Backend;
using Vorrant.Engine.UI;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Screen;

/// <summary>Answers of several lines, written in the real prompt and followed into the store, the cards and the exports.</summary>
public sealed class MultilineWritingTests : IDisposable
{
    private readonly MainGameRunner _game = new();

    public void Dispose() => _game.Dispose();

    private Engine.Headless.HeadlessHost Host => _game.Host;

    [Fact]
    public void ShiftEnter_KeepsTheLineBreak_ThroughSaveReloadAndEveryExport()
    {
        OpenStoryAction();
        Host.Type("The tide turns.");
        Host.Press(Key.Enter, KeyModifiers.Shift);
        Assert.True(_game.Popups.SimpleInput.IsVisible, "Shift+Enter starts a line and answers nothing");
        Host.Type("We row for the cave.");
        Host.Press(Key.Enter);
        Host.RunUntilIdle();

        const string Stored = "The tide turns.<br>We row for the cave.";
        Assert.Equal(Stored, Assert.Single(_game.StoredBlocks).Message);

        // The message is read back from the store after a restart, and the card is built from it,
        // so nothing here can come from the prompt that was typed into.
        _game.Restart();
        Assert.Equal([Stored], _game.StoredMessages);
        var card = Assert.Single(_game.Story.StoryChain);
        Assert.Equal(Stored, card.Message);
        Host.Frame();
        // Two lines at the card's own width mean that the stored <br> breaks the text and that
        // neither sentence wraps.
        Assert.Equal(2, card.MessageField.GetLayout(card.MessageField.Transform.WorldRect.Width).Lines.Count);

        _game.Export.ExportAsHtml();
        _game.Export.ExportAsMarkdown();
        _game.Export.ExportAsPlainText();
        // Shares follow the order of the export calls: HTML, Markdown, plain text. The HTML
        // share's content is the path of a file, which is why it is read from disk, while the
        // other two carry the text itself.
        var shares = _game.Share.Shares;
        Assert.Contains("The tide turns.<br>\nWe row for the cave.", File.ReadAllText(shares[0].Content), StringComparison.Ordinal);
        Assert.Contains("The tide turns.\nWe row for the cave.", shares[1].Content, StringComparison.Ordinal);
        Assert.Contains("The tide turns.\nWe row for the cave.", shares[2].Content, StringComparison.Ordinal);
    }

    [Fact]
    public void TypedTagsAndALineBreak_StayText_AndABreak()
    {
        OpenStoryAction();
        Host.Type("I <b>shout</b>, then");
        Host.Press(Key.Enter, KeyModifiers.Shift);
        Host.Type("whisper <br> twice.");
        Host.Press(Key.Enter);
        Host.RunUntilIdle();

        var block = Assert.Single(_game.StoredBlocks);
        // Only the opening bracket is escaped, so the typed <br> becomes &lt;br> and stays text.
        // The single real <br> in the message comes from Shift+Enter.
        Assert.Equal("I &lt;b>shout&lt;/b>, then<br>whisper &lt;br> twice.", block.Message);
        _game.Export.ExportAsPlainText();
        Assert.Contains("I <b>shout</b>, then\nwhisper <br> twice.", _game.Share.Shares[^1].Content, StringComparison.Ordinal);

        // the card keeps the words as typed: one line break, the typed tags as characters
        Assert.Equal("I <b>shout</b>, then\nwhisper <br> twice.", block.Text);
    }

    [Fact]
    public void PastedParagraphs_KeepTheirLineBreaks_InAnInterpretation()
    {
        Host.ClickNamed("HowMuchButton");
        Host.RunUntilIdle();
        Host.Type("How deep?");
        Host.Press(Key.Enter);
        Host.RunUntilIdle();
        // The paragraphs are parted by two Windows line ends. Each pair of characters must count
        // as one break, giving two <br> and not four.
        Host.Backend.Clipboard.Text = "Deep enough.\r\n\r\nThe rope is short.";
        Host.Press(Key.V, KeyModifiers.Control);
        Host.Press(Key.Enter);
        Host.RunUntilIdle();

        var block = Assert.Single(_game.StoredBlocks);
        // The first pair of <br> parts the interpretation from what stands before it; the second
        // is the blank line that was pasted.
        Assert.EndsWith("<br><br>Deep enough.<br><br>The rope is short.", block.Message, StringComparison.Ordinal);

        // the card keeps the interpretation as the paragraphs as pasted, line breaks and all
        Assert.Equal("Deep enough.\n\nThe rope is short.", block.Interpretation!.ReplaceLineEndings("\n"));
        Assert.Equal("How deep?", block.Question);
    }

    [Fact]
    public void PromptField_GrowsWithItsLines_ThenScrolls()
    {
        OpenStoryAction();
        var field = _game.Prompt.InputField;
        var panel = _game.Popups.SimpleInput.GameObject;
        var fieldHeights = new List<float>();
        var panelHeights = new List<float>();
        // Each line after the first begins with Shift+Enter, so entry i of both lists holds the
        // height measured with i + 1 lines. Heights are read two frames after typing, which leaves
        // the layout time to follow.
        for (var line = 1; line <= 8; line++)
        {
            if (line > 1)
            {
                Host.Press(Key.Enter, KeyModifiers.Shift);
            }

            Host.Type("Line " + line);
            Host.Frame();
            Host.Frame();
            fieldHeights.Add(field.Transform.WorldRect.Height);
            panelHeights.Add(panel.Transform.WorldRect.Height);
        }

        // it grows line by line up to five, then keeps its size and scrolls to the caret
        for (var i = 1; i < 5; i++)
        {
            Assert.True(fieldHeights[i] > fieldHeights[i - 1], $"the field grows at line {i + 1}");
            Assert.True(panelHeights[i] > panelHeights[i - 1], $"the window grows at line {i + 1}");
        }

        // Entries 5 to 7 belong to lines six to eight and must equal entry 4, the height at five
        // lines.
        Assert.All(fieldHeights.Skip(5), h => Assert.Equal(fieldHeights[4], h));
        Assert.All(panelHeights.Skip(5), h => Assert.Equal(panelHeights[4], h));
        Assert.Equal(8, field.Lines.Count);
        Assert.True(field.ScrollY > 0, "the last line is scrolled into view");
        // Lines scrolled out of view must not be drawn: the field holds eight, but only the
        // visible number reaches the renderer.
        Assert.Equal(MainGameScene.PromptVisibleLines, Host.Renderer.Texts.Count(t => t.Text is { } text && text.StartsWith("Line ", StringComparison.Ordinal)));

        Host.Press(Key.Enter);
        Host.RunUntilIdle();
        // The answer holds all eight lines, including those that had scrolled out of view when
        // Enter was pressed.
        Assert.Equal(string.Join("<br>", Enumerable.Range(1, 8).Select(static i => "Line " + i)), Assert.Single(_game.StoredBlocks).Message);
    }

    /// <summary>
    /// Leaves the story prompt open and settled, ready for typing. Its answer is stored without a
    /// heading, so the tests can compare the whole message.
    /// </summary>
    private void OpenStoryAction()
    {
        Host.ClickNamed("PlayerActionButton");
        Host.ClickNamed("PlayerActionStoryButton");
        Host.RunUntilIdle();
    }
}
