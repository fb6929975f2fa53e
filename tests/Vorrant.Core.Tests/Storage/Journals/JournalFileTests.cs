/*
 * Tests JournalFile, which creates, opens, reads and writes a journal's store, against what the
 * app itself does with the same file. One test hands a journal to the app's own start and save and
 * reads the result back; the others look at a new store, at refusals to open, and at a write to a
 * taken path. Stores are closed by hand, while the temporary folder goes with the test instance.
 */
using Vorrant.Data;
using Vorrant.Journals;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Journals;

public sealed class JournalFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AJournalWrittenHere_IsReadByTheAppsOwnStart_AndKeepsItsNameThroughItsSave()
    {
        var registry = new JournalRegistry(_folder.Path);
        var entry = registry.Create("Coast", storyMode: false);
        // The empty second card checks that a card without text is kept through the app's load and
        // save.
        JournalFiles.AddCards(entry.Path, (BlockKind.Oracle, "<b>Yes</b>"), (BlockKind.Player, ""));
        using var app = new PersisterRig(targetVersion: DefaultStore.CurrentVersion);
        Directory.CreateDirectory(app.Paths.DataDirectory);
        // The copy gets the first journal's file name so that the app's start picks it up.
        File.Copy(entry.Path, Path.Combine(app.Paths.DataDirectory, JournalNames.FirstFileName));

        app.Start();
        app.Store.Insert(new StoryBlock { Message = "added in the app", ParsedBlockType = BlockKind.GM }, "");
        app.Persister.Save();

        Assert.Null(app.Persister.LoadNotice);
        // False is not the value a new journal starts with, so it shows that the app read the file
        // and did not begin afresh.
        Assert.False(UserSettings.GetLatest(app.Store)!.StoryMode);
        // Opened again from disk, so the checks see what Save wrote and not what the app still
        // holds in memory.
        var saved = JournalFile.Open(Path.Combine(app.Paths.DataDirectory, JournalNames.FirstFileName), out _);
        var content = JournalFile.Extract(saved, "");
        Assert.Equal(("Coast", false), (content.Name, content.StoryMode));
        Assert.Equal(
            [new JournalBlock(BlockKind.Oracle, "<b>Yes</b>"), new JournalBlock(BlockKind.Player, ""), new JournalBlock(BlockKind.GM, "added in the app")],
            content.Blocks.Select(static b => b with { Card = null }));
        saved.Close();
    }

    [Fact]
    public void Create_LeavesWhatTheAppsFirstStartLeaves_PlusTheName()
    {
        var store = JournalFile.Create("Coast");

        Assert.Equal(JournalFile.DataVersion, Vorrant.Datastore.Metadata.GetLatest(store).VersionNumber);
        Assert.True(Assert.Single(store.GetAll<UserSettings>("")).StoryMode);
        Assert.Equal("Coast", JournalInfo.GetName(store));
        Assert.Empty(store.GetAll<StoryBlock>(""));
        store.Close();
    }

    [Theory]
    [InlineData("")]
    [InlineData("not base64!")]
    [InlineData("aGVsbG8gd29ybGQ=")]
    [InlineData("UEsDBBQAAAAIAAAAAAAAAAAAAAAAAAAAAAAKAAAAemlwcGVkLnR4dA==")]
    public void Open_OfBytesThatAreNoJournal_IsARefusal(string text)
    {
        // The second argument is the text the message begins with, and every case must end in the
        // same refusal, not in an exception from a lower layer.
        var error = Assert.Throws<JournalException>(() => JournalFile.Open(System.Text.Encoding.ASCII.GetBytes(text), "The file x.save"));

        Assert.Equal("The file x.save could not be read: it is not a journal Quendle wrote, or it is damaged.", error.Message);
    }

    [Fact]
    public void Open_OfAJournalFromANewerVersion_IsARefusal()
    {
        var store = JournalFile.Create("Coast");
        // One above the version this code writes: the message expects 3 against 2.
        store.Insert(new Vorrant.Datastore.Metadata { DatastoreName = "Default", VersionNumber = JournalFile.DataVersion + 1, VersionDescription = "Later." }, "");
        // A journal file is the store's bytes as base64 text, the form Open takes.
        var bytes = System.Text.Encoding.ASCII.GetBytes(Convert.ToBase64String(store.SaveBytes()));
        store.Close();

        var error = Assert.Throws<JournalException>(() => JournalFile.Open(bytes, "The file x.save"));

        Assert.Equal("The file x.save was written by a newer version of Quendle (data version 3); this one reads up to 2.", error.Message);
    }

    [Fact]
    public void Write_WithoutReplace_NeverWritesOverAFile()
    {
        var path = _folder.File("coast.abcdefgh.save");
        File.WriteAllText(path, "someone else's");
        var store = JournalFile.Create("Coast");

        Assert.Throws<JournalException>(() => JournalFile.Write(path, store, replace: false));

        Assert.Equal("someone else's", File.ReadAllText(path));
        // Only the old file may be there, so the refused write leaves no temporary file either.
        Assert.Equal([path], Directory.GetFiles(_folder.Path));
        store.Close();
    }
}
