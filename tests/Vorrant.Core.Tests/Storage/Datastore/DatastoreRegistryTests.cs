/*
 * Drives DatastoreRegistry through bringing a store up, looking it up, switching its file and
 * closing, against the files and the folder lock in the rig's data directory. BringUp passes
 * callbacks that only record their calls in _steps, so a test can check their order or that none
 * ran. The registry finds a store's persister through the rigs given to Registry, and its notices
 * are checked both as raised events and as the kept LoadNotices. Claiming the folder with
 * DataFolderLock shows from outside whether the registry holds it.
 */
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Tests.Support;
using Mode = Vorrant.Datastore.StorePersister.PersistenceType;

namespace Vorrant.Tests.Storage.Datastore;

public sealed class DatastoreRegistryTests : IDisposable
{
    private readonly PersisterRig _rig = new();
    private readonly List<string> _steps = [];

    public void Dispose() => _rig.Dispose();

    private string SavePath => Path.Combine(_rig.Paths.DataDirectory, "Datastore_Default.save");

    /// <summary>
    /// The persister is found by store reference, so a store whose rig was not passed gets null.
    /// Log and paths come from _rig whichever rigs are passed.
    /// </summary>
    private DatastoreRegistry<DefaultStore> Registry(params PersisterRig[] rigs) =>
        new(store => rigs.FirstOrDefault(r => r.Store == store)?.Persister, () => _rig.Log, () => _rig.Paths);

    private void BringUp(DatastoreRegistry<DefaultStore> registry, bool durable, params PersisterRig[] rigs) =>
        registry.BringUp(
            rigs.Select(static r => r.Store),
            durable,
            store => _steps.Add("initialize " + store.DatastoreName),
            store => _steps.Add("open " + store.DatastoreName));

    [Theory]
    [InlineData("default")]
    [InlineData("DEFAULT")]
    [InlineData("")]
    [InlineData(" Default")]
    [InlineData("Other")]
    public void Lookup_ByAnyOtherThanTheExactName_IsNull(string key)
    {
        var registry = Registry(_rig);

        BringUp(registry, durable: false, _rig);

        Assert.Same(_rig.Store, registry["Default"]);
        Assert.Null(registry[key]);
        // A null key must answer null as well, where a plain Dictionary lookup would throw.
        Assert.Null(registry[null!]);
    }

    [Fact]
    public void BringUp_InitializesOpensAndLoads_InThatOrder()
    {
        var registry = Registry(_rig);

        BringUp(registry, durable: true, _rig);

        Assert.Equal(["initialize Default", "open Default"], _steps);
        // Neither callback touches the store, so the version 1 record comes from the bring-up
        // itself.
        Assert.Equal(1, Metadata.GetLatest(_rig.Store).VersionNumber);
        Assert.True(File.Exists(SavePath));
        Assert.Empty(registry.LoadNotices);
        Assert.False(registry.IsReadOnly);
    }

