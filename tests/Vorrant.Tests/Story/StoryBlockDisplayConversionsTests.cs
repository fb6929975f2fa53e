using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Story;

public sealed class StoryBlockDisplayConversionsTests : IDisposable
{
    private const string GmMessage = "<b><size=110%>Pacing Move</size></b><br>[4] Add a <b>Scene Complication</b>";

    private readonly MainGameRunner _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData("<b>bold</b>", "bold")]
    [InlineData("<i>it</i> and <u>under</u>", "it and under")]
    [InlineData("<size=110%>Big</size>", "Big")]
    [InlineData("a<br>b<br><br>c", "a\nb\n\nc")]
    [InlineData("typed\nline", "typed\nline")]
    [InlineData("<B>upper</B><size=120%>x</size>", "<B>upper</B><size=120%>x")]
    [InlineData("<color=red>kept</color>", "<color=red>kept</color>")]
    [InlineData("", "")]
    public void AsPlainText_RemovesMarkupAndTurnsBreaksIntoLineFeeds(string text, string expected)
    {
        Assert.Equal(expected, Show("unused", StoryController.BlockType.Player).AsPlainText(text));
    }

    [Fact]
    public void GmBlock_ConvertsToPlainTextFencedMarkdownAndHtml()
    {
        var view = Show(GmMessage, StoryController.BlockType.GM);

        Assert.Equal("Pacing Move\n[4] Add a Scene Complication", view.AsPlainText(view.Message));
        Assert.Equal("```\nPacing Move\n[4] Add a Scene Complication\n```", view.AsMarkdown());
        Assert.Equal("<b><size=110%>Pacing Move</size></b><br>\n[4] Add a <b>Scene Complication</b>", view.AsHtml());
    }

    [Fact]
    public void PlayerBlock_BoldEnlargedTitle_GetsThreeAsterisksEachSide()
    {
        var view = Show("<b><size=110%>Into the Keep</size></b><br>I <i>sneak</i> past the <u>guard</u>.", StoryController.BlockType.Player);

        Assert.Equal("***Into the Keep***\nI *sneak* past the __guard__.", view.AsMarkdown());
    }

    [Fact]
    public void PlayerBlock_TypedLineFeedAndBreakTag_ExportAlike()
    {
        var typed = Show("first\nsecond", StoryController.BlockType.Player);
        var tagged = Show("first<br>second", StoryController.BlockType.Player);

        Assert.Equal("first\nsecond", typed.AsMarkdown());
        Assert.Equal("first\nsecond", tagged.AsMarkdown());
        Assert.Equal("first<br>\nsecond", typed.AsHtml());
        Assert.Equal(typed.AsHtml(), tagged.AsHtml());
    }

    [Theory]
    [InlineData("<script>alert(1)</script>", "&lt;script&gt;alert(1)&lt;/script&gt;")]
    [InlineData("<img src=x onerror=alert(1)>", "&lt;img src=x onerror=alert(1)&gt;")]
    [InlineData("Salt & pepper", "Salt &amp; pepper")]
    [InlineData("&lt;b&gt; typed", "&lt;b&amp;gt; typed")]
    [InlineData("<B>shout</B>", "&lt;B&gt;shout&lt;/B&gt;")]
    [InlineData("<size=200%>huge</size>", "&lt;size=200%&gt;huge")]
    [InlineData("<<b>>", "&lt;<b>&gt;</b>")]
    [InlineData("a < b > c", "a &lt; b &gt; c")]
    [InlineData("<b onclick=x>", "&lt;b onclick=x&gt;")]
    [InlineData("<br/>\n<br >", "&lt;br/&gt;<br>\n&lt;br &gt;")]
    public void AsHtml_TextOutsideTheMarkupTags_IsEscaped(string message, string expected)
    {
        Assert.Equal(expected, Show(message, StoryController.BlockType.Player).AsHtml());
    }

    [Fact]
    public void AsHtml_GeneratorMessageWithEveryTag_PassesThroughUnchanged()
    {
        const string message =
            "<b><size=110%>NPC</size></b><br><i>Who waits?</i><br><u>Identity</u>: [8C] Specialist (physical)<br><br>A tired guard";

        var view = Show(message, StoryController.BlockType.Generator);

        Assert.Equal(message.Replace("<br>", "<br>\n", StringComparison.Ordinal), view.AsHtml());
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
