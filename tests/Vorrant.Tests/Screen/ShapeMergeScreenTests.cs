using Vorrant.Journals;
using Vorrant.Lists;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Screen;

/// <summary>Another machine's lists and notes coming into the open journal, as a sync tool brings its file: what is kept and what the notice says.</summary>
public sealed class ShapeMergeScreenTests
{
    private const string LongAgo = "2001-01-01T00:00:00.000Z";

    [Fact]
    public void NotesChangedHereAndElsewhere_KeepBothMachinesLines_AndALastingNoticeSaysSo()
    {
        using var app = new MainGameRunner();
        app.NewJournal("Black Marsh");
        var notes = app.Main.NotesWindow!;
        Keep(app, "HP 12\nRope");
        var path = Path.Combine(app.DataFolder, app.Journals.FileName);

        // the laptop changed the same line and added one; this machine changed that line too, later
        JournalFiles.ReplaceElsewhere(path, store => StoryNotes.Adopt(store, "HP 9\nRope\nLantern", LongAgo, "lap"));
        Keep(app, "HP 10\nRope");
        app.Host.Run(0.1);

        const string merged = "HP 10\n— from lap —\nHP 9\n— end of lap —\nRope\nLantern";
        Assert.Equal(merged, notes.Notes.Text);
        Assert.Equal(merged, JournalMergeStore.ReadFile(File.ReadAllBytes(path), "the journal", "Black Marsh").Notes);
        Assert.Equal(new MergeCount(0, 0, 1, "lap").Notice(), app.Notices.CurrentNotice);
        Assert.True(app.Notices.IsLasting);

        // the next look finds the file as this machine wrote it, and the notes as both now hold them: nothing doubles
        app.Host.Run(app.Journals.SyncCheckSeconds + 0.5);
        Assert.Equal(merged, notes.Notes.Text);
    }

    [Fact]
    public void NotesChangedOnlyElsewhere_ComeIn_WithTheLinesThisMachineAdded()
    {
        using var app = new MainGameRunner();
        app.NewJournal("Black Marsh");
        Keep(app, "HP 12\nRope");
        var path = Path.Combine(app.DataFolder, app.Journals.FileName);

        JournalFiles.ReplaceElsewhere(path, store => StoryNotes.Adopt(store, "HP 9\nRope", LongAgo, "lap"));
        Keep(app, "HP 12\nRope\nSalt");
        app.Host.Run(0.1);

        Assert.Equal("HP 9\nRope\nSalt", app.Main.NotesWindow!.Notes.Text);
        Assert.Equal("Merged the notes from another machine.", app.Notices.CurrentNotice);
    }

    [Fact]
    public void ACardAndAListItemFromElsewhere_AreBothCounted()
    {
        using var app = new MainGameRunner();
        app.NewJournal("Black Marsh");
        app.AddCard("Marsh card.");
        var path = Path.Combine(app.DataFolder, app.Journals.FileName);

        JournalFiles.ReplaceElsewhere(path, store =>
        {
            store.Insert(new Data.StoryBlock { Message = "Written on the laptop.", ParsedBlockType = Vorrant.Story.StoryController.BlockType.Player }, "");
            var lists = new StoryLists(store);
            Assert.True(lists.Write(lists.Add(ListItem.Kind.Characters, "Isolde", "ferrywoman", out _)!.After));
        });
        app.Host.Run(app.Journals.SyncCheckSeconds + 0.5);

        Assert.Equal("Merged 1 card and 1 list item from another machine.", app.Notices.CurrentNotice);
        Assert.Equal(["Isolde"], app.Main.Lists!.Items(ListItem.Kind.Characters).Select(static i => i.Name));
    }

    private static void Keep(MainGameRunner app, string text)
    {
        var notes = app.Main.NotesWindow!;
        notes.Field.Text = text;
        notes.Keep();
    }
}
