using System.Globalization;
using System.Text;
using Vorrant.Common;
using Vorrant.Engine;
using Vorrant.Managers;
using Vorrant.Story;

namespace Vorrant.Export;

/// <summary>
/// Exports the story chain, block by block in chain order from its records (no card has to be made for it): as an HTML page that keeps the block
/// colours (shared as a file), or as Markdown or plain text (shared as text). Each export reports what became
/// of it through <see cref="NoticeRaised"/>; nothing is kept between exports.
/// </summary>
public sealed class ExportController : Component
{
    /// <summary>The share dialog's title, and the message that goes with a shared file.</summary>
    public const string ShareTitle = "Quendle - Story Chain Export";

    /// <summary>The name of the HTML page in the cache directory; each HTML export replaces it.</summary>
    public const string HtmlFileName = "StoryChain.html";

    /// <summary>
    /// The colours the web page gives each type of card: set in the scene, the dark theme's by default, and never the
    /// theme the app is shown in, so a page looks the same whichever theme the player reads in.
    /// </summary>
    public Scenes.Palette CardColors { get; set; } = Scenes.Palette.Dark;

    /// <summary>The forms a story chain can be exported in.</summary>
    public enum ExportFormat
    {
        Html = 0,
        Markdown = 1,
        PlainText = 2,
    }

    private static readonly UTF8Encoding Utf8WithoutBom = new(encoderShouldEmitUTF8Identifier: false);

    private MainController _main = null!;

    /// <summary>Raised with a short text for the player after every export and copy: where it went, or why it failed.</summary>
    public event Action<string>? NoticeRaised;

    /// <summary>The text of the last notice, or null before the first.</summary>
    public string? LastNotice { get; private set; }

    protected override void Start() => _main = Helpers.FindMainController();

    /// <summary>Builds the HTML page of the chain and shares it as the file "StoryChain.html".</summary>
    public void ExportAsHtml()
    {
        var story = _main.StoryController;
        var page = new StringBuilder();
        AppendStyleSheet(page, CardColors);
        AppendLine(page, "");
        foreach (var block in story.Blocks)
        {
            if (StoryHeaders.KindOf(block) is { } header)
            {
                AppendLine(page, StoryShapeText.HtmlHeading(block, header));
                AppendLine(page, "");
                continue;
            }

            AppendLine(page, "<div class='storyblock " + block.ParsedBlockType + "'>");
            AppendLine(page, CardRenderer.Html(block.Message ?? ""));
            AppendLine(page, "</div>");
            AppendLine(page, "");
        }

        page.Append(StoryShapeText.HtmlSection(ListItems(), Notes()));
        ExportToMobileShare(page.ToString(), ExportFormat.Html);
    }

    /// <summary>Builds the Markdown text of the chain and shares it as text.</summary>
    public void ExportAsMarkdown() =>
        ExportToMobileShare(BuildText(CardRenderer.Markdown, headings: true) + StoryShapeText.MarkdownSection(ListItems(), Notes()), ExportFormat.Markdown);

    /// <summary>Builds the journal as prose in Markdown ("Journal (Markdown)") and shares it as text.</summary>
    public void ExportAsJournalMarkdown()
    {
        var store = _main.DatastoreController["Default"];
        var title = (store is null ? null : Journals.JournalInfo.GetName(store)) ?? Journals.JournalNames.FirstJournalName;
        ExportToMobileShare(StoryShapeText.JournalMarkdown(title, _main.StoryController.Blocks, ListItems(), Notes()), ExportFormat.Markdown);
    }

    /// <summary>
    /// Builds the plain-text export, shaped as the Markdown one but with what the player typed exactly as typed
    /// (Markdown would escape it), and shares it as text.
    /// </summary>
    public void ExportAsPlainText() => ExportToMobileShare(BuildText(CardRenderer.ExportText), ExportFormat.PlainText);

    /// <summary>Puts <paramref name="newClipText"/> on the system clipboard (a desktop has one) and tells the player.</summary>
    public void CopyToWebGLClipboard(string newClipText)
    {
        Platform.Clipboard.SetText(newClipText);
        RaiseNotice("Block copied to the clipboard.");
    }

