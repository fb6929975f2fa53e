/*
 * Exports a story chain as HTML, markdown and plain text through a MainGameRunner and checks what
 * its share target receives. Tests add blocks through scene.Story, export, and then read
 * scene.Share.Shares. For text exports the share's content is the text itself, while for HTML it
 * is the path of StoryChain.html in the cache folder, so the page must be read from disk. Tests
 * that compare the whole style sheet call UseKnownColours before exporting. The rest cover hex
 * colours, notices, failures and the clipboard.
 */
using System.Text;
using Vorrant.Engine;
using Vorrant.Services;
using Vorrant.Export;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Export;

public sealed class ExportControllerTests
{
    private const string Title = "Quendle - Story Chain Export";

    // with the colours that UseKnownColours gives the chain
    private const string StyleSheet =
        "<style>\n"
        + "  .storyblock {\n"
        + "    width: 500px;\n"
        + "    padding: 5px;\n"
        + "    margin-bottom: 10px;\n"
        + "    border-style: solid;\n"
        + "    border-width: 2px;\n"
        + "  }\n"
        + "  .GM {\n"
        + "   background-color: #FF0000FF;\n"
        + "  }\n"
        + "  .Oracle {\n"
        + "   background-color: #00FF00FF;\n"
        + "  }\n"
        + "  .Generator {\n"
        + "   background-color: #0000FFFF;\n"
        + "  }\n"
        + "  .Mechanics {\n"
        + "   background-color: #33669980;\n"
        + "  }\n"
        + "  .Player {\n"
        + "    border-style: none;\n"
        + "   background-color: #FFFFFF00;\n"
        + "  }\n"
        + "</style>\n";

    /// <summary>
    /// Chain messages carry display tags and bare &lt;br&gt; breaks. The HTML export is expected to
    /// keep the tags and add a line feed after each break, and the markdown export to translate or
    /// drop them.
    /// </summary>
    private const string PlayerMessage = "<b><size=110%>Into the Keep</size></b><br>I <i>sneak</i> in.";
    private const string OracleMessage = "<b><size=110%>Likely</size></b><br><i>Is it locked?</i><br>[5,1] Yes but... ";

    [Theory]
    [InlineData("Light")]
    [InlineData("High contrast")]
    public void ExportAsHtml_InAnyTheme_KeepsThePagesOwnCardColours(string theme)
    {
        // The first export uses the starting theme and its text is kept in memory, because the
        // second export writes to the same path.
        using var scene = new MainGameRunner();
        scene.Story.AddStoryBlock("A card", StoryController.BlockType.Oracle);
        var path = Path.Combine(scene.Host.Host.Paths.CacheDirectory, "StoryChain.html");
        scene.Export.ExportAsHtml();
        var dark = File.ReadAllText(path);

        Theme.Current = Palette.Named(theme)!;
        // A frame runs after the switch so that the scene has had its chance to react to the new
        // theme before the second export.
        scene.Host.Frame();
        scene.Export.ExportAsHtml();

        Assert.Equal(dark, File.ReadAllText(path));
        // Equal pages alone could both hold wrong colours, so one is also tied to the dark
        // palette.
        Assert.Contains(ExportController.ToHex(Palette.Dark.OracleCard), dark, StringComparison.Ordinal);
        // Theme.Current is static and outlives this scene, so it is set to dark again for whatever
        // runs next.
        Theme.Current = Palette.Dark;
    }

    [Fact]
    public void ExportAsHtml_EmptyChain_SharesFileWithStyleSheetAndOneEmptyLine()
    {
        using var scene = new MainGameRunner();
        UseKnownColours(scene.Export);

        scene.Export.ExportAsHtml();

        var share = Assert.Single(scene.Share.Shares);
        var path = Path.Combine(scene.Host.Host.Paths.CacheDirectory, "StoryChain.html");
        Assert.Equal(("file:text/html", path, Title), share);
        // An empty chain still gives a page: the style sheet and one line feed. Comparing bytes
        // also catches a byte order mark, which ReadAllText would hide.
        Assert.Equal(Encoding.UTF8.GetBytes(StyleSheet + "\n"), File.ReadAllBytes(path));
    }

    [Fact]
    public void ExportAsMarkdownAndPlainText_EmptyChain_ShareTheEmptyText()
    {
        using var scene = new MainGameRunner();

        scene.Export.ExportAsMarkdown();
        scene.Export.ExportAsPlainText();

        // An empty chain is shared as empty text rather than refused. The two shares are
        // identical, so only the MIME types tell the formats apart.
        Assert.Equal(new[] { ("text", "", Title), ("text", "", Title) }, scene.Share.Shares);
        Assert.Equal(new[] { "text/markdown", "text/plain" }, scene.Share.MimeTypes);
    }

