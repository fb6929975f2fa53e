using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Lists;
using Vorrant.UI;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    /// <summary>Name of the column beside the chain that holds the outline and the notes in a wide window.</summary>
    public const string SidePanelName = "SidePanel";

    /// <summary>The names of the side panel's outline rows, followed by their index from 0.</summary>
    public const string SideOutlineRowName = "SideOutlineRow";

    // Ctrl+O and Ctrl+J, and their commands, show the side panel's part in a wide window and the window in a narrow
    // one; the screen's layout, built after the windows, takes the panel from the main controller
    private static void BuildSidePanel(MainGameContext context, StoryNotes notes)
    {
        var main = context.Main;
        var panelObject = context.Canvas.CreateChild(SidePanelName);
        Widgets.Fill(panelObject, static p => p.Surface);
        var side = panelObject.AddComponent<SidePanel>();

        var (outlineSection, outlineBody) = BuildSideSection(panelObject, "OutlineSection", OutlineCommand);
        var list = BuildScrolledList(outlineBody, "HeaderList");
        list.GetComponent<VerticalLayout>()!.Spacing = 4;
        list.Parent!.Transform.Stretch();
        var outline = outlineSection.AddComponent<OutlineWindow>();
        outline.Main = main;
        outline.List = list;
        outline.RowPrefix = SideOutlineRowName;
        outline.Status = Widgets.Label(outlineSection, "Status", "", LabelStyle.PopupHint);
        outline.Status.RichText = false;
        outlineSection.GetComponent<SideSection>()!.Footers.Add((outline.Status.GameObject, TablesStatusHeight));

        var (notesSection, notesBody) = BuildSideSection(panelObject, "NotesSection", NotesCommand);
        var noteView = notesSection.AddComponent<NotesWindow>();
        noteView.Main = main;
        noteView.Notes = notes;
        noteView.Field = BuildField(notesBody, NotesPlaceholder);
        noteView.Field.Multiline = true;
        noteView.Field.MaxVisibleLines = 16;
        noteView.Field.MaxLength = StoryNotes.MaxLength;
        noteView.Status = Widgets.Label(notesSection, "Status", "", LabelStyle.PopupHint);
        noteView.Status.RichText = false;
        var keep = Widgets.Button(notesSection, "KeepSideNotesButton", "Keep", ButtonStyle.WindowAction, noteView.Keep);
        var footers = notesSection.GetComponent<SideSection>()!.Footers;
        footers.Add((noteView.Status.GameObject, TablesStatusHeight));
        footers.Add((keep.GameObject, TablesActionHeight));

        side.OutlineSection = outlineSection;
        side.NotesSection = notesSection;
        side.Outline = outline;
        side.Notes = noteView;
        outlineSection.SetActive(false);
        notesSection.SetActive(false);
        panelObject.SetActive(false);
        main.SidePanel = side;
    }

    private static (GameObject Section, GameObject Body) BuildSideSection(GameObject panel, string name, string title)
    {
        var section = panel.CreateChild(name);
        var layout = section.AddComponent<SideSection>();
        layout.Caption = Widgets.Label(section, "Caption", title.ToUpperInvariant(), LabelStyle.GroupCaption).GameObject;
        layout.Body = section.CreateChild("Body");
        return (section, layout.Body);
    }
}
