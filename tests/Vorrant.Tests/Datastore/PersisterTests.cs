/*
 * Runs the persister as a component in a headless host and judges it mostly by the files it leaves
 * in the data directory. A test sets up a StoreScene, and its Load on _host runs the start:
 * datastore and persister are wired, saved data is read and upgrades run. The test then drives
 * saves, frames or the host's end and looks at the save, its change log or its backup. xUnit
 * builds a new instance for each test case, so no host is shared between them, and Dispose ends
 * it.
 */
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine.Headless;
using Vorrant.Services;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Datastore;

// the persister's rules are tested in the core; these check the component: the datastore found beside it, its
// mode read from its field, its events handed the datastore, and a start through the registry
public sealed class PersisterTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Built from the host's paths and not from the persister, so that comparing the two means
    /// something. It fits scenes with DefaultDatastore; a TestDatastore's save would have another
    /// name.
    /// </summary>
    private string SavePath => Path.Combine(_host.Host.Paths.DataDirectory, "Datastore_Default.save");

    private StoreScene<DefaultDatastore> Start(Persister.PersistenceType persistence, int target = 1) =>
        new StoreScene<DefaultDatastore> { Persistence = persistence, TargetVersion = target }.Load(_host);

    [Fact]
    public void Initialize_NamesTheSaveAfterTheDatastore()
    {
        var scene = Start(Persister.PersistenceType.None);

        Assert.Equal("Datastore_Default", scene.Persister.SaveName);
        Assert.Equal(SavePath, scene.Persister.SavePath);
    }

    [Fact]
    public void CustomMode_CallsTheLoadHandlerThenUpgradesThenCallsTheSaveHandler()
    {
        var calls = new List<string>();
        var scene = new StoreScene<TestDatastore>
        {
            Persistence = Persister.PersistenceType.Custom,
            Configure = (store, persister, _) =>
            {
                // Leaves version 1 to the recording step added next, so that the upgrade shows up
                // in calls.
                store.WithVersion1 = false;
                store.Steps.Add((1, new RecordingStep(1, calls)));
                // Both handlers must be attached inside Configure, because Load already calls them
                // during the start.
                persister.OnCustomLoad += datastore => calls.Add("load " + datastore.DatastoreName);
                persister.OnCustomSave += datastore => calls.Add("save " + datastore.DatastoreName);
            },
        }.Load(_host);

        Assert.Equal(["load Test", "initialize 1", "upgrade 1", "save Test"], calls);
        Assert.Equal(0, scene.Store.LoadBytesCalls);
        Assert.False(File.Exists(Path.Combine(_host.Host.Paths.DataDirectory, "Datastore_Test.save")));
    }

    [Fact]
    public void Persistence_IsReadAnewOnEveryCall()
    {
        var scene = Start(Persister.PersistenceType.InMemory);
        Assert.False(File.Exists(SavePath));

        // The field changes on the running component without a new start, so a mode remembered
        // from the start would leave no file here.
        scene.Persister.Persistence = Persister.PersistenceType.AppDataPath;
        scene.Persister.Save();

        Assert.True(File.Exists(SavePath));
    }

    public static TheoryData<string> MomentsTheLogGoesIn => new() { "the saves pause", "the app quits" };

    // the component hands the persister the host's frames and time, and the registry's end writes the log in
    [Theory]
    [MemberData(nameof(MomentsTheLogGoesIn))]
    public void TheLogIsWrittenIntoTheSave_When(string moment)
    {
        // A threshold of 0 sends saves to the change log however small the store is; the log file
        // found after the loop depends on it.
        var scene = new StoreScene<DefaultDatastore> { Configure = static (_, persister, _) => persister.LogFrom = 0 }.Load(_host);
        var logPath = scene.Persister.LogPath;
        foreach (var message in new[] { "one", "two" })
        {
            scene.Store.Insert(new StoryBlock { Message = message, BlockType = "Player" }, "");
            scene.Persister.Save();
        }

        Assert.True(File.Exists(logPath));
        Assert.True(scene.Persister.Enabled);

        if (moment == "the saves pause")
        {
            // Half a second beyond the pause the persister waits for, so the whole write falls
            // inside this run.
            _host.Run(scene.Persister.WholeAfterSeconds + 0.5);
            Assert.False(scene.Persister.Enabled);
        }
        else
        {
            _host.Host.Dispose();
        }

        Assert.False(File.Exists(logPath));
        // The save is Base64 text around the image. Both blocks were saved while the log was in
        // use, so a count of 2 with the log gone shows that nothing in it was dropped.
        Assert.Equal(2, DocumentStore.CountRecords(Convert.FromBase64String(File.ReadAllText(SavePath)), "StoryBlock"));
    }

    // the component hands the persister the host's count of frames drawn: the reading starts after the first
    [Fact]
    public void Frames_AfterTheFirst_ReadTheDocumentsAndKeepTheStartsImageAsTheBackup()
    {
        var first = Start(Persister.PersistenceType.AppDataPath);
        // 300 messages of over 200 characters give more than 60,000 characters of documents to
        // read at the next start.
        for (var i = 0; i < 300; i++)
        {
            first.Store.Insert(new StoryBlock { Message = $"block {i} " + new string('x', 200), BlockType = "Oracle" }, "");
        }

        first.Persister.Save();
        var loaded = File.ReadAllBytes(SavePath);

        // Keeps Load from finishing the document read itself; otherwise the next assertion would
        // find it already done.
        var scene = new StoreScene<DefaultDatastore> { SettlesDocumentRead = false }.Load(_host);
        Assert.True(scene.Store.DocumentsBeingRead);
        // Stops as soon as the backup appears. If it does not, 400 frames with 5 ms sleeps end the
        // loop after about two seconds and the assertions fail instead of the test hanging.
        for (var i = 0; i < 400 && !File.Exists(SavePath + ".bak"); i++)
        {
            _host.Frame();
            Thread.Sleep(5);
        }

        Assert.False(scene.Store.DocumentsBeingRead);
        Assert.Equal(loaded, File.ReadAllBytes(SavePath + ".bak"));
        Assert.Equal(loaded, File.ReadAllBytes(SavePath));
    }
}