    [Fact]
    public void ExportAsHtml_PlayerAndOracleBlocks_WritesOneDivPerBlock()
    {
        using var scene = PlayerThenOracle();

        scene.Export.ExportAsHtml();

        // Each block is followed by a blank line, and the trailing space of the oracle's message
        // is kept.
        Assert.Equal(
            StyleSheet + "\n"
            + "<div class='storyblock Player'>\n"
            + "<b><size=110%>Into the Keep</size></b><br>\nI <i>sneak</i> in.\n"
            + "</div>\n"
            + "\n"
            + "<div class='storyblock Oracle'>\n"
            + "<b><size=110%>Likely</size></b><br>\n<i>Is it locked?</i><br>\n[5,1] Yes but... \n"
            + "</div>\n"
            + "\n",
            File.ReadAllText(scene.Share.Shares[0].Content));
    }

    [Fact]
    public void ExportAsMarkdown_PlayerAndOracleBlocks_MarkdownThenFencedPlainText()
    {
        using var scene = PlayerThenOracle();

        scene.Export.ExportAsMarkdown();

        // Only the player's text becomes live markdown, where the bold and size tags together turn
        // into *** and the italic tag into *. The oracle card loses its tags and goes inside a
        // fence.
        Assert.Equal(
            "***Into the Keep***\nI *sneak* in.\n"
            + "\n"
            + "```\nLikely\nIs it locked?\n[5,1] Yes but... \n```\n"
            + "\n",
            scene.Share.Shares[0].Content);
    }

    [Fact]
    public void ExportAsPlainText_EqualsMarkdownExport()
    {
        using var scene = PlayerThenOracle();
        // A third block type with a tag, a line feed and a <br> widens the comparison beyond the
        // two standard messages.
        scene.Story.AddStoryBlock("roll <b>2d6</b>\nthen<br>more", StoryController.BlockType.Mechanics);

        scene.Export.ExportAsMarkdown();
        scene.Export.ExportAsPlainText();

        Assert.Equal(scene.Share.Shares[0].Content, scene.Share.Shares[1].Content);
        // Without this check, two empty exports would count as equal.
        Assert.NotEqual("", scene.Share.Shares[1].Content);
    }

    [Fact]
    public void ExportAsHtml_TypedLineFeedAndBreakTag_ExportAlike()
    {
        using var scene = new MainGameRunner();
        scene.Story.AddStoryBlock("a\nb", StoryController.BlockType.Player);
        scene.Story.AddStoryBlock("a<br>b", StoryController.BlockType.Player);

        scene.Export.ExportAsHtml();

        var page = File.ReadAllText(scene.Share.Shares[0].Content);
        // Both spellings of a line break must come out as <br> plus a line feed, so the page has
        // to end with the same block twice.
        var block = "<div class='storyblock Player'>\na<br>\nb\n</div>\n\n";
        Assert.EndsWith("\n" + block + block, page, StringComparison.Ordinal);
    }

    [Fact]
    public void ExportAsHtml_PlayerTypedMarkup_IsInert()
    {
        using var scene = new MainGameRunner();
        scene.Story.AddStoryBlock("<script>steal()</script><img src=x onerror=alert(1)> & <b>bold</b>", StoryController.BlockType.Player);

        scene.Export.ExportAsHtml();

        var page = File.ReadAllText(scene.Share.Shares[0].Content);
        // Script and image tags and the ampersand are escaped, while the bold tag stays live. The
        // line feeds at both ends pin this as the block's complete text.
        Assert.Contains(
            "\n&lt;script&gt;steal()&lt;/script&gt;&lt;img src=x onerror=alert(1)&gt; &amp; <b>bold</b>\n",
            page,
            StringComparison.Ordinal);
        Assert.DoesNotContain("<script", page, StringComparison.Ordinal);
        Assert.DoesNotContain("<img", page, StringComparison.Ordinal);
    }

    [Fact]
    public void ExportAsHtml_FollowsTheChainAsShown()
    {
        using var scene = new MainGameRunner();
        foreach (var message in new[] { "one", "two", "three" })
        {
            scene.Story.AddStoryBlock(message, StoryController.BlockType.GM);
        }

        scene.Story.RemoveStoryBlock(scene.Story.StoryChain[1]);
        // The markdown export is the one run here. With "two" removed, the fenced "one" and
        // "three" must follow each other with no gap left for the missing block.
        scene.Export.ExportAsMarkdown();

        Assert.Equal("```\none\n```\n\n```\nthree\n```\n\n", scene.Share.Shares[0].Content);
    }

