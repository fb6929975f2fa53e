using Vorrant.Datastore;
using Vorrant.Engine;
using Vorrant.Export;
using Vorrant.Generators;
using Vorrant.Rollers;
using Vorrant.Story;
using Vorrant.UI;

namespace Vorrant.Managers;

/// <summary>
/// The hub through which every component finds the others: one reference to each controller of the main
/// scene, all set when the scene is built. Its object carries the tag "MainController".
/// </summary>
public sealed class MainController : Component
{
    /// <summary>The scene tag of the main controller's object.</summary>
    public const string TagName = "MainController";

    public StoryController StoryController = null!;

    public DeckController DeckController = null!;

    public GeneratorController GeneratorController = null!;

    public PopupController PopupController = null!;

    public ExportController ExportController = null!;

    public DatastoreController DatastoreController = null!;

    /// <summary>Every command the player can run by name or Alt+letter; the palette lists it, and others add to it.</summary>
    public CommandRegistry Commands { get; } = new();

    public Tables.TablesController TablesController = null!;

    /// <summary>Undo and redo, the card editor and find in the chain.</summary>
    public ChainEditing ChainEditing = null!;

    /// <summary>The journals of the data folder; null in scenes built without them.</summary>
    public Vorrant.Journals.JournalController? JournalController;

    /// <summary>The Journals window; null in scenes built without it.</summary>
    public JournalsWindow? JournalsWindow;

    /// <summary>The open journal's threads, characters and places; null in scenes built without them.</summary>
    public Lists.StoryLists? Lists;

    /// <summary>The Lists window; null in scenes built without it.</summary>
    public ListsWindow? ListsWindow;

    /// <summary>The outline of the chain's sessions and scenes; null in scenes built without it.</summary>
    public OutlineWindow? OutlineWindow;

    /// <summary>The journal's notes; null in scenes built without them.</summary>
    public NotesWindow? NotesWindow;

    /// <summary>The Settings window the gear opens; null in scenes built without it.</summary>
    public Settings.SettingsWindow? SettingsWindow;

    /// <summary>The command palette; null in a scene built without it.</summary>
    public UI.CommandPalette? CommandPalette;

    /// <summary>The outline and the notes beside the chain in a wide window; null in scenes built without it.</summary>
    public SidePanel? SidePanel;

    // the story controller starts after this one and reads the stored chain; asking it a frame later spares
    // a second read of every stored block
    protected override void Start() => Vorrant.Common.Timer.RunNextFrame(FirstRunTest);

    // a store without story blocks means a new player: show them how the app works once the screen has settled
    private void FirstRunTest()
    {
        if (StoryController.IsEmpty)
        {
            Vorrant.Common.Timer.RunLater(0.5f, () => PopupController.ShowTutorial());
        }
    }
}
