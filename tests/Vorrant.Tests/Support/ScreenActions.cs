using Vorrant.Engine;
using Vorrant.Engine.Headless;
using Vorrant.Scenes;
using Vorrant.UI;

namespace Vorrant.Tests.Support;

/// <summary>Finds the main screen's objects by name and clicks them where they are on screen, as a player would.</summary>
public static class ScreenActions
{
    /// <summary>The first object of that name in the active scene, depth first; fails when there is none.</summary>
    public static GameObject Named(this HeadlessHost host, string name)
    {
        foreach (var root in host.Scene!.Roots)
        {
            if ((root.Name == name ? root : root.FindDescendant(name)) is { } found)
            {
                return found;
            }
        }

        throw new InvalidOperationException($"The scene has no object '{name}'.");
    }

    /// <summary>Lets any window animation finish, then clicks the named object at its centre on screen.</summary>
    public static void ClickNamed(this HeadlessHost host, string name)
    {
        host.RunUntilIdle();
        host.Click(host.Named(name));
    }

    /// <summary>The window whose root object under the popup layer has that name.</summary>
    public static PopupWindow Window(this HeadlessHost host, string name) =>
        host.Named(name).FindChild(MainGameScene.PopupPanelName)!.GetComponent<PopupWindow>()!;

    /// <summary>Writes a story action through the Player Action window and its prompt, as a player would, and lets the card settle.</summary>
    public static void AddPlayerCard(this MainGameRunner game, string text)
    {
        game.Host.ClickNamed("PlayerActionButton");
        game.Host.ClickNamed("PlayerActionStoryButton");
        game.Answer(text);
        game.Host.RunUntilIdle();
    }

    /// <summary>Sets the window's size and the text size, as a player resizing the window and choosing a size would.</summary>
    public static void Resize(this HeadlessHost host, int width, int height, float textScale)
    {
        Theme.TextScale = textScale;
        host.Backend.Window.Width = width;
        host.Backend.Window.Height = height;
    }

    /// <summary>Switches to roll mode by clicking the mode label in the title bar.</summary>
    public static void SwitchToRollMode(this MainGameRunner game)
    {
        game.Host.ClickNamed(MainGameScene.StoryModeTextName);
        Assert.False(game.Generators.StoryMode);
    }
}
