/*
 * Tests the registry that finds the datastores of a scene, opens them in order and hands them out
 * by name. A test describes its scene with StoreScene or registers one by hand, and loading it on
 * the headless host runs the whole creation. An exception on the way does not come out of the load
 * but lands in the host's ReportedErrors, so failures are asserted there. Which stores came up,
 * and in what order, is read from the log through Connected. Additional stores are added in the
 * Extra callback, before the registry looks for them.
 */
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine;
using Vorrant.Engine.Headless;
using Vorrant.Services;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Datastore;

public sealed class DatastoreControllerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees the log or the
    /// reported errors of another's host.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Filters the log anew at each read and keeps its order, which makes the list a record of the
    /// order in which the stores were opened.
    /// </summary>
    private List<string> Connected => _host.LogSink.Messages(LogLevel.Information)
        .Where(m => m.Contains(" Datastore Connected", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The target version of 1 stops the upgrade at the first step, hence "Version 1: Initial
    /// version." in the expected log lines. A TestDatastore gets its name from the caller after
    /// this returns, which is early enough because the registry reads names only once the scene is
    /// built.
    /// </summary>
    private static TStore AddStore<TStore>(GameObject parent, string objectName, Persister.PersistenceType persistence = Persister.PersistenceType.None)
        where TStore : BaseDatastore, new()
    {
        var storeObject = parent.CreateChild(objectName);
        var store = storeObject.AddComponent<TStore>();
        storeObject.AddComponent<Persister>().Persistence = persistence;
        storeObject.AddComponent<UpgradePath>().TargetVersion = 1;
        return store;
    }

    [Theory]
    [InlineData("default")]
    [InlineData("DEFAULT")]
    [InlineData("")]
    [InlineData(" Default")]
    [InlineData("Other")]
    public void Lookup_ByAnyOtherThanTheExactName_ReturnsNull(string key)
    {
        var scene = new StoreScene<DefaultDatastore>().Load(_host);

        // Shows that the registry does hold the store; without this the null results below would
        // also pass on an empty registry.
        Assert.Same(scene.Store, scene.Controller["Default"]);
        Assert.Null(scene.Controller[key]);
        // A null key gives null too, where a plain dictionary lookup would throw.
        Assert.Null(scene.Controller[null!]);
    }

    [Fact]
    public void Creation_FindsTheMainController()
    {
        var scene = new StoreScene<DefaultDatastore>().Load(_host);

        Assert.Same(scene.Main, scene.Controller.Main);
    }

    [Fact]
    public void Creation_BringsUpEveryDatastoreInHierarchyOrder()
    {
        var scene = new StoreScene<TestDatastore>
        {
            Persistence = Persister.PersistenceType.None,
            Configure = (store, _, _) => store.Name = "First",
            Extra = registry =>
            {
                var second = AddStore<TestDatastore>(registry, "Second");
                second.Name = "Second";
                // Nested hangs below Second but is created before Last. The expected order First,
                // Second, Nested, Last is therefore depth first; a walk level by level would open
                // Last before Nested.
                AddStore<TestDatastore>(second.GameObject, "Nested").Name = "Nested";
                AddStore<TestDatastore>(registry, "Last").Name = "Last";
            },
        }.Load(_host);

        Assert.Equal(
            [
                "First Datastore Connected - Version 1: Initial version.",
                "Second Datastore Connected - Version 1: Initial version.",
                "Nested Datastore Connected - Version 1: Initial version.",
                "Last Datastore Connected - Version 1: Initial version.",
            ],
            Connected);
        Assert.All(["First", "Second", "Nested", "Last"], name => Assert.IsType<TestDatastore>(scene.Controller[name]));
    }

    [Fact]
    public void ADatastoreOnAnInactiveObject_IsNeitherRegisteredNorOpened()
    {
        TestDatastore hidden = null!;
        var scene = new StoreScene<DefaultDatastore>
        {
            Extra = registry =>
            {
                hidden = AddStore<TestDatastore>(registry, "Hidden");
                hidden.Name = "Hidden";
                // The object goes inactive after its components are added but before the registry
                // looks, so only its inactive state can keep the store out.
                hidden.GameObject.SetActive(false);
            },
        }.Load(_host);

        Assert.Null(scene.Controller["Hidden"]);
        Assert.False(hidden.IsOpen);
        // The store's own components were not even looked up, so it was passed over before any
        // part of the opening began.
        Assert.Null(hidden.Persister);
        Assert.Equal(["Default Datastore Connected - Version 1: Initial version."], Connected);
    }

    [Fact]
    public void TwoDatastoresOfOneName_FailTheCreationAndNoneIsBroughtUp()
    {
        DefaultDatastore twin = null!;
        var scene = new StoreScene<DefaultDatastore>
        {
            Extra = registry => twin = AddStore<DefaultDatastore>(registry, "Twin", Persister.PersistenceType.AppDataPath),
        }.Load(_host);

        Assert.IsType<ArgumentException>(_host.Host.ReportedErrors[0].Error);
        // The store that comes first stays closed as well: the clash of names is found before any
        // store is opened, not when the second one's turn comes.
        Assert.False(scene.Store.IsOpen);
        Assert.False(twin.IsOpen);
        Assert.Empty(Connected);
        Assert.False(File.Exists(Path.Combine(_host.Host.Paths.DataDirectory, "Datastore_Default.save")));
    }

    [Theory]
    [InlineData("Persister")]
    [InlineData("UpgradePath")]
    public void ADatastoreMissingAComponent_EndsTheCreationWithAnErrorNamingIt(string missing)
    {
        TestDatastore after = null!;
        var scene = new StoreScene<DefaultDatastore>
        {
            Extra = registry =>
            {
                // Built by hand instead of through AddStore, because one of the two components has
                // to be left out.
                var broken = registry.CreateChild("Broken").AddComponent<TestDatastore>();
                broken.Name = "Broken";
                if (missing != "Persister")
                {
                    broken.GameObject.AddComponent<Persister>();
                }

                if (missing != "UpgradePath")
                {
                    broken.GameObject.AddComponent<UpgradePath>();
                }

                after = AddStore<TestDatastore>(registry, "After");
                after.Name = "After";
            },
        }.Load(_host);

        var error = _host.Host.ReportedErrors[0].Error;
        Assert.IsType<InvalidOperationException>(error);
        Assert.Contains(missing, error.Message, StringComparison.Ordinal);
        // Stores are opened one after the other and the error ends the walk where it occurs: the
        // one before the broken store stays open, the one after it is never reached.
        Assert.True(scene.Store.IsOpen);
        Assert.False(after.IsOpen);
    }

    [Fact]
    public void Creation_WithoutAMainController_FailsWithItsMessage()
    {
        // AddStore returns the store, whose object's parent is the registry object. The controller
        // is put there last, when its store is already in place.
        _host.Host.Scenes.Register("NoMain", scene => AddStore<DefaultDatastore>(scene.CreateObject("Registry"), "Default").GameObject.Parent!.AddComponent<DatastoreController>());
        _host.Host.Scenes.LoadScene("NoMain");

        Assert.Equal("MainController object not found in scene.", Assert.Single(_host.Host.ReportedErrors).Error.Message);
    }

    [Fact]
    public void AfterCreation_TheStoredChainIsThereBeforeAnySceneStart()
    {
        var first = new StoreScene<DefaultDatastore>().Load(_host);
        foreach (var message in new[] { "a", "b", "c" })
        {
            first.Store.Insert(new StoryBlock { Message = message }, "");
        }

        // The second scene below gets its cards from what this writes, not from the first scene's
        // memory.
        first.Persister.Save();
        ChainProbe probe = null!;

        new StoreScene<DefaultDatastore> { Extra = registry => probe = registry.CreateChild("Probe").AddComponent<ChainProbe>() }.Load(_host);

        Assert.Equal(["a", "b", "c"], probe.SeenAtCreation);
    }

    // created after the registry in hierarchy order, as every other controller of the scene is
    private sealed class ChainProbe : Component
    {
        public List<string?> SeenAtCreation { get; } = [];

        /// <summary>
        /// Reads during Awake, so the list holds what the registry offers before any Start has run.
        /// Were the stores opened later, the lookup would find no open store and the list would
        /// stay without the three messages.
        /// </summary>
        protected override void Awake()
        {
            var registry = GameObject.Parent!.GetComponent<DatastoreController>()!;
            SeenAtCreation.AddRange(registry["Default"]!.GetAll<StoryBlock>("").OrderBy(b => b.Id).Select(b => b.Message));
        }
    }

    [Fact]
    public void Notice_IsRaisedThroughTheRegistryDuringTheLoad()
    {
        File.WriteAllText(Path.Combine(_host.Host.Paths.DataDirectory, "Datastore_Default.save"), "garbage");
        var heard = new List<string>();
        var scene = new StoreScene<DefaultDatastore>
        {
            Configure = (_, persister, _) => persister.NoticeRaised += heard.Add,
        }.Load(_host);

        Assert.Contains("new, empty story", Assert.Single(heard), StringComparison.Ordinal);
        Assert.Equal([scene.Persister.LoadNotice!], heard);
        Assert.Equal(heard, scene.Controller.LoadNotices);
    }

    [Fact]
    public void CleanLoad_LeavesTheRegistryWithoutNotices()
    {
        new StoreScene<DefaultDatastore>().Load(_host);

        // The second load is the one examined: it reads the save the first one left, so a good
        // existing file is what passes without a notice.
        var scene = new StoreScene<DefaultDatastore>().Load(_host);

        Assert.Null(scene.Persister.LoadNotice);
        Assert.Empty(scene.Controller.LoadNotices);
    }
}
