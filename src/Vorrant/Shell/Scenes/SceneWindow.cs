using Vorrant.UI;

namespace Vorrant.Scenes;

/// <summary>
/// A window of the main scene declared whole: how it is built (it keeps what it builds on the main controller, and
/// lists itself with the windows a digit key presses) and the commands that open it or work on what it shows. The
/// scene builds the windows of <see cref="MainGameScene.Windows"/> in order, and their commands go into
/// <see cref="MainGameScene.CommandList"/> in that order too.
/// </summary>
public sealed record SceneWindow(Action<MainGameContext> Build, IReadOnlyList<CommandDescriptor> Commands);
