using Vorrant.UI;

namespace Vorrant.Scenes;

/// <summary>
/// A window of the main scene declared whole: how it is built (it keeps what it builds on the main controller, and
/// lists itself with the windows a digit key presses) and the commands that open it or work on what it shows. The
/// windows of <see cref="MainGameScene.Windows"/> are built step by step, in the list's order within a step, and
/// their commands go into <see cref="MainGameScene.CommandList"/> in the list's order.
/// </summary>
public sealed record SceneWindow(Action<MainGameContext> Build, IReadOnlyList<CommandDescriptor> Commands)
{
    /// <summary>Where among the scene's parts the window is built; most need only the default.</summary>
    public WindowStep Step { get; init; } = WindowStep.Windows;
}

/// <summary>
/// The points of the main scene's build at which windows are built, in order. The order is the windows' drawing
/// order (a later window is drawn over an earlier one) and that of what they add to the main controller's object.
/// </summary>
public enum WindowStep
{
    /// <summary>Right after the controllers: the popup controller with its prompt and choices, and the tutorial.</summary>
    Popups,

    /// <summary>Next, the windows on the chain as a whole and on its cards: export, clear, restore, the journals, the card editor.</summary>
    Chain,

    /// <summary>The rest, after those and before the screen that binds the commands' keys.</summary>
    Windows,

    /// <summary>After the screen: a window whose part needs the keys and the notices in place.</summary>
    AfterScreen,
}