    /// <summary>
    /// Eight upper-case hexadecimal digits, two per component in the order red, green, blue, alpha; each component
    /// limited to 0 to 1, times 255, rounded to the nearest whole number (halves away from zero).
    /// </summary>
    public static string ToHex(Color color) =>
        string.Create(CultureInfo.InvariantCulture, $"{ToByte(color.R):X2}{ToByte(color.G):X2}{ToByte(color.B):X2}{ToByte(color.A):X2}");

    // the chain's records, not its views: an export right after a start makes none of the cards not shown yet
    private string BuildText(Func<string, Data.BlockKind, string> convert, bool headings = false)
    {
        var text = new StringBuilder();
        foreach (var block in _main.StoryController.Blocks)
        {
            AppendLine(text, headings && StoryHeaders.KindOf(block) is { } header
                ? StoryShapeText.MarkdownHeading(block, header)
                : convert(block.Message ?? "", block.ParsedBlockType));
            AppendLine(text, "");
        }

        return text.ToString();
    }

    private IReadOnlyList<Lists.ListItem> ListItems() => _main.Lists?.Records() ?? [];

    private string Notes() => new Lists.StoryNotes(() => _main.DatastoreController["Default"]).Text;

    private void ExportToMobileShare(string content, ExportFormat format)
    {
        var share = Platform.Share;
        if (format != ExportFormat.Html)
        {
            var mimeType = format == ExportFormat.Markdown ? "text/markdown" : "text/plain";
            Report(share.ShareText(content, ShareTitle, mimeType));
            return;
        }

        string path;
        try
        {
            path = Path.Combine(Platform.Paths.CacheDirectory, HtmlFileName);
            File.WriteAllText(path, content, Utf8WithoutBom);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // nothing is shared from a page that could not be written; the player is told instead of the app failing
            Platform.Log.Warning("The story chain could not be written for export: " + error.Message);
            RaiseNotice("The export could not be written: " + error.Message);
            return;
        }

        Report(share.ShareFile(path, "text/html", ShareTitle, ShareTitle));
    }

    private void Report(Engine.Backend.ShareResult result)
    {
        if (!result.Succeeded)
        {
            Platform.Log.Warning("The story chain export was not shared: " + result.Message);
        }

        RaiseNotice(result.Message);
    }

    private void RaiseNotice(string notice)
    {
        LastNotice = notice;
        NoticeRaised?.Invoke(notice);
    }

    private static void AppendStyleSheet(StringBuilder page, Scenes.Palette colors)
    {
        AppendLine(page, "<style>");
        AppendLine(page, "  .storyblock {");
        AppendLine(page, "    width: 500px;");
        AppendLine(page, "    padding: 5px;");
        AppendLine(page, "    margin-bottom: 10px;");
        AppendLine(page, "    border-style: solid;");
        AppendLine(page, "    border-width: 2px;");
        AppendLine(page, "  }");
        AppendClassRule(page, "GM", colors.GMCard);
        AppendClassRule(page, "Oracle", colors.OracleCard);
        AppendClassRule(page, "Generator", colors.GeneratorCard);
        AppendClassRule(page, "Mechanics", colors.MechanicsCard);
        AppendLine(page, "  .Player {");
        AppendLine(page, "    border-style: none;");
        AppendLine(page, "   background-color: #" + ToHex(colors.PlayerCard) + ";");
        AppendLine(page, "  }");
        AppendLine(page, "</style>");
    }

    private static void AppendClassRule(StringBuilder page, string className, Color color)
    {
        AppendLine(page, "  ." + className + " {");
        AppendLine(page, "   background-color: #" + ToHex(color) + ";");
        AppendLine(page, "  }");
    }

    // every line of an export ends with one line feed, whatever the platform's own line end
    private static void AppendLine(StringBuilder text, string line) => text.Append(line).Append('\n');

    private static int ToByte(float component) =>
        float.IsNaN(component) ? 0 : (int)Math.Round(Math.Clamp(component, 0f, 1f) * 255.0, MidpointRounding.AwayFromZero);
}
