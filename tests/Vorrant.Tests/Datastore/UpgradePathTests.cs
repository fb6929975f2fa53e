/*
 * Checks how the upgrade path component takes a datastore from its stored version to
 * TargetVersion, through the log lines, the recorded step calls and the metadata left behind.
 * Start loads a scene without persistence, so the store begins at version 0 and the first upgrade
 * already runs inside Load. Tests that need a second upgrade empty the store with LoadBytes, clear
 * the log and call StartUpgrade themselves. Info gives the log lines they compare, so both the
 * wording and the order of the messages are part of what is checked.
 */
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine.Headless;
using Vorrant.Services;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Datastore;

// the upgrade loop's rules are tested in the core; these check the component: its steps bound to the datastore, its
// fields read at each upgrade, the datastore's map of steps, and the steps' errors through the registry
public sealed class UpgradePathTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Read from the sink again at each use, so it reflects what was logged up to that moment, and
    /// after a Clear just what came since.
    /// </summary>
    private List<string> Info => _host.LogSink.Messages(LogLevel.Information).ToList();

    /// <summary>
    /// The name is set before the caller's configure, because the log lines carry it and the main
    /// controller looks for a datastore called "Default". Steps must be added through configure, as
    /// the upgrade has already run when Load returns.
    /// </summary>
    private StoreScene<TestDatastore> Start(int target, bool logSteps = true, Action<TestDatastore>? configure = null) =>
        new StoreScene<TestDatastore>
        {
            Persistence = Persister.PersistenceType.None,
            TargetVersion = target,
            LogUpgradeSteps = logSteps,
            Configure = (store, _, _) =>
            {
                store.Name = "Default";
                configure?.Invoke(store);
            },
        }.Load(_host);

    [Fact]
    public void FirstStart_LogsOutOfDateThenUpgradedThenConnected()
    {
        var scene = Start(1);

        Assert.Equal(
            ["Anonymous Datastore version 0 is out of date.", "Default upgraded to version 1.", "Default Datastore Connected - Version 1: Initial version."],
            Info);
        Assert.Equal((1, "Default"), (scene.UpgradePath.currentMetadata!.VersionNumber, scene.UpgradePath.currentMetadata.DatastoreName));
    }

    // the fields are the component's, read at each upgrade: raised after the start, the next upgrade aims higher
    [Fact]
    public void TheFieldsChangedAfterTheStart_RuleTheNextUpgrade()
    {
        var scene = Start(1);
        // Empties the store, which puts it back at version 0, so the next upgrade has version 1 to
        // do again before it aims at 2.
        scene.Store.LoadBytes([]);
        scene.UpgradePath.TargetVersion = 2;
        // This is why the lines about being out of date and about reaching version 1 are missing
        // below, while the missing upgrader is still reported.
        scene.UpgradePath.LogUpgradeSteps = false;
        _host.LogSink.Clear();

        // The result is false because the target was not reached, yet the step to version 1 holds:
        // the path goes 0 to 1, finds nothing for 2 and stops there.
        Assert.False(scene.UpgradePath.StartUpgrade());

        Assert.Equal(["Default has no upgrader to version 2.", "Default Datastore Connected - Version 1: Initial version."], Info);
        Assert.Equal(1, scene.UpgradePath.currentMetadata!.VersionNumber);
    }

    [Fact]
    public void Steps_RunOneVersionAtATimeInAscendingOrder()
    {
        var calls = new List<string>();
        Start(3, logSteps: false, store =>
        {
            // Added in the wrong order on purpose. Version 1 is the datastore's own step here, so
            // it runs first but leaves nothing in calls.
            store.Steps.Add((3, new RecordingStep(3, calls)));
            store.Steps.Add((2, new RecordingStep(2, calls)));
        });

        Assert.Equal(["initialize 2", "upgrade 2", "initialize 3", "upgrade 3"], calls);
        Assert.Equal(["Default Datastore Connected - Version 3: Version 3."], Info);
    }

    [Fact]
    public void Upgraders_FilledThreeOneTwo_IterateOneTwoThree()
    {
        var scene = Start(1, configure: store =>
        {
            store.WithVersion1 = false;
            store.Steps.Add((3, new RecordingStep(3)));
            store.Steps.Add((1, new RecordingStep(1)));
            store.Steps.Add((2, new RecordingStep(2)));
        });

        Assert.Equal([1, 2, 3], scene.Store.Upgraders.Keys);
    }

    [Fact]
    public void AStepThatReportsFailure_EndsTheUpgradeWithTheErrorMessage()
    {
        // Version 1 succeeds, this step fails, and the step to version 3 is not tried, so the
        // metadata stays at 1 and the path still reports the connection at that version.
        var failing = new RecordingStep(2) { Succeeds = false };
        var scene = Start(3, logSteps: false, store =>
        {
            store.Steps.Add((2, failing));
            store.Steps.Add((3, new RecordingStep(3)));
        });

        Assert.Equal(["Error while upgrading Default to version 2.", "Default Datastore Connected - Version 1: Initial version."], Info);
        Assert.Equal(1, scene.UpgradePath.currentMetadata!.VersionNumber);
    }

    [Fact]
    public void AStepThatThrows_EndsTheUpgradeWithoutTheConnectionMessage()
    {
        // A sound start comes first, then the store is emptied and its step to version 1 replaced.
        // Calling StartUpgrade directly lets the exception reach the test instead of the host's
        // error report.
        var scene = Start(1);
        scene.Store.LoadBytes([]);
        scene.Store.Upgraders[1] = new ThrowingStep();
        _host.LogSink.Clear();

        Assert.Throws<InvalidOperationException>(() => scene.UpgradePath.StartUpgrade());

        Assert.DoesNotContain(Info, message => message.Contains("Connected", StringComparison.Ordinal));
    }

    [Fact]
    public void Version1_OnADatastoreThatIsNoDocumentDatastore_FailsBeforeAnyUpgrade()
    {
        var scene = new StoreScene<ForeignDatastore> { Persistence = Persister.PersistenceType.None }.Load(_host);

        // the error ends the registry's creation step; the main controller's start then finds no "Default" and fails too
        Assert.Equal("Invalid datastore type", _host.Host.ReportedErrors[0].Error.Message);
        // The run got as far as noticing version 0; with no upgraded or connected line after it,
        // the failure came before any step was completed.
        Assert.Equal(["Anonymous Datastore version 0 is out of date."], Info);
        Assert.Null(scene.Store.Persister.LoadNotice);
    }

    private sealed class ThrowingStep : IVersionUpgrade
    {
        /// <summary>
        /// Fails while being bound to the datastore, so DoUpgrade is not reached and its true has
        /// no effect.
        /// </summary>
        public void Initialize(IDatastore datastore) => throw new InvalidOperationException("Broken step.");

        public bool DoUpgrade() => true;
    }
}