    [Fact]
    public void TwoDatastoresOfOneName_RaiseTheMapsError_AndNoneIsBroughtUp()
    {
        // A second rig brings its own store object under the same DatastoreName, which makes the
        // two collide as keys.
        using var twin = new PersisterRig();
        var registry = Registry(_rig, twin);

        Assert.Throws<ArgumentException>(() => BringUp(registry, durable: true, _rig, twin));

        // The clash has to surface before the first callback; otherwise one store would be
        // initialized, and perhaps saved, before the other is refused.
        Assert.Empty(_steps);
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void AFolderAnotherCopyHolds_IsReadOnly_SavesNothing_AndSaysSoOnce()
    {
        // Takes the same data and state folder pair that the registry claims, and holds it until
        // the test ends. The claim must come before BringUp, or the registry would get the lock
        // itself.
        using var other = DataFolderLock.TryAcquire(_rig.Paths.DataDirectory, _rig.Paths.StateFor(_rig.Paths.DataDirectory));
        var registry = Registry(_rig);
        var heard = new List<string>();
        registry.NoticeRaised += heard.Add;

        BringUp(registry, durable: true, _rig);
        // A change made after the bring-up must not create the save file either, and must not
        // raise a second notice.
        _rig.AddBlock("shown only");

        Assert.True(registry.IsReadOnly);
        // The folder itself can be written; only the other claim makes the registry read-only, so
        // the two flags differ.
        Assert.False(registry.FolderIsReadOnly);
        Assert.True(_rig.Persister.IsReadOnly);
        Assert.False(File.Exists(SavePath));
        Assert.Equal([PersisterNotices.HeldElsewhere], heard);
        Assert.Equal(heard, registry.LoadNotices);
    }

    [Fact]
    public void NoDurableStore_ClaimsNothing()
    {
        _rig.Persistence = Mode.InMemory;

        BringUp(Registry(_rig), durable: false, _rig);

        using var claim = DataFolderLock.TryAcquire(_rig.Paths.DataDirectory, _rig.Paths.StateFor(_rig.Paths.DataDirectory));
        // TryAcquire answers null while a folder is held, so a claim here proves that the
        // registry, which was not closed, took none.
        Assert.NotNull(claim);
    }

    [Fact]
    public void ALoadsNotices_AreKeptInOrderAndRaised()
    {
        Directory.CreateDirectory(_rig.Paths.DataDirectory);
        File.WriteAllText(SavePath, "garbage");
        var registry = Registry(_rig);
        var heard = new List<string>();
        registry.NoticeRaised += heard.Add;

        BringUp(registry, durable: true, _rig);

        Assert.Contains("new, empty story", Assert.Single(heard), StringComparison.Ordinal);
        Assert.Equal([_rig.Persister.LoadNotice!], registry.LoadNotices);
    }

    [Fact]
    public void Close_WritesTheChangeLogIntoTheSave_AndLetsTheFolderGo()
    {
        var registry = Registry(_rig);
        // Set before the bring-up so that the added block goes to the change log; the LogLength
        // check below makes sure there is something for Close to write into the save.
        _rig.Persister.LogFrom = 0;
        BringUp(registry, durable: true, _rig);
        _rig.AddBlock("logged");
        Assert.True(_rig.Persister.LogLength > 0);

        registry.Close();

        Assert.Equal(0, _rig.Persister.LogLength);
        Assert.Equal(["logged"], StoredImage.Pairs(File.ReadAllText(SavePath), "StoryBlock", "Message").Select(static p => p.Value));
        using var claim = DataFolderLock.TryAcquire(_rig.Paths.DataDirectory, _rig.Paths.StateFor(_rig.Paths.DataDirectory));
        Assert.NotNull(claim);
    }

    [Fact]
    public void OpenFile_SavesTheCurrentFile_ThenLoadsTheOtherWithTheSameChecks()
    {
        var registry = Registry(_rig);
        BringUp(registry, durable: true, _rig);
        // The test asks for no save after this insert, so finding the block in the old file shows
        // that OpenFile wrote it before switching.
        _rig.Store.Insert(new StoryBlock { Message = "unsaved" }, "");
        var other = Path.Combine(_rig.Paths.DataDirectory, "Other journal.save");
        File.WriteAllText(other, "garbage");

        // Opening still succeeds on an unreadable file: the store ends up empty and the notice
        // tells of it.
        Assert.True(registry.OpenFile(_rig.Store, other));

        Assert.Equal(["unsaved"], StoredImage.Pairs(File.ReadAllText(SavePath), "StoryBlock", "Message").Select(static p => p.Value));
        Assert.Equal(other, _rig.Persister.SavePath);
        Assert.Empty(_rig.Messages());
        Assert.Contains("new, empty story", _rig.Persister.LoadNotice!, StringComparison.Ordinal);
        Assert.Equal([_rig.Persister.LoadNotice!], registry.LoadNotices);
    }
}
