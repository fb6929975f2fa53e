/*
 * Checks the default datastore's name and upgraders, and what the real main game scene makes of it
 * on a first start. The first two tests need no game scene: one constructs the store directly, the
 * other opens it through BareStore. The last two register the QuendleScenes with the host and load
 * MainGame, then read the save file, the log and the wiring of the controllers.
 */
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine.Headless;
using Vorrant.Services;
using Vorrant.Scenes;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Datastore;

public sealed class DefaultDatastoreTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void DatastoreName_IsDefaultBeforeAnythingElse()
    {
        // Constructed outside any scene, so the name cannot depend on Awake or on an opened store.
        Assert.Equal("Default", new DefaultDatastore().DatastoreName);
    }

    [Fact]
    public void DefineUpgradePath_RegistersVersion1UnderOne_AndVersion2UnderTwo()
    {
        var store = BareStore.Open<DefaultDatastore>(_host);

        Assert.IsType<Version1>(Assert.Single(store.Upgraders, pair => pair.Key == 1).Value);
        Assert.IsType<Version2>(Assert.Single(store.Upgraders, pair => pair.Key == 2).Value);
        // Also fixes the order and rules out a third upgrader, which the two checks above would
        // let through.
        Assert.Equal([1, 2], store.Upgraders.Keys);
    }

    [Fact]
    public void MainGame_OnAFirstStart_CreatesTheSaveFileInTheDataDirectory()
    {
        QuendleScenes.Register(_host.Host);

        _host.Host.Scenes.LoadScene(QuendleScenes.MainGame);

        var save = Path.Combine(_host.Host.Paths.DataDirectory, "Datastore_Default.save");
        Assert.True(File.Exists(save));
        // Both rows remain: reaching version 2 adds a Metadata record beside that of version 1
        // instead of changing it.
        Assert.Equal([(1L, "1"), (3L, "2")], StoredImage.Pairs(File.ReadAllText(save), "Metadata", "VersionNumber"));
        var info = _host.LogSink.Messages(LogLevel.Information).ToList();
        // The upgrade goes one version at a time, 0 to 1 and then 1 to 2. At version 0 the log
        // line still says "Anonymous", as there is no stored metadata yet to take a name from.
        Assert.Equal(
            [
                "Anonymous Datastore version 0 is out of date.", "Default upgraded to version 1.", "Default version 1 is out of date.",
                "Default upgraded to version 2.", "Default Datastore Connected - Version 2: Cards with an identity and their parts as fields.",
            ],
            info.Where(m => m.Contains("Datastore", StringComparison.Ordinal) || m.Contains("Default", StringComparison.Ordinal)));
    }

    [Fact]
    public void MainGame_WiresTheRegistryIntoTheMainController()
    {
        QuendleScenes.Register(_host.Host);

        _host.Host.Scenes.LoadScene(QuendleScenes.MainGame);

        var main = Vorrant.Common.Helpers.FindMainController();
        var store = Assert.IsType<DefaultDatastore>(main.DatastoreController["Default"]);
        Assert.Equal(MainGameScene.DatastoresName, main.DatastoreController.GameObject.Name);
        Assert.Same(main.GameObject, main.DatastoreController.GameObject.Parent);
        Assert.Equal(
            (Persister.PersistenceType.AppDataPath, DefaultDatastore.CurrentVersion, true),
            (store.Persister.Persistence, store.UpgradePath.TargetVersion, store.UpgradePath.LogUpgradeSteps));
    }
}
