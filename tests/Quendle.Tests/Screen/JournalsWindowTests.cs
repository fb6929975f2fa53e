using Quendle.Tests.Support;
using Vorrant.Engine.Backend;
using Vorrant.Journals;
using Vorrant.Managers;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.UI;

namespace Quendle.Tests.Screen;

[Collection(WindowCollection.Name)]
public sealed class JournalsWindowTests : IDisposable
{
    private readonly WindowFixture _window;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quendle-journals-" + Guid.NewGuid().ToString("N"));

    public JournalsWindowTests(WindowFixture window)
    {
        _window = window;
    }

    private string Exports => Path.Combine(_folder, "exports");

    [WindowFact]
    public void SecondJournal_SwitchedBackAndForth_RestartedInto_ExportedAndDroppedOntoAFreshApp()
    {
        var services = new JournalServices { ExportFolder = Exports };
        var played = Path.Combine(_folder, "played");
        using (var app = new WindowHost(_window.Backend, played, services))
        {
            Begin(app, newPlayer: true);
            var main = MainOf(app);
            Click(app, "PlayerActionButton");
            Click(app, "PlayerActionStoryButton");
            TypeAndConfirm(app, "I knock at the jarl's hall.");
            Assert.Equal(JournalNames.FirstJournalName, main.JournalController!.Name);

            Click(app, MainGameScene.JournalNameName);
            Assert.True(main.JournalsWindow!.Window.IsVisible, "the journal's name opens the Journals window");
            app.Screenshot("journals-window");
            Click(app, "NewJournalButton");
            TypeAndConfirm(app, "The Iron Coast");
            Assert.Equal("The Iron Coast", main.JournalController.Name);
            Assert.Empty(main.StoryController.StoryChain);
            Escape(app);
            Click(app, MainGameScene.StoryModeTextName);
            Assert.False(main.GeneratorController.StoryMode);

            Click(app, "NPCButton");
            app.Run(1.0);
            Assert.Single(main.StoryController.StoryChain);
            var second = app.Screenshot("journals-second-journal");
            var name = app.Find(MainGameScene.JournalNameName)!;
            Assert.True(second.CountInk(name.Transform.WorldRect, Theme.Current.TitleBar, 60) > 100, "the journal's name is drawn in the title bar");

            SwitchTo(app, JournalNames.FirstJournalName);
            Assert.Contains("jarl's hall", Assert.Single(main.StoryController.StoryChain).StoryBlock.Message, StringComparison.Ordinal);
            Assert.True(main.GeneratorController.StoryMode, "each journal has its own mode");
            SwitchTo(app, "The Iron Coast");
            Assert.Single(main.StoryController.StoryChain);
            Assert.Equal(StoryController.BlockType.Generator, main.StoryController.StoryChain[0].BlockType);
            Assert.False(main.GeneratorController.StoryMode);
        }

        string exported;
        using (var again = new WindowHost(_window.Backend, played, services))
        {
            Begin(again, newPlayer: false);
            var main = MainOf(again);
            Assert.Equal("The Iron Coast", main.JournalController!.Name);
            Assert.Single(main.StoryController.StoryChain);
            again.Screenshot("journals-restarted");

            Click(again, MainGameScene.JournalNameName);
            Click(again, "ExportJournalButton");
            exported = Assert.Single(Directory.GetFiles(Exports));
            Assert.Equal("The Iron Coast.quendle", Path.GetFileName(exported));
            Assert.True(main.JournalsWindow!.ExportLine.ActiveSelf, "the export offers to open its folder");
            again.Screenshot("journals-exported");
        }

        using (var fresh = new WindowHost(_window.Backend, Path.Combine(_folder, "fresh"), services))
        {
            Begin(fresh, newPlayer: true);
            _window.Backend.Input.EnqueueDrop(exported);
            fresh.Run(0.5);
            var main = MainOf(fresh);
            Assert.Equal("The Iron Coast", main.JournalController!.Name);
            Assert.Single(main.StoryController.StoryChain);
            fresh.Screenshot("journals-dropped");
            Assert.DoesNotContain(fresh.Host.ReportedErrors, e => e.Where.StartsWith("drawing", StringComparison.Ordinal));
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private void SwitchTo(WindowHost app, string name)
    {
        var main = MainOf(app);
        Click(app, MainGameScene.JournalNameName);
        var row = main.JournalsWindow!.Entries.ToList().FindIndex(e => e.Name == name);
        Assert.True(row >= 0, $"\"{name}\" is listed");
        Click(app, JournalsWindow.JournalRowName + row);
        Click(app, "OpenJournalButton");
        app.Run(0.5);
        Assert.Equal(name, main.JournalController!.Name);
        Assert.False(main.JournalsWindow.Window.IsVisible, "Open closes the window");
    }

    private void Begin(WindowHost app, bool newPlayer)
    {
        app.Host.Scenes.LoadScene(QuendleScenes.Splash);
        app.Run(0.2);
        var begin = app.Find(SplashScene.BeginButtonName)!;
        _window.Backend.Input.EnqueueClick(app.Host.Ui.ScreenCenterOf(begin), hoverFrames: 3);
        app.Run(1.4);
        Assert.Equal(QuendleScenes.MainGame, app.Host.Scenes.ActiveScene?.Name);
        if (newPlayer)
        {
            Escape(app);
        }
    }

    private void Escape(WindowHost app)
    {
        _window.Backend.Input.EnqueueKey(Key.Escape);
        app.Run(0.5);
    }

    private void Click(WindowHost app, string name)
    {
        var target = app.Find(name);
        Assert.NotNull(target);
        Assert.True(app.Host.Ui.IsClickable(target), $"'{name}' can be clicked");
        _window.Backend.Input.EnqueueClick(app.Host.Ui.ScreenCenterOf(target), hoverFrames: 3);
        app.Run(0.5);
    }

    private void TypeAndConfirm(WindowHost app, string text)
    {
        _window.Backend.Input.EnqueueText(text);
        _window.Backend.Input.EnqueueKey(Key.Enter);
        app.Run(0.5);
    }

    private static MainController MainOf(WindowHost app) =>
        app.Host.Scenes.ActiveScene!.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!;
}
