using Vorrant.Datastore;
using Vorrant.Services;
using Vorrant.Journals;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Screen;

/// <summary>
/// The real app on real files while things happen to them underneath it: the story it holds is the one kept,
/// whatever is in the way goes aside, and the player is told.
/// </summary>
public sealed class JournalFilesTakenAwayTests
{
    private static readonly string[] Twelve = [.. Enumerable.Range(1, 12).Select(static i => $"Card {i}.")];

    private static void SavesToTheLog(Vorrant.Engine.Scene scene)
    {
        foreach (var persister in scene.FindComponents<Persister>(includeInactive: true))
        {
            persister.LogFrom = 0;
        }
    }

    // every lasting word the player is given: the store's and the journals'
    private static List<string> Told(MainGameRunner app)
    {
        var told = new List<string>();
        app.Main.DatastoreController.NoticeRaised += told.Add;
        app.Journals.LastingNoticeRaised += told.Add;
        return told;
    }

    private static MainGameRunner Playing(bool twoJournals, bool throughTheLog)
    {
        var app = new MainGameRunner(alterScene: throughTheLog ? SavesToTheLog : null);
        if (twoJournals)
        {
            app.NewJournal("Black Marsh");
        }

        foreach (var card in Twelve)
        {
            app.AddCard(card);
        }

        return app;
    }

    private static string[] AsideIn(string folder) => Directory.GetFileSystemEntries(folder, "*.damaged-*");

    public static TheoryData<string, bool, bool> Underfoot => new()
    {
        { "the journal's file replaced by a folder", false, false },
        { "the journal's file replaced by a folder", true, false },
        { "the journal's file replaced by a folder", true, true },
        { "the data folder deleted", false, false },
        { "the data folder deleted", true, true },
        { "the change log replaced by a folder", true, true },
        { "the journal's file replaced by something that does not load", false, false },
        { "the journal's file replaced by something that does not load", true, false },
    };

    [Theory]
    [MemberData(nameof(Underfoot))]
    public void WhateverHappensToTheFiles_TheCardsInMemoryAreKept_SavedWhole_AndThePlayerIsTold(string what, bool twoJournals, bool throughTheLog)
    {
        using var app = Playing(twoJournals, throughTheLog);
        var fileName = app.Journals.FileName;
        var path = Path.Combine(app.DataFolder, fileName);
        var told = Told(app);

        switch (what)
        {
            case "the journal's file replaced by a folder":
                File.Delete(path);
                Directory.CreateDirectory(Path.Combine(path, "photos"));
                break;
            case "the data folder deleted":
                Directory.Delete(app.DataFolder, recursive: true);
                break;
            case "the change log replaced by a folder":
                File.Delete(app.Datastore.Persister.LogPath);
                Directory.CreateDirectory(app.Datastore.Persister.LogPath);
                break;
            default:
                File.WriteAllText(path, "not a journal at all");
                break;
        }

        // the idle look at the file, then a card written after it
        app.Host.Run(app.Journals.SyncCheckSeconds + 0.5);
        app.AddCard("After.");
        app.Host.Run(3);

        string[] expected = [.. Twelve, "After."];
        Assert.Equal(fileName, app.Journals.FileName);
        Assert.Equal(expected, app.ChainMessages);
        Assert.Equal(expected, new JournalRegistry(app.DataFolder).ReadContent(fileName).Blocks.Select(static b => b.Text));
        Assert.NotEmpty(told);
        Assert.DoesNotContain(told, static t => t.Contains("removed on another machine", StringComparison.Ordinal));
        if (what == "the data folder deleted")
        {
            // the folder made again is claimed again, so no second copy can write beside this one
            Assert.Null(DataFolderLock.TryAcquire(app.DataFolder, app.Host.Host.Paths.StateFor(app.DataFolder)));
        }
        else
        {
            var aside = Assert.Single(AsideIn(app.DataFolder));
            Assert.Contains(told, t => t.Contains(Path.GetFileName(aside), StringComparison.Ordinal));
            if (what == "the journal's file replaced by a folder")
            {
                Assert.True(Directory.Exists(Path.Combine(aside, "photos")));
            }
        }

        // and the next start opens the same story
        app.Restart();
        Assert.Equal(fileName, app.Journals.FileName);
        Assert.Equal(expected, app.ChainMessages);
        Assert.Contains(app.Journals.List(), e => e.FileName == fileName && e.Problem is null);
    }

    public static TheoryData<bool> OneOrTwoJournals => new() { false, true };

