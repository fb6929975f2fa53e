using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.UI;

namespace Vorrant.Tests.Support;

/// <summary>The Journals window driven as a player does: through the title bar and the window's own buttons and rows.</summary>
public static class JournalScreen
{
    /// <summary>Clicks the journal's name in the title bar and waits for the window to stand.</summary>
    public static JournalsWindow OpenWindow(this MainGameRunner app)
    {
        app.Host.RunUntilIdle();
        app.Host.Click(MainGameRunner.Find(app.Host.Scene!.FindComponent<ScreenLayout>()!.TitleBar, MainGameScene.JournalNameName));
        app.Host.RunUntilIdle();
        Assert.True(app.JournalsWindow.Window.IsVisible);
        return app.JournalsWindow;
    }

    /// <summary>Clicks one of the window's buttons.</summary>
    public static void ClickInWindow(this MainGameRunner app, string buttonName) => app.Click(app.JournalsWindow.GameObject, buttonName);

    /// <summary>Clicks Delete in the window and confirms in the window that asks first.</summary>
    public static void DeletePickedJournal(this MainGameRunner app)
    {
        app.ClickInWindow("DeleteJournalButton");
        app.Host.RunUntilIdle();
        var confirmation = app.JournalsWindow.DeleteConfirmation;
        Assert.True(confirmation.IsVisible, "Delete asks first");
        app.Click(confirmation.GameObject, "JournalDeleteConfirmButton");
        app.Host.RunUntilIdle();
    }

    /// <summary>Makes a journal through the window's New button and the name prompt.</summary>
    public static void NewJournal(this MainGameRunner app, string name)
    {
        app.OpenWindow();
        app.ClickInWindow("NewJournalButton");
        app.Host.RunUntilIdle();
        app.Answer(name);
        app.Host.RunUntilIdle();
        app.CloseWindow();
    }

    /// <summary>Picks the journal named <paramref name="name"/> in the list by clicking its row.</summary>
    public static void PickJournal(this MainGameRunner app, string name)
    {
        var window = app.JournalsWindow;
        var row = window.Entries.ToList().FindIndex(e => e.Name == name);
        Assert.True(row >= 0, $"No journal named \"{name}\" is listed.");
        app.ClickInWindow(JournalsWindow.JournalRowName + row);
        app.Host.RunUntilIdle();
        Assert.Equal(window.Entries[row].FileName, window.Selected);
    }

    /// <summary>Opens the journal named <paramref name="name"/> through the window: its row, then Open.</summary>
    public static void SwitchTo(this MainGameRunner app, string name)
    {
        app.OpenWindow();
        app.PickJournal(name);
        app.ClickInWindow("OpenJournalButton");
        app.Host.RunUntilIdle();
        Assert.Equal(name, app.Journals.Name);
    }

    /// <summary>Closes the window with its close control.</summary>
    public static void CloseWindow(this MainGameRunner app)
    {
        if (app.JournalsWindow.Window.IsVisible)
        {
            app.ClickInWindow(MainGameScene.CloseButtonName);
            app.Host.RunUntilIdle();
        }
    }

    /// <summary>Adds a player card as the Player Action command would.</summary>
    public static void AddCard(this MainGameRunner app, string message) =>
        app.Story.AddStoryBlock(message, StoryController.BlockType.Player);

    /// <summary>Every file of the folder, recursively, with its bytes: a picture of what is on disk.</summary>
    public static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(static p => !p.EndsWith(".log", StringComparison.Ordinal) && !p.EndsWith(".lock", StringComparison.Ordinal))
            .ToDictionary(p => Path.GetRelativePath(folder, p), File.ReadAllBytes);
}
