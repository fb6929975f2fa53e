/*
 * Plays whole journal sessions on the real window. One test makes a second journal, switches
 * between the two, restarts on the same folder, exports, and drops the export onto an app with an
 * empty folder. The other drops an export back onto the app that made it, then lists two journals
 * of one name. A restart is a new WindowHost over the same folder, so what it shows must have come
 * from disk. Keys and drops are queued on the backend that the hosts share and take effect only as
 * frames run, which is why Run follows them.
 */
using Quendle.Tests.Support;
using Vorrant.Engine.Backend;
using Vorrant.Engine.UI;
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
    /// <summary>
    /// Holds the data folders and the exports together. xUnit builds a new instance of the class
    /// for each test, so the two tests never see one another's journals.
    /// </summary>
    private readonly TempFolder _folder = new("quendle-journals-");

    public JournalsWindowTests(WindowFixture window)
    {
        _window = window;
    }

    /// <summary>
    /// Lies beside the data folders, not inside one, so listing it finds exports and nothing else.
    /// </summary>
    private string Exports => Path.Combine(_folder.Path, "exports");

    [WindowFact]
    public void SecondJournal_SwitchedBackAndForth_RestartedInto_ExportedAndDroppedOntoAFreshApp()
    {
        var services = new JournalServices { ExportFolder = Exports };
        var played = Path.Combine(_folder.Path, "played");
        // The block ends before the folder is opened again: the first host has to be disposed for
        // the next one to be a restart and not a second app on the same files.
        using (var app = new WindowHost(_window.Backend, played, services))
        {
            Begin(app, newPlayer: true);
            var main = app.MainScreen();
            app.Click("PlayerActionButton");
            app.Click("PlayerActionStoryButton");
            app.TypeAndConfirm("I knock at the jarl's hall.");
            Assert.Equal(JournalNames.FirstJournalName, main.JournalController!.Name);

            app.Click(MainGameScene.JournalNameName);
            Assert.True(main.JournalsWindow!.Window.IsVisible, "the journal's name opens the Journals window");
            app.Screenshot("journals-window");
            app.Click("NewJournalButton");
            app.TypeAndConfirm("The Iron Coast");
            Assert.Equal("The Iron Coast", main.JournalController.Name);
            Assert.Empty(main.StoryController.StoryChain);
            Escape(app);
            app.Click(MainGameScene.StoryModeTextName);
            // Story mode goes off in the second journal only. The first keeps it on, and the
            // difference is what the switches below look for.
            Assert.False(main.GeneratorController.StoryMode);

            app.Click("NPCButton");
            app.Run(1.0);
            // One card, though the player's card was added earlier: that one belongs to the first
            // journal.
            Assert.Single(main.StoryController.StoryChain);
            var second = app.Screenshot("journals-second-journal");
            var name = app.Find(MainGameScene.JournalNameName)!;
            // Finding the label would not prove that it was painted, so the screenshot is searched
            // for pixels that stand out from the title bar's colour.
            Assert.True(second.CountInk(name.Transform.WorldRect, Theme.Current.TitleBar, 60) > 100, "the journal's name is drawn in the title bar");

            SwitchTo(app, JournalNames.FirstJournalName);
            Assert.Contains("jarl's hall", Assert.Single(main.StoryController.StoryChain).StoryBlock.Message, StringComparison.Ordinal);
            Assert.True(main.GeneratorController.StoryMode, "each journal has its own mode");
            SwitchTo(app, "The Iron Coast");
            Assert.Single(main.StoryController.StoryChain);
            Assert.Equal(StoryController.BlockType.Generator, main.StoryController.StoryChain[0].BlockType);
            Assert.False(main.GeneratorController.StoryMode);
        }

        // Declared outside the block because the third host needs the path after the second has
        // been disposed.
        string exported;
        using (var again = new WindowHost(_window.Backend, played, services))
        {
            Begin(again, newPlayer: false);
            var main = again.MainScreen();
            // The Iron Coast was open when the first host closed, so the restart must come back to
            // it and not to the first journal.
            Assert.Equal("The Iron Coast", main.JournalController!.Name);
            Assert.Single(main.StoryController.StoryChain);
            again.Screenshot("journals-restarted");

            again.Click(MainGameScene.JournalNameName);
            again.Click("ExportJournalButton");
            // Assert.Single fails on no file as well as on two, and hands back the path that is
            // dropped later.
            exported = Assert.Single(Directory.GetFiles(Exports));
            Assert.Equal("The Iron Coast.quendle", Path.GetFileName(exported));
            Assert.True(main.JournalsWindow!.ExportLine.ActiveSelf, "the export offers to open its folder");
            again.Screenshot("journals-exported");
        }

        using (var fresh = new WindowHost(_window.Backend, Path.Combine(_folder.Path, "fresh"), services))
        {
            Begin(fresh, newPlayer: true);
            _window.Backend.Input.EnqueueDrop(exported);
            fresh.Run(0.5);
            var main = fresh.MainScreen();
            // the import runs on a worker in real time; the frames only take in what it made
            for (var tries = 0; tries < 100 && main.JournalController!.Name != "The Iron Coast"; tries++)
            {
                // Up to 100 rounds of 50 ms give the worker about five seconds of real time. If it
                // takes longer, the loop simply ends and the assertion below reports the name that
                // is still open.
                Thread.Sleep(50);
                fresh.Run(0.1);
            }

            Assert.Equal("The Iron Coast", main.JournalController!.Name);
            Assert.Single(main.StoryController.StoryChain);
            fresh.Screenshot("journals-dropped");
            Assert.DoesNotContain(fresh.Host.ReportedErrors, e => e.Where.StartsWith("drawing", StringComparison.Ordinal));
        }
    }

    // an export of a journal this folder holds, dropped onto the window, asks first; a journal of the same name made
    // on another machine is listed with where it was made
    [WindowFact]
    public void AJournalHeldHere_DroppedAgain_OffersAMerge_AndJournalsOfOneNameShowWhereEachWasMade()
    {
        var services = new JournalServices { ExportFolder = Exports };
        using var app = new WindowHost(_window.Backend, Path.Combine(_folder.Path, "merging"), services);
        Begin(app, newPlayer: true);
        var main = app.MainScreen();
        app.Click(MainGameScene.JournalNameName);
        app.Click("NewJournalButton");
        app.TypeAndConfirm("The Iron Coast");
        Escape(app);
        app.Click("PlayerActionButton");
        app.Click("PlayerActionStoryButton");
        app.TypeAndConfirm("I knock at the jarl's hall.");
        // Exports without the window, since only the resulting path is needed here. The journal
        // stays open, so the drop meets the very journal it came from.
        var exported = main.JournalController!.Export(main.JournalController.FileName)!;

        _window.Backend.Input.EnqueueDrop(exported);
        app.Run(0.5);
        // Read once after the first half second, so the offer must exist by then; the loop waits
        // only for it to become visible.
        var offer = main.JournalsWindow!.MergeOffer!;
        for (var tries = 0; tries < 100 && !offer.IsVisible; tries++)
        {
            Thread.Sleep(50);
            app.Run(0.1);
        }

        Assert.True(offer.IsVisible, "the import asks whether to merge");
        app.Run(0.5);
        app.Screenshot("journals-merge-offer");
        app.Click("JournalMergeButton");
        app.Run(0.5);
        // A merge keeps one journal of that name, and its one card is not doubled, because the
        // export holds the same card.
        Assert.Single(main.JournalController.List(), static e => e.Name == "The Iron Coast");
        Assert.Single(main.StoryController.StoryChain);

        // Takes the same name but a newly made identity, so it is another journal and not a copy
        // of the open one. Its maker, "laptop", is what the row must show.
        var laptop = JournalFile.Build(new JournalContent("The Iron Coast", true, [new JournalBlock(StoryController.BlockType.Player, "Made on the laptop.")])
        {
            Identity = new JournalIdentity(Vorrant.Data.CardStamps.NewIdentity(), "laptop", null),
        });
        try
        {
            // written into the data folder as the sync tool would bring it
            JournalFile.Write(Path.Combine(main.JournalController.DataFolder, JournalNames.NewFileName("The Iron Coast")), laptop, replace: false);
        }
        finally
        {
            // Closed in the finally block, so the built journal is let go even when the write
            // throws.
            laptop.Close();
        }

        app.Click(MainGameScene.JournalNameName);
        app.Run(0.5);
        app.Screenshot("journals-made-on");
        // Row names end in the index of their entry, so the index from Select finds the row that
        // shows that entry.
        var rows = main.JournalsWindow.Entries.Select((_, i) => app.Find(JournalsWindow.JournalRowName + i)!.GetComponentInChildren<Label>()!.Text).ToList();
        Assert.Contains(rows, static r => r.Contains("The Iron Coast  ·  made on laptop  ·  1 card", StringComparison.Ordinal));
        Escape(app);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Switches as a player would, through the window. The entry's index gives the row's name; an
    /// unlisted name gives -1 and stops at the assertion before a wrong row is clicked. With two
    /// journals of one name the first is taken.
    /// </summary>
    private void SwitchTo(WindowHost app, string name)
    {
        var main = app.MainScreen();
        app.Click(MainGameScene.JournalNameName);
        var row = main.JournalsWindow!.Entries.ToList().FindIndex(e => e.Name == name);
        Assert.True(row >= 0, $"\"{name}\" is listed");
        app.Click(JournalsWindow.JournalRowName + row);
        app.Click("OpenJournalButton");
        app.Run(0.5);
        Assert.Equal(name, main.JournalController!.Name);
        Assert.False(main.JournalsWindow.Window.IsVisible, "Open closes the window");
    }

    /// <summary>
    /// Leaves the splash screen. Only a folder without earlier play needs the Escape afterwards; a
    /// restart goes on without it.
    /// </summary>
    private void Begin(WindowHost app, bool newPlayer)
    {
        app.BeginFromSplash();
        if (newPlayer)
        {
            Escape(app);
        }
    }

    /// <summary>
    /// Queues the key on the shared backend, then runs half a second of the given app's frames so
    /// that this app is the one to read it.
    /// </summary>
    private void Escape(WindowHost app)
    {
        _window.Backend.Input.EnqueueKey(Key.Escape);
        app.Run(0.5);
    }
}