    // a file that went while nothing changed here was removed on another machine: it is in the trash, whole
    [Theory]
    [MemberData(nameof(OneOrTwoJournals))]
    public void AFileRemovedElsewhere_WhileNothingChangedHere_GoesToTheTrashWithEveryCard(bool twoJournals)
    {
        using var app = Playing(twoJournals, throughTheLog: false);
        var fileName = app.Journals.FileName;
        var name = app.Journals.Name;
        var told = Told(app);

        File.Delete(Path.Combine(app.DataFolder, fileName));
        app.Host.Run(app.Journals.SyncCheckSeconds + 0.5);

        Assert.NotEqual(fileName, app.Journals.FileName);
        var notice = Assert.Single(told);
        Assert.Contains("removed on another machine", notice, StringComparison.Ordinal);
        Assert.Contains("trash", notice, StringComparison.Ordinal);
        var trashed = Assert.Single(app.Journals.ListTrash());
        Assert.Equal(name, trashed.Name);
        Assert.Equal(Twelve.Length, trashed.Cards);

        Assert.True(app.Journals.Restore(trashed));
        Assert.True(app.Journals.Open(fileName));
        Assert.Equal(Twelve, app.ChainMessages);
    }

    // a file that went while a change here was still unsaved is brought back by the save, never closed
    [Fact]
    public void AFileRemovedWhileAChangeHereIsUnsaved_IsWrittenAgain_NotTrashed()
    {
        using var app = Playing(twoJournals: true, throughTheLog: false);
        var fileName = app.Journals.FileName;
        var path = Path.Combine(app.DataFolder, fileName);
        // the save's temporary file cannot be made, so the card stays in memory only; then the file goes
        Directory.CreateDirectory(SafeFile.TemporaryFor(path));
        app.AddCard("Could not be saved.");
        Assert.True(app.Datastore.Persister.HasUnsavedChanges);
        File.Delete(path);
        Directory.Delete(SafeFile.TemporaryFor(path));

        app.Host.Run(app.Journals.SyncCheckSeconds + 0.5);

        Assert.Equal(fileName, app.Journals.FileName);
        Assert.Empty(app.Journals.ListTrash());
        Assert.Equal([.. Twelve, "Could not be saved."], new JournalRegistry(app.DataFolder).ReadContent(fileName).Blocks.Select(static b => b.Text));
    }

    // changes no save could write exist only here: the journal is not left for another until they are saved
    [Fact]
    public void AJournalWithUnsavedChanges_IsNotLeft_UntilASaveWorks()
    {
        using var app = Playing(twoJournals: true, throughTheLog: false);
        var fileName = app.Journals.FileName;
        var path = Path.Combine(app.DataFolder, fileName);
        Directory.CreateDirectory(SafeFile.TemporaryFor(path));
        app.AddCard("Only in memory.");
        var told = Told(app);

        Assert.False(app.Journals.Open(JournalNames.FirstFileName));
        Assert.False(app.Journals.Delete(fileName));

        Assert.Equal(fileName, app.Journals.FileName);
        Assert.Equal([.. Twelve, "Only in memory."], app.ChainMessages);
        Assert.Contains(JournalController.UnsavedStaysNotice, told);
        Assert.Empty(app.Journals.ListTrash());

        // the idle look tries the save again as soon as it can work, and says so
        Directory.Delete(SafeFile.TemporaryFor(path));
        app.Host.Run(app.Journals.SyncCheckSeconds + 0.5);
        Assert.False(app.Datastore.Persister.HasUnsavedChanges);
        Assert.Contains(PersisterNotices.SavedAgain, told);
        Assert.True(app.Journals.Open(JournalNames.FirstFileName));
        Assert.Equal([.. Twelve, "Only in memory."], new JournalRegistry(app.DataFolder).ReadContent(fileName).Blocks.Select(static b => b.Text));
    }

    public static TheoryData<string> DamagedJournals => new() { "a folder for its file", "a damaged file" };

    // a journal that is not open and cannot be read stays listed, is told of at start, and opens from its backup
    [Theory]
    [MemberData(nameof(DamagedJournals))]
    public void AJournalThatCannotBeRead_StaysInTheList_IsTold_AndOpensFromItsBackup(string damage)
    {
        using var app = Playing(twoJournals: true, throughTheLog: false);
        var fileName = app.Journals.FileName;
        var path = Path.Combine(app.DataFolder, fileName);
        app.SwitchTo(JournalNames.FirstJournalName);
        app.Journals.Open(fileName);
        app.SwitchTo(JournalNames.FirstJournalName);
        Assert.True(File.Exists(path + ".bak"));

        var told = new List<string>();
        app.Restart(() =>
        {
            if (damage == "a folder for its file")
            {
                File.Delete(path);
                Directory.CreateDirectory(path);
            }
            else
            {
                File.WriteAllText(path, "garbage");
            }
        });

        var entry = Assert.Single(app.Journals.List(), e => e.FileName == fileName);
        Assert.NotNull(entry.Problem);
        Assert.True(entry.HasBackup);
        Assert.Contains(fileName, app.Notices.CurrentNotice, StringComparison.Ordinal);

        Assert.True(app.Journals.Open(fileName));
        Assert.Equal(Twelve, app.ChainMessages);
        Assert.Single(AsideIn(app.DataFolder));
        Assert.Contains(app.Journals.List(), e => e.FileName == fileName && e.Problem is null);
    }
}
