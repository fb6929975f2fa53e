/*
 * Converts one card's rich-text message to plain text, fenced Markdown and HTML, and checks that
 * both ways of copying put the plain text on the clipboard. Show adds a block to the running story
 * and returns the newest view, which each test then converts or copies. xUnit creates the class
 * anew for each test, so the runner is built and disposed every time.
 */
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Story;

/// <summary>A card's view converts through the one renderer, and copies what it shows.</summary>
public sealed class StoryBlockDisplayConversionsTests : IDisposable
{
    private const string GmMessage = "<b><size=110%>Pacing Move</size></b><br>[4] Add a <b>Scene Complication</b>";

    private readonly MainGameRunner _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void GmBlock_ConvertsToPlainTextFencedMarkdownAndHtml()
    {
        var view = Show(GmMessage, StoryController.BlockType.GM);

        Assert.Equal("Pacing Move\n[4] Add a Scene Complication", view.AsPlainText(view.Message));
        Assert.Equal("```\nPacing Move\n[4] Add a Scene Complication\n```", view.AsMarkdown());
        // HTML keeps the tags and gains a line feed after the br, while the plain text has the
        // line feed in its place.
        Assert.Equal("<b><size=110%>Pacing Move</size></b><br>\n[4] Add a <b>Scene Complication</b>", view.AsHtml());
    }

    [Fact]
    public void CopyToClipboard_PutsPlainTextAndALineFeedOnTheClipboard()
    {
        var view = Show(GmMessage, StoryController.BlockType.GM);

        view.CopyToClipboard();

        Assert.Equal("Pacing Move\n[4] Add a Scene Complication\n", _scene.Host.Backend.Clipboard.Text);
    }

    [Fact]
    public void CopyButton_ClickedOnCard_CopiesThatBlock()
    {
        var view = Show("<i>quiet</i> night", StoryController.BlockType.Oracle);
        _scene.Host.Run(1);

        _scene.Host.Click(view.GameObject.FindChild(Vorrant.Scenes.MainGameScene.CopyButtonName)!);

        Assert.Equal("quiet night\n", _scene.Host.Backend.Clipboard.Text);
    }

    private StoryBlockDisplay Show(string message, Data.BlockKind type)
    {
        _scene.Story.AddStoryBlock(message, type);
        return _scene.Story.StoryChain[^1];
    }
}
