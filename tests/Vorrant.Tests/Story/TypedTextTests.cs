/*
 * Drives a running headless game the way a player does, by opening a prompt, typing or pasting and
 * pressing OK, then compares the card, the stored message and the exports with what went in. A
 * prompt-opening generator call has to come before `Answer`, which fills and confirms the prompt,
 * and the tests then read the newest block at the end of `StoryChain`. Other cases hand markup
 * straight to `AddStoryBlock`, where tags act. Exports are read back from the last share that the
 * recording share target holds, so an assertion on one must follow its export call.
 */
using System.Net;
using System.Text.RegularExpressions;
using Markdig;
using Vorrant.Data;
using Vorrant.Engine.Backend;
using Vorrant.Engine.Headless;
using Vorrant.Engine.UI;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Story;

/// <summary>What the player types reaches the card and every export as typed, and never acts as markup.</summary>
public sealed class TypedTextTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so every case starts with its own
    /// game and no blocks from another.
    /// </summary>
    private readonly MainGameRunner _game = new();

    /// <summary>
    /// Rows mix closed, unclosed and stray tags, ready-made entities, and Markdown that acts inline
    /// or at a line start; the last row is a plain control. Keep a new row on one line with no
    /// outer spaces: `Answer` expects line breaks to be dropped, and a Markdown paragraph trims its
    /// ends.
    /// </summary>
    public static TheoryData<string> TypedMarkup =>
    [
        "<b>bold</b>",
        "<i>slanted",
        "<size=200%>huge</size>",
        "</i></b>",
        "under</u>",
        "<script>alert(1)</script>",
        "<u><size=110%>exactly a generator's tags</size></u><br>",
        "Salt & <b>pepper",
        "&lt;b&gt; &amp; &",
        "*not em* _nor_ `code` [link](x) ~~no~~ a|b \\ done",
        "# not a heading",
        "> not a quote",
        "- not a list",
        "1. not numbered",
        "```",
        "plain words",
    ];

    public void Dispose() => _game.Dispose();

    [Theory]
    [MemberData(nameof(TypedMarkup))]
    public void PlayerAction_TypedMarkup_ShowsOnTheCardAsTypedInOneRegularStyle(string typed)
    {
        var view = AddPlayerAction(typed);

        var runs = CardRuns(view);
        // A tag that acted would be missing from the joined text, while text split over several
        // runs still passes.
        Assert.Equal(typed, string.Concat(runs.Select(static r => r.Text)));
        // Size is compared with the field's own, so a typed `<size=200%>` that took effect would
        // fail here even if the style stayed regular.
        Assert.All(runs, run => Assert.Equal((FontStyle.Regular, view.MessageField.FontSize, false), (run.Style, run.Size, run.Underline)));
    }

    [Theory]
    [MemberData(nameof(TypedMarkup))]
    public void PlayerAction_TypedMarkup_ExportsAsTypedAndInert(string typed)
    {
        var view = AddPlayerAction(typed);

        // HTML: no tag at all, and the browser shows the typed text
        var html = view.AsHtml();
        Assert.DoesNotContain('<', html);
        // Decoding undoes exactly one level of escaping. Typed `&lt;b&gt;` has to be exported as
        // `&amp;lt;b&amp;gt;`; with the ampersands left alone it would decode to `<b>` and fail.
        Assert.Equal(typed, WebUtility.HtmlDecode(html));

        // Markdown, as a Markdown reader renders it: one paragraph of the typed text, nothing formatted
        var rendered = Markdown.ToHtml(view.AsMarkdown()).TrimEnd('\n');
        Assert.StartsWith("<p>", rendered, StringComparison.Ordinal);
        Assert.EndsWith("</p>", rendered, StringComparison.Ordinal);
        // Cuts the 3 characters of `<p>` and the 4 of `</p>`, which the two assertions above have
        // made certain are there. Any `<` left inside would be emphasis, code, a link or a second
        // paragraph.
        var paragraph = rendered[3..^4];
        Assert.DoesNotContain('<', paragraph);
        Assert.Equal(typed, WebUtility.HtmlDecode(paragraph));

        // plain text shows the characters themselves
        Assert.Equal(typed, view.AsExportText());
        Assert.Equal(typed, view.AsPlainText(view.Message));
    }

    [Theory]
    [MemberData(nameof(TypedMarkup))]
    public void GeneratorRun_TypedQuestionAndInterpretation_KeepTheGeneratorsMarkupAndStayText(string typed)
    {
        _game.Generators.OracleHow();
        Answer("Q " + typed);
        Answer("I " + typed);
        var view = _game.Story.StoryChain[^1];

        // With unlimited width nothing wraps, so a layout line is a whole line of the message:
        // title first, question second, interpretation last, with the generator's result between.
        var lines = view.MessageField.GetLayout(float.PositiveInfinity).Lines;
        Assert.All(lines[0].Runs, static r => Assert.Equal(FontStyle.Bold, r.Style));
        Assert.Equal("Q " + typed, string.Concat(lines[1].Runs.Select(static r => r.Text)));
        // The italics come from the generator, so a typed `</i></b>` must neither end them nor
        // vanish.
        Assert.All(lines[1].Runs, static r => Assert.Equal((FontStyle.Italic, false), (r.Style, r.Underline)));
        Assert.Equal("I " + typed, string.Concat(lines[^1].Runs.Select(static r => r.Text)));
        Assert.All(lines[^1].Runs, static r => Assert.Equal((FontStyle.Regular, false), (r.Style, r.Underline)));

        var plain = view.AsPlainText(view.Message).Split('\n');
        Assert.Equal(("How Much", "Q " + typed, "I " + typed), (plain[0], plain[1], plain[^1]));
        var html = view.AsHtml().Split('\n');
        Assert.Equal("<b><size=110%>How Much</size></b><br>", html[0]);
        // The generator's own `<i>` and `<br>` stay real tags, while the answer between them is
        // escaped.
        Assert.Equal("<i>" + HtmlText("Q " + typed) + "</i><br>", html[1]);
        Assert.Equal(HtmlText("I " + typed), html[^1]);
    }

    /// <summary>
    /// The expected fence is one backtick longer than the longest run in the text, and at least
    /// three: `a ``` b ````` c` has a longest run of five, so its fence has six.
    /// </summary>
    [Theory]
    [InlineData("```", "````")]
    [InlineData("```` and ``", "`````")]
    [InlineData("a ``` b ````` c", "``````")]
    [InlineData("no fence here", "```")]
    public void MarkdownExport_TypedFenceInAGeneratorBlock_CannotCloseTheGeneratorsFence(string typed, string fence)
    {
        _game.Generators.OracleHow();
        Answer(typed + " <script>x</script>");
        // The field takes no typed line break, so `# loud` lands on the same line as the text
        // before it.
        Answer("then " + typed + "\n# loud");
        var view = _game.Story.StoryChain[^1];

        var markdown = view.AsMarkdown();
        // The line break next to the fence pins its exact length; one backtick more would fail
        // here, and likewise at the end.
        Assert.StartsWith(fence + "\n", markdown, StringComparison.Ordinal);
        Assert.EndsWith("\n" + fence, markdown, StringComparison.Ordinal);

        // a Markdown reader sees one code block holding the block's plain text, and nothing else
        var rendered = Markdown.ToHtml(markdown);
        // Singleline lets the group span line breaks. Being greedy, it would also swallow a second
        // code block, which the comparison with the plain text then exposes.
        var code = Regex.Match(rendered, "^<pre><code>(.*)</code></pre>\n$", RegexOptions.Singleline);
        Assert.True(code.Success, rendered);
        Assert.Equal(view.AsPlainText(view.Message) + "\n", WebUtility.HtmlDecode(code.Groups[1].Value));
        Assert.Contains(typed + " <script>x</script>", view.AsPlainText(view.Message), StringComparison.Ordinal);
    }

    [Fact]
    public void HtmlExport_UnclosedTypedBold_BoldsNoOtherBlock()
    {
        _game.Generators.PlayerActionStory();
        Answer("<b>unclosed <i>and <u>more");
        // Blocks must follow the unclosed one, or there would be nothing for its bold to spill
        // into.
        AddOtherBlocks();

        var page = ExportHtml();

        AssertEveryBlockBalanced(page);
        Assert.Contains("<div class='storyblock Player'>\n&lt;b&gt;unclosed &lt;i&gt;and &lt;u&gt;more\n</div>", page, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("<b>unclosed")]
    [InlineData("<b><i>crossed</b> tags</i> and <u>open")]
    [InlineData("</b></i>stray closers<b>")]
    [InlineData("<size=110%><b>big and bold")]
    public void HtmlExport_StoredMessageWithOpenMarkup_IsClosedWithinItsBlock(string stored)
    {
        // a message stored before typed text was escaped: its tags still act, but only inside its own block
        _game.Story.AddStoryBlock(stored, StoryController.BlockType.Player);
        AddOtherBlocks();

        var page = ExportHtml();

        AssertEveryBlockBalanced(page);
    }

    [Fact]
    public void StoredMessageWithTypedTags_FromBeforeTheEscape_LoadsAndReadsAsItAlwaysDid()
    {
        _game.Story.AddStoryBlock("I draw my <b>sword</b>", StoryController.BlockType.Player);
        _game.Restart();
        var view = _game.Story.StoryChain[^1];

        Assert.Equal("I draw my <b>sword</b>", view.Message);
        // The message ends with the closing tag, so its last run is the word inside the bold.
        Assert.Equal(FontStyle.Bold, CardRuns(view)[^1].Style);
        Assert.Equal("I draw my **sword**", view.AsMarkdown());
    }

    [Fact]
    public void PlainTextExport_TypedUnderlineClose_ShowsAsTyped()
    {
        _game.Generators.PlayerActionStory();
        Answer("under</u> & <b>");
        _game.Generators.PlayerActionMechanics();
        Answer("roll </u>");

        _game.Main.ExportController.ExportAsPlainText();

        // A story action is exported bare and a mechanics action inside a fence, each followed by
        // a blank line. Here the share's content is the text itself, not a file path as with HTML.
        Assert.Equal("under</u> & <b>\n\n```\nroll </u>\n```\n\n", Shares.Shares[^1].Content);
    }

    // escaped in the case data: a test runner cannot carry half a character in it
    [Theory]
    [InlineData(false, @"a\uD800b", @"a\uFFFDb", null)]
    [InlineData(false, @"\uDC00 low and nul\u0000", @"\uFFFD low and nul", null)]
    [InlineData(true, @"x\uDFFF\r\ny", @"x\uFFFD\ny", @"x\uFFFD<br>y")]
    [InlineData(true, @"pair \uD83D\uDE00 and half \uD83D", @"pair \uD83D\uDE00 and half \uFFFD", null)]
    public void Prompt_TypedOrPastedHalfCharacter_IsCleanedInTheFieldStoredAndKeptAcrossARestart(
        bool paste, string escapedInput, string escapedInField, string? escapedStored)
    {
        var input = Regex.Unescape(escapedInput);
        var inField = Regex.Unescape(escapedInField);

        // the prompt keeps a pasted line break, stored as the markup's
        var expected = escapedStored is null ? inField : Regex.Unescape(escapedStored);
        _game.Generators.PlayerActionStory();

        if (paste)
        {
            _game.Host.Backend.Clipboard.Text = input;
            _game.Host.Press(Key.V, KeyModifiers.Control);
        }
        else
        {
            _game.Host.Type(input);
        }

        // Checked before OK is pressed, so the cleaning has to happen in the field, where the
        // player sees it, and not just on storing.
        Assert.Equal(inField, _game.Prompt.InputField.Text);
        _game.Click(_game.Popups.SimpleInput.GameObject, MainGameScene.OkButtonName);
        Assert.Equal(expected, _game.Story.StoryChain[^1].Message);

        _game.Restart();
        // Comparing the whole list also proves that the restart neither lost nor doubled the
        // block.
        Assert.Equal([expected], _game.StoredBlocks.Select(static b => b.Message));
        Assert.Equal(expected, _game.Story.StoryChain[^1].Message);
    }

    /// <summary>
    /// Half a surrogate pair becomes one U+FFFD and a full pair is kept. Unlike the prompt, which
    /// drops a NUL, this path leaves control characters in place.
    /// </summary>
    [Theory]
    [InlineData(@"half \uD800 high", @"half \uFFFD high")]
    [InlineData(@"\uDC00", @"\uFFFD")]
    [InlineData(@"nul\u0000 and esc\u001b \uDBFF\uDFFF kept", @"nul\u0000 and esc\u001b \uDBFF\uDFFF kept")]
    public void AddStoryBlock_HalfCharacter_IsReplacedAndTheCardKept_OtherTextStaysAsGiven(string escapedMessage, string escapedExpected)
    {
        var message = Regex.Unescape(escapedMessage);
        var expected = Regex.Unescape(escapedExpected);

        _game.Story.AddStoryBlock(message, StoryController.BlockType.Oracle);

        Assert.Equal(expected, _game.Story.StoryChain[^1].Message);
        _game.Restart();
        Assert.Equal([expected], _game.StoredBlocks.Select(static b => b.Message));
    }

    /// <summary>
    /// One character over gives the singular wording; 1,000,000 pasted less the 100,000 kept leaves
    /// 900,000. These figures are spelled out in the expected notice, so changing `MaxAnswerLength`
    /// means changing them too.
    /// </summary>
    [Theory]
    [InlineData(PlayerInputWindow.MaxAnswerLength + 1, "the last character")]
    [InlineData(1_000_000, "the last 900,000 characters")]
    public void Prompt_PasteOverTheLimit_IsCutWithANotice(int pasted, string leftOut)
    {
        _game.Generators.PlayerActionStory();
        _game.Host.Backend.Clipboard.Text = new string('<', pasted);

        _game.Host.Press(Key.V, KeyModifiers.Control);

        Assert.Equal(new string('<', PlayerInputWindow.MaxAnswerLength), _game.Prompt.InputField.Text);
        var notices = _game.Host.Named(MainGameScene.NoticeAreaName).GetComponent<NoticeArea>()!;
        Assert.Equal(
            $"An answer holds at most 100,000 characters: {leftOut} you pasted or typed were left out.",
            notices.CurrentNotice);
    }

    [Fact]
    public void Prompt_PasteAtTheLimit_IsKeptWholeWithoutANotice()
    {
        _game.Generators.PlayerActionStory();
        // Exactly the limit is still allowed, which guards against an off-by-one in the cut.
        _game.Host.Backend.Clipboard.Text = new string('x', PlayerInputWindow.MaxAnswerLength);

        _game.Host.Press(Key.V, KeyModifiers.Control);

        Assert.Equal(PlayerInputWindow.MaxAnswerLength, _game.Prompt.InputField.Text.Length);
        var notices = _game.Host.Named(MainGameScene.NoticeAreaName).GetComponent<NoticeArea>()!;
        Assert.Null(notices.CurrentNotice);
    }

    /// <summary>
    /// The ampersand goes first; replaced last, it would turn the fresh `&amp;lt;` into
    /// `&amp;amp;lt;`.
    /// </summary>
    private static string HtmlText(string typed) =>
        typed.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);

    private RecordingShareTarget Shares => (RecordingShareTarget)_game.Host.Backend.Share;

    private StoryBlockDisplay AddPlayerAction(string typed)
    {
        _game.Generators.PlayerActionStory();
        Answer(typed);
        return _game.Story.StoryChain[^1];
    }

    // types into the prompt's field, as the player does, and confirms
    private void Answer(string typed)
    {
        // Cleared so that the check below compares this answer alone.
        _game.Prompt.InputField.Text = "";
        _game.Host.Type(typed);
        // Fails before the click if the field lost or changed a character, so a later mismatch
        // points at storing or exporting.
        Assert.Equal(typed.Replace("\n", "", StringComparison.Ordinal), _game.Prompt.InputField.Text);
        _game.Click(_game.Popups.SimpleInput.GameObject, MainGameScene.OkButtonName);
    }

    private void AddOtherBlocks()
    {
        // With story mode off, the oracle and the pacing move finish without a prompt. The
        // mechanics action still asks, hence the answer at the end. The mode stays off afterwards.
        _game.Generators.StoryMode = false;
        _game.Generators.OracleHow();
        _game.Generators.PacingMove();
        _game.Story.AddStoryBlock("a <b>player</b> block", StoryController.BlockType.Player);
        _game.Generators.PlayerActionMechanics();
        Answer("typed, after");
    }

    private string ExportHtml()
    {
        _game.Main.ExportController.ExportAsHtml();
        // HTML is shared as a file, so the recorded content is a path to read.
        return File.ReadAllText(Shares.Shares[^1].Content);
    }

    private static List<TextRun> CardRuns(StoryBlockDisplay view) =>
        [.. view.MessageField.GetLayout(float.PositiveInfinity).Lines.SelectMany(static l => l.Runs)];

    // each block's div opens and closes its own b, i and u, so nothing formats past its end
    private static void AssertEveryBlockBalanced(string page)
    {
        var blocks = Regex.Matches(page, "<div class='storyblock [A-Za-z]+'>\n(.*?)\n</div>", RegexOptions.Singleline);
        // Without this, a change to the div markup would match no blocks and let the loop pass
        // unchecked.
        Assert.NotEmpty(blocks);
        foreach (Match block in blocks)
        {
            var open = new Stack<string>();
            // Escaped tags start with `&lt;` and `<br>` does not fit the pattern, so neither is
            // counted.
            foreach (Match tag in Regex.Matches(block.Groups[1].Value, "<(/?)(b|i|u|size)(=110%)?>"))
            {
                var name = tag.Groups[2].Value;
                if (tag.Groups[1].Value == "")
                {
                    open.Push(name);
                }
                else
                {
                    // A closer must match the latest opener. In `<b><i>crossed</b>` the `</b>`
                    // finds `i` on top and fails, as does a closer with nothing open.
                    Assert.True(open.Count > 0 && open.Peek() == name, "unbalanced in: " + block.Value);
                    open.Pop();
                }
            }

            Assert.True(open.Count == 0, "left open in: " + block.Value);
        }
    }
}
