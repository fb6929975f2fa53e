using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Journals;
using Vorrant.UI;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    /// <summary>Name of the title bar's journal name, which opens the Journals window.</summary>
    public const string JournalNameName = "JournalName";

    /// <summary>Name of the window that asks before a journal is deleted.</summary>
    public const string JournalDeleteConfirmationName = "JournalDeleteConfirmation";

    /// <summary>Name of the window that asks whether an import of a journal held here is merged into it.</summary>
    public const string JournalMergeOfferName = "JournalMergeOffer";

    /// <summary>Name of the Journals window's root.</summary>
    public const string JournalsWindowName = "Journals";

    private const float JournalNameWidth = 170;
    private const int JournalNameLength = 22;
    private const float JournalsWindowHeight = 620;
    private const float JournalButtonHeight = 40;
    private const float JournalLineHeight = 36;
    private const float JournalFolderLineHeight = 44;
    private const float JournalListHeight = 250;

    // the journals' controller with its window, its questions and the title bar's way to it
    private static SceneWindow JournalsWindowPart() => new(BuildJournals,
        [new() { Group = "App", Text = "Journals", Run = static m => m.JournalsWindow!.Show(), Available = static m => m.JournalsWindow is not null }])
    {
        Step = WindowStep.Chain,
    };

    // the journals' controller comes before any datastore is loaded, so the datastore opens the journal last played
    private static void BuildJournals(MainGameContext context)
    {
        var services = context.JournalServices;
        var journals = context.MainObject.CreateChild("JournalController").AddComponent<JournalController>();
        journals.FileChooser = services?.FileChooser;
        journals.FolderOpener = services?.FolderOpener;
        journals.ExportFolder = services?.ExportFolder ?? QuendleFolderChooser.DefaultFolder();
        journals.DataFolderSetting = services?.DataFolderSetting;
        journals.DataFolderResolution = services?.DataFolderResolution;
        context.Main.DatastoreController.FileFor = journals.StartupFile;
        context.Main.JournalController = journals;

        var window = BuildJournalsWindow(context, journals);
        context.Main.JournalsWindow = window;

        // beside the mode label, the journal's name reads as a way to the other journals
        var name = Widgets.TextButton(context.TitleBar, JournalNameName, "", LabelStyle.JournalName, window.Show);
        var label = name.GetComponent<Label>()!;
        var bar = context.TitleBar.GetComponent<TitleBarLayout>();
        if (bar is not null)
        {
            bar.Beside = label;
            bar.BesideWidth = JournalNameWidth;
        }

        label.RichText = false;
        journals.Changed += () =>
        {
            label.Text = Shorten(journals.Name);
            if (bar is not null)
            {
                bar.BesideText = label.Text;
            }
        };
    }

    private static string Shorten(string name) =>
        name.Length <= JournalNameLength ? name : name[..(JournalNameLength - 1)].TrimEnd() + "…";

    private static JournalsWindow BuildJournalsWindow(MainGameContext context, JournalController journals)
    {
        var (popup, panel) = BuildPopupFrame(context.PopupLayer, JournalsWindowName, JournalsWindowHeight);
        var layout = panel.GetComponent<PopupLayout>()!;
        BuildPopupTitle(panel, "Journals");
        var window = panel.AddComponent<JournalsWindow>();
        window.Window = popup;
        window.Journals = journals;
        window.Popups = context.Main.PopupController;

        window.Hint = Widgets.Label(panel, "Hint", "", LabelStyle.PopupHint);
        layout.AddBody(window.Hint.GameObject);

        // the list takes the body; it scrolls on its own when it holds more than its height shows
        (window.List, window.ListContent) = BuildPopupList(panel, layout, JournalListHeight);

        // below it: two rows of buttons, the last export and the data folder
        var upperRow = BuildButtonRow(panel, [("NewJournalButton", "New…", window.AskNew), ("RenameJournalButton", "Rename…", window.AskRename), ("DuplicateJournalButton", "Duplicate", window.DuplicateSelected), ("DeleteJournalButton", "Delete", window.DeleteSelected)], out _);
        layout.AddFooter(upperRow, JournalButtonHeight);
        layout.AddFooter(BuildButtonRow(panel, [("OpenJournalButton", "Open", window.OpenSelected), ("ExportJournalButton", "Export", window.ExportSelected), ("ImportJournalButton", "Import…", window.Import), ("TrashButton", "Trash", window.ToggleTrash)], out var lower), JournalButtonHeight);
        window.TrashLabel = lower[^1].GameObject.GetComponentInChildren<Label>()!;

        // what works on the journals listed; the trash and the files to import show none of it
        window.JournalActions = [upperRow, .. lower.Take(lower.Count - 1).Select(static b => b.GameObject)];

        var exportLine = panel.CreateChild("ExportLine");
        layout.AddFooter(exportLine, JournalLineHeight);
        window.ExportLine = exportLine;
        window.ExportText = Widgets.Label(exportLine, "Text", "", LabelStyle.PopupHint);
        window.ExportText.RichText = false;
        window.ExportText.Transform.Set(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-130, 0));
        Widgets.Button(exportLine, "OpenFolderButton", "Open folder", ButtonStyle.PopupSmall, journals.OpenExportFolder)
            .Transform.Set(new Vector2(1, 0), Vector2.One, new Vector2(-120, 0), Vector2.Zero);
        exportLine.SetActive(false);

        var folderLine = panel.CreateChild("DataFolderLine");
        layout.AddFooter(folderLine, JournalFolderLineHeight);
        window.DataFolderText = Widgets.Label(folderLine, "Text", "", LabelStyle.PopupHint);
        window.DataFolderText.RichText = false;
        window.DataFolderText.Transform.Set(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-110, 0));
        Widgets.Button(folderLine, "ChangeDataFolderButton", "Change…", ButtonStyle.PopupSmall, window.AskDataFolder)
            .Transform.Set(new Vector2(1, 0), Vector2.One, new Vector2(-100, 0), Vector2.Zero);

        context.Windows.Add((popup, []));

        // built after the window, so it stands over it; its words name the journal when it opens
        window.DeleteConfirmation = BuildChoiceWindow(context, context.PopupLayer, JournalDeleteConfirmationName, "Delete the Journal?", "",
        [
            ("JournalDeleteConfirmButton", "Delete It", window.ConfirmDelete),
            ("JournalDeleteCancelButton", "Keep It", null),
        ], out var question);
        window.DeleteQuestion = question!;
        window.DeleteQuestion.RichText = false;

        window.MergeOffer = BuildChoiceWindow(context, context.PopupLayer, JournalMergeOfferName, "Merge the Journal?", "",
        [
            ("JournalMergeButton", "Merge", () => journals.AnswerImport(JournalController.ImportAnswer.Merge)),
            ("JournalImportCopyButton", "Import as a Copy", () => journals.AnswerImport(JournalController.ImportAnswer.AsCopy)),
            ("JournalImportCancelButton", "Cancel", () => journals.AnswerImport(JournalController.ImportAnswer.Cancel)),
        ], out var offer);
        window.MergeQuestion = offer!;
        window.MergeQuestion.RichText = false;
        return window;
    }

    private static GameObject BuildButtonRow(GameObject panel, (string Name, string Text, Action Click)[] buttons, out List<Button> made)
    {
        made = [];
        var row = panel.CreateChild("Buttons" + buttons[0].Name);
        const float gap = 8;
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, text, click) = buttons[i];
            var button = Widgets.Button(row, name, text, ButtonStyle.PopupSmall, click);
            var left = i / (float)buttons.Length;
            var right = (i + 1) / (float)buttons.Length;
            button.Transform.Set(new Vector2(left, 0), new Vector2(right, 1), new Vector2(i == 0 ? 0 : gap / 2, 0), new Vector2(i == buttons.Length - 1 ? 0 : -gap / 2, 0));
            made.Add(button);
        }

        return row;
    }
}