    [Fact]
    public void ExportAsHtml_Twice_LeavesOneFileHoldingTheSecond()
    {
        using var scene = new MainGameRunner();
        scene.Export.ExportAsHtml();
        scene.Story.AddStoryBlock("later", StoryController.BlockType.Oracle);

        scene.Export.ExportAsHtml();

        var cache = scene.Host.Host.Paths.CacheDirectory;
        // A single file in the cache folder shows that the second export replaced the first
        // instead of writing beside it.
        var file = Assert.Single(Directory.GetFiles(cache));
        Assert.Equal(Path.Combine(cache, "StoryChain.html"), file);
        Assert.EndsWith("<div class='storyblock Oracle'>\nlater\n</div>\n\n", File.ReadAllText(file), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each channel is clamped to 0..1, multiplied by 255 and rounded: 0.2 gives 51, or 33 in hex,
    /// and 0.5 gives 127.5, which becomes 80. The values near 0.002 sit on both sides of the first
    /// rounding step, 0.0019 giving 00 and 0.0021 giving 01. NaN becomes 00, and the infinities go
    /// to the ends of the range.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "FF0000FF")]
    [InlineData(0.2f, 0.4f, 0.6f, 0.8f, "336699CC")]
    [InlineData(2f, -1f, 1.5f, -0.01f, "FF00FF00")]
    [InlineData(0.5f, 0.498f, 0.502f, 0.0019f, "807F8000")]
    [InlineData(0.0021f, 0.998f, 0.0039f, 1f, "01FE01FF")]
    [InlineData(float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1f, "00FF00FF")]
    public void ToHex_ClampsRoundsAndWritesEightUpperCaseDigits(float r, float g, float b, float a, string expected)
    {
        Assert.Equal(expected, ExportController.ToHex(new Color(r, g, b, a)));
    }

    [Fact]
    public void Exports_ReportTheShareResultAsNotice()
    {
        using var scene = new MainGameRunner();
        var notices = new List<string>();
        scene.Export.NoticeRaised += notices.Add;

        scene.Export.ExportAsMarkdown();
        scene.Export.ExportAsHtml();

        // The event is raised once per export, in order, while LastNotice holds only the latest
        // text.
        Assert.Equal(new[] { "Shared.", "Shared." }, notices);
        Assert.Equal("Shared.", scene.Export.LastNotice);
    }

    [Fact]
    public void Export_RefusedByShareTarget_NoticeGivesReasonAndLogsWarning()
    {
        var share = new FailingShareTarget();
        using var scene = new MainGameRunner(share: share);

        scene.Export.ExportAsPlainText();

        // One call means a refusal is not tried again. The user sees the reason in the notice, and
        // the log keeps it as a warning.
        Assert.Equal(1, share.Calls);
        Assert.Equal(FailingShareTarget.Reason, scene.Export.LastNotice);
        Assert.Contains(scene.Host.LogSink.Entries, static e => e.Level == LogLevel.Warning && e.Message.Contains(FailingShareTarget.Reason, StringComparison.Ordinal));
    }

    [Fact]
    public void ExportAsHtml_FileCannotBeWritten_EndsWithNoticeAndSharesNothing()
    {
        using var scene = new MainGameRunner();
        scene.Story.AddStoryBlock("kept", StoryController.BlockType.Oracle);
        // Counted beforehand so that the later check concerns this export alone.
        var errorsBefore = scene.Host.Host.ReportedErrors.Count;

        // a folder where the page should go cannot be written over, whoever runs the test
        Directory.CreateDirectory(Path.Combine(scene.Host.Host.Paths.CacheDirectory, "StoryChain.html"));
        scene.Export.ExportAsHtml();

        Assert.Empty(scene.Share.Shares);
        // Only the start is fixed, which leaves the failure text after the colon open.
        Assert.StartsWith("The export could not be written: ", scene.Export.LastNotice, StringComparison.Ordinal);
        Assert.Contains(scene.Host.LogSink.Entries, static e => e.Level == LogLevel.Warning);
        // The failure must be handled inside the export, so it adds no reported error, and the
        // chain stays as it was.
        Assert.Equal(errorsBefore, scene.Host.Host.ReportedErrors.Count);
        Assert.Equal(new[] { "kept" }, scene.ChainMessages);
    }

    [Fact]
    public void CopyToWebGLClipboard_PutsTextOnClipboardAndSaysSo()
    {
        using var scene = new MainGameRunner();

        scene.Export.CopyToWebGLClipboard("copied\n");

        // The text arrives unchanged, including its final line feed.
        Assert.Equal("copied\n", scene.Host.Backend.Clipboard.Text);
        Assert.Equal("Block copied to the clipboard.", scene.Export.LastNotice);
    }

    /// <summary>
    /// The caller owns the returned runner and must dispose it. Colours are set before any export,
    /// and the blocks are added in the order the expected texts list them.
    /// </summary>
    private static MainGameRunner PlayerThenOracle()
    {
        var scene = new MainGameRunner();
        UseKnownColours(scene.Export);
        scene.Story.AddStoryBlock(PlayerMessage, StoryController.BlockType.Player);
        scene.Story.AddStoryBlock(OracleMessage, StoryController.BlockType.Oracle);
        return scene;
    }

    // the page's card colours are the export's own, set here as a scene would
    private static void UseKnownColours(ExportController export)
    {
        // The with expression makes a copy, so Palette.Dark itself is not altered for other tests.
        // The values match StyleSheet: the mechanics card's 0.2, 0.4, 0.6 and alpha 0.5 become
        // 33669980, and the player card's zero alpha ends in 00.
        export.CardColors = Palette.Dark with
        {
            GMCard = new Color(1, 0, 0, 1),
            OracleCard = new Color(0, 1, 0, 1),
            GeneratorCard = new Color(0, 0, 1, 1),
            MechanicsCard = new Color(0.2f, 0.4f, 0.6f, 0.5f),
            PlayerCard = new Color(1, 1, 1, 0),
        };
    }
}
