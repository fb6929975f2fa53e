using Vorrant.Datastore;
using Vorrant.Journals;
using Vorrant.Tests.Support;
using static Vorrant.Story.StoryController;

namespace Vorrant.Tests.Journals;

// A sync tool replaces the journal's file whenever the other machine's save reaches it, so at any moment of this
// copy's own work: each case puts the other machine's version in place at one such moment.
public sealed class OutsideChangeTimingTests
{
    public static TheoryData<bool> ThroughTheChangeLog => [false, true];

    // the other machine's file takes the place the moment after this copy's own save took it, before anything here
    // looks at it again: it is another file, read and merged at the next look, never taken for the save made here
    [Theory]
    [MemberData(nameof(ThroughTheChangeLog))]
    public void AFileReplacedTheMomentAfterASaveHere_IsMergedAtTheNextLook(bool throughTheLog)
    {
        using var app = new MainGameRunner(alterScene: throughTheLog ? SavesToTheLog : null);
        app.NewJournal("Black Marsh");
        app.AddCard("Marsh card.");
        var persister = app.Datastore.Persister;
        app.Host.Run(persister.WholeAfterSeconds + app.Journals.SyncCheckSeconds + 0.5);
        var path = Path.Combine(app.DataFolder, app.Journals.FileName);
        var written = persister.FileWritten!;
        persister.FileWritten = content =>
        {
            persister.FileWritten = written;
            JournalFiles.AddCards(path, (BlockType.Player, "Written on the laptop."));
            written(content);
        };

        app.AddCard("Written here.");
        app.Host.Run(persister.WholeAfterSeconds + (2 * app.Journals.SyncCheckSeconds) + 0.5);

        Assert.Same(written, persister.FileWritten);
        Assert.Equal(["Marsh card.", "Written here.", "Written on the laptop."], app.ChainMessages.Order(StringComparer.Ordinal));
        Assert.Equal(app.ChainMessages, new JournalRegistry(app.DataFolder).ReadContent(app.Journals.FileName).Blocks.Select(static b => b.Text));
    }

    // the other machine's file takes the place while this copy opens the journal: after the load read it, before the
    // look that follows; the journal opens as it was read, and the first look merges what came in meanwhile
    [Fact]
    public void AFileReplacedWhileTheJournalOpens_IsMergedAtTheFirstLook()
    {
        using var app = new MainGameRunner();
        app.NewJournal("Black Marsh");
        app.AddCard("Marsh card.");
        var marsh = app.Journals.FileName;
        var path = Path.Combine(app.DataFolder, marsh);
        Assert.True(app.Journals.Open(JournalNames.FirstFileName));

        // the moment after the load read the file, before the guard looks at it
        var replaced = false;
        app.Journals.BeforeGuarding = () =>
        {
            app.Journals.BeforeGuarding = null;
            JournalFiles.AddCards(path, (BlockType.Player, "Written on the laptop."));
            replaced = true;
        };

        Assert.True(app.Journals.Open(marsh));
        Assert.True(replaced);
        Assert.Equal(["Marsh card."], app.ChainMessages);
        app.Host.Run(app.Journals.SyncCheckSeconds + 0.5);

        Assert.Equal(["Marsh card.", "Written on the laptop."], app.ChainMessages);
        Assert.Equal(app.ChainMessages, new JournalRegistry(app.DataFolder).ReadContent(marsh).Blocks.Select(static b => b.Text));
    }

    private static void SavesToTheLog(Vorrant.Engine.Scene scene)
    {
        foreach (var persister in scene.FindComponents<Persister>(includeInactive: true))
        {
            persister.LogFrom = 0;
        }
    }
}
