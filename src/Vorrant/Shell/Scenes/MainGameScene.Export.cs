/*
 * Sets up story export: BuildExport hangs the export controller on the main controller, and
 * ExportWindowPart supplies the window of formats with the panel command that opens it. Each
 * button there calls one export method of that controller.
 */
using Vorrant.Export;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    static partial void BuildExport(MainGameContext context)
    {
        var exportObject = context.MainObject.CreateChild("ExportController");
        context.Main.ExportController = exportObject.AddComponent<ExportController>();
    }

    // the choice of shape the story is exported in, each button an export of the export controller
    private static SceneWindow ExportWindowPart() => new(static c =>
        {
            var main = c.Main;
            // The lambdas look up ExportController when clicked, so it need not be set yet when
            // this window is built, only before the first click.
            main.PopupController.ExportChoice = BuildChoiceWindow(c, c.PopupLayer, "ExportChoice", "Export the Story", null,
            [
                ("ExportHtmlButton", "Web Page (HTML)", () => main.ExportController.ExportAsHtml()),
                ("ExportMarkdownButton", "Markdown", () => main.ExportController.ExportAsMarkdown()),
                ("ExportPlainTextButton", "Plain Text", () => main.ExportController.ExportAsPlainText()),
                ("ExportJournalMarkdownButton", StoryShapeText.JournalMarkdownTitle, () => main.ExportController.ExportAsJournalMarkdown()),
            ]);
        },
        [new() { Group = "Chain", Name = "ExportButton", Text = "Export…", Run = static m => m.PopupController.ShowExportChoice() }])
    {
        Step = WindowStep.Chain,
    };
}
