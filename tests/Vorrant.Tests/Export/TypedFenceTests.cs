using System.Net;
using System.Text.RegularExpressions;
using Markdig;
using Vorrant.Engine.Headless;
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Export;

/// <summary>
/// A fence typed into any field (the question, the interpretation, a player's or mechanics text, an own table's
/// name and entry) stays text in every export: none can close a fence the export opened, so nothing typed turns
/// into live HTML or moves a card's block.
/// </summary>
public sealed class TypedFenceTests : IDisposable
{
    private readonly MainGameRunner _game = new(new ScriptedRandom());

    public void Dispose() => _game.Dispose();

    private RecordingShareTarget Shares => _game.Share;

    public static TheoryData<string> Fences => ["```", "~~~", "`````", "~~~~~~", "   ```", "```html", "~~~ ```"];

    [Theory]
    [MemberData(nameof(Fences))]
    public void MarkdownExport_TypedFenceInAnyField_CannotCloseAFenceOfTheExport(string fence)
    {
        var generated = BuildChain(fence);

        _game.Export.ExportAsMarkdown();
        var rendered = Markdown.ToHtml(Shares.Shares[^1].Content);

        Assert.DoesNotContain("<script", rendered, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("<img", rendered, StringComparison.OrdinalIgnoreCase);

        // every card but the player's is one code block holding exactly its plain text, in chain order
        var blocks = Regex.Matches(rendered, "<pre><code[^>]*>(.*?)</code></pre>", RegexOptions.Singleline)
            .Select(static m => WebUtility.HtmlDecode(m.Groups[1].Value))
            .ToList();
        Assert.Equal(generated.Select(static v => v.AsPlainText(v.Message) + "\n"), blocks);
    }

    [Theory]
    [MemberData(nameof(Fences))]
    public void HtmlPlainTextAndCopy_TypedFenceInAnyField_StayText(string fence)
    {
        var generated = BuildChain(fence);

        _game.Export.ExportAsHtml();
        var page = File.ReadAllText(Shares.Shares[^1].Content);
        Assert.DoesNotContain("<script", page, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("<img", page, StringComparison.OrdinalIgnoreCase);

        // the plain-text export opens each generated card's fence longer than any run of backticks in it
        _game.Export.ExportAsPlainText();
        var text = Shares.Shares[^1].Content;
        foreach (var view in generated)
        {
            var plain = view.AsPlainText(view.Message);
            var longest = Regex.Matches(plain, "`+").Select(static m => m.Length).DefaultIfEmpty(0).Max();
            var open = new string('`', Math.Max(3, longest + 1));
            Assert.Contains(open + "\n" + plain + "\n" + open + "\n", text, StringComparison.Ordinal);
        }

        // the copy command hands over the characters as typed, nothing to render
        foreach (var view in _game.Story.StoryChain)
        {
            view.CopyToClipboard();
            Assert.Equal(view.AsPlainText(view.Message) + "\n", _game.Host.Backend.Clipboard.Text);
            Assert.Contains(fence, _game.Host.Backend.Clipboard.Text, StringComparison.Ordinal);
        }
    }

    // a story-mode run, a player's and a mechanics card, and an own table named and filled with the fence
    private List<StoryBlockDisplay> BuildChain(string fence)
    {
        var typed = fence + "\n<script>alert(1)</script>\n" + fence + "\n<img src=x onerror=alert(2)>";
        var tables = Path.Combine(_game.DataFolder, "tables");
        Directory.CreateDirectory(tables);
        File.WriteAllText(Path.Combine(tables, "fences.md"), "# Fence " + fence.Trim() + " <script>x</script>\n\n- Rolled " + fence.Trim() + " <script>alert(3)</script> " + fence.Trim() + "\n");
        _game.Main.TablesController.Catalog.Refresh();

        _game.Generators.OracleHow();
        _game.Answer(typed);
        _game.Answer(typed);
        _game.Generators.PlayerActionStory();
        _game.Answer(typed);
        _game.Generators.PlayerActionMechanics();
        _game.Answer(typed);
        var table = _game.Main.TablesController.Catalog.Find("Fence " + fence.Trim() + " <script>x</script>");
        Assert.NotNull(table);
        _game.Main.TablesController.Roll(table);
        _game.Answer(typed);
        _game.Answer(typed);

        var chain = _game.Story.StoryChain;
        Assert.Equal(4, chain.Count);
        Assert.All(chain, view => Assert.Contains(fence.Trim(), view.AsPlainText(view.Message), StringComparison.Ordinal));
        return [.. chain.Where(static v => v.BlockType != StoryController.BlockType.Player)];
    }
}
