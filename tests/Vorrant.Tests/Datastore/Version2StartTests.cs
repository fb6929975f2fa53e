/*
 * Starts the app twice on a copy of a stored version 1 save and checks that the first start
 * upgrades it and the second leaves the cards as they are. Both starts use one scene and one host,
 * so the second reads what the first wrote to the data directory.
 */
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine.Headless;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Datastore;

/// <summary>The app's own start upgrades a real version-1 store the app wrote to version 2, once.</summary>
public sealed class Version2StartTests : IDisposable
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Datastore", "Fixtures", "version1.save");

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AppStart_UpgradesTheStoreOnce_ThenKeepsEveryIdentity()
    {
        var data = Path.Combine(_host.Host.Paths.DataDirectory, "Datastore_Default.save");
        // Has to be in place before the first Load. The copy does not overwrite, so it would throw
        // if the directory already held a save.
        File.Copy(Fixture, data);
        var scene = new StoreScene<DefaultDatastore> { TargetVersion = DefaultDatastore.CurrentVersion };

        scene.Load(_host);
        // Sorted by Id so that the two lists can be compared position by position, and turned into
        // a list at once so that it holds the first start's cards before the next Load.
        var first = scene.Store.GetAll<StoryBlock>("").OrderBy(static b => b.Id).Select(CardData.Of).ToList();
        scene.Load(_host);
        var second = scene.Store.GetAll<StoryBlock>("").OrderBy(static b => b.Id).Select(CardData.Of).ToList();

        Assert.Null(scene.Persister.LoadNotice);
        Assert.Equal(2, Metadata.GetLatest(scene.Store).VersionNumber);
        Assert.Equal(first, second);
        Assert.Equal(StoredImage.StoryBlocks(Fixture).Select(static d => d["Message"].AsString), StoredImage.StoryBlocks(data).Select(static d => d["Message"].AsString));
        // Read from the file and not from the store, so the identities are known to have been
        // saved.
        Assert.All(StoredImage.StoryBlocks(data), static d => Assert.False(d["CardId"].IsNull));
    }
}
