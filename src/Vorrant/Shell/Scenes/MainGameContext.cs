using Vorrant.Engine;
using Vorrant.Managers;

namespace Vorrant.Scenes;

/// <summary>What the builders of "MainGame" share while the scene is put together.</summary>
public sealed class MainGameContext
{
    public required Scene Scene { get; init; }

    /// <summary>The root that stretches over the window; the screen's areas hang below it.</summary>
    public required GameObject Canvas { get; init; }

    /// <summary>The object tagged "MainController"; the controllers live on it or below it.</summary>
    public required GameObject MainObject { get; init; }

    public required MainController Main { get; init; }

    /// <summary>The bar at the top of the screen.</summary>
    public required GameObject TitleBar { get; init; }

    /// <summary>The area the story chain fills.</summary>
    public required GameObject ChainArea { get; init; }

    /// <summary>The area of the command buttons.</summary>
    public required GameObject CommandPanel { get; init; }

    /// <summary>The layer above everything else where the popup windows live.</summary>
    public required GameObject PopupLayer { get; init; }

    /// <summary>The title bar's mode label, which is also the switch between story mode and roll mode.</summary>
    public required Engine.UI.Button ModeSwitch { get; init; }

    /// <summary>Shows a folder in the desktop's file manager (the journals' services give it); null where there is none (tests, say).</summary>
    public Journals.IFolderOpener? FolderOpener { get; init; }

    /// <summary>The desktop's file chooser (the journals' services give it); null where there is none.</summary>
    public Journals.IFileChooser? FileChooser { get; init; }

    /// <summary>The desktop's services for the journals; null for plain stand-ins.</summary>
    public Journals.JournalServices? JournalServices { get; init; }

    /// <summary>The turning gear in the title bar, which opens the settings.</summary>
    public required Engine.UI.Button Gear { get; init; }

    /// <summary>Every popup window with the buttons its digit keys press (none for a window one types in).</summary>
    public List<(UI.PopupWindow Window, List<Engine.UI.Button> Choices)> Windows { get; } = [];
}
