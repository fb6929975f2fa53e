/*
 * Runs StoreUpgradePath over a newly opened DefaultStore and checks what StartUpgrade returns,
 * which Information messages it logs and in what order, and which metadata it leaves. The
 * constructor registers the real step to version 1, and tests add, replace or remove entries in
 * the shared step table before they start the path. A step counts as done only if it returns true
 * and the store's latest metadata then carries the version it was asked for. xUnit builds a new
 * instance for each test, so store, sink, steps and recorded calls start out fresh.
 */
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Services;

namespace Vorrant.Tests.Storage.Datastore;

public sealed class StoreUpgradePathTests : IDisposable
{
    private readonly MemoryLogSink _sink = new();
    private readonly DefaultStore _store = new();
    /// <summary>
    /// Keyed by the version a step leads to, not the one it starts from. The path reads the table
    /// while it runs, so changes made up to the StartUpgrade call take effect.
    /// </summary>
    private readonly Dictionary<int, Func<bool>> _steps = [];
    /// <summary>
    /// Filled only by steps made with Step; the real step to version 1 runs without leaving an
    /// entry.
    /// </summary>
    private readonly List<string> _calls = [];

    public StoreUpgradePathTests()
    {
        _store.Open("");
        _steps[1] = () => StoreUpgrades.ToVersion1(_store);
    }

    public void Dispose() => _store.Close();

    private List<string> Info => [.. _sink.Messages(LogLevel.Information)];

    /// <summary>
    /// GetValueOrDefault answers null for an unregistered version, which is how the path learns
    /// that no upgrader exists. Each call builds a new path over the same store, so a second one
    /// behaves like a later start on stored data.
    /// </summary>
    private StoreUpgradePath Path(int target, bool logSteps = true)
    {
        var log = new Log(_sink);
        return new StoreUpgradePath(_store, n => _steps.GetValueOrDefault(n), () => log) { TargetVersion = target, LogUpgradeSteps = logSteps };
    }

    // a step that records its run and, unless told otherwise, reaches its version
    private Func<bool> Step(int version, bool succeeds = true, bool writesMetadata = true) => () =>
    {
        // Recorded before the outcome is decided, so a step that reports failure still shows up as
        // run.
        _calls.Add($"upgrade {version}");
        if (writesMetadata)
        {
            _store.Insert(new Metadata { DatastoreName = "Default", VersionNumber = version, VersionDescription = $"Version {version}." }, "");
        }

        return succeeds;
    };

    /// <summary>
    /// With no metadata stored, the path reports version 0 as Anonymous Datastore. The step writes
    /// the name Default, which is why the name changes between the first message and the second.
    /// </summary>
    [Fact]
    public void FirstStart_LogsOutOfDateThenUpgradedThenConnected()
    {
        var path = Path(1);

        Assert.True(path.StartUpgrade());

        Assert.Equal(
            ["Anonymous Datastore version 0 is out of date.", "Default upgraded to version 1.", "Default Datastore Connected - Version 1: Initial version."],
            Info);
        Assert.Equal((1, "Default"), (path.CurrentMetadata!.VersionNumber, path.CurrentMetadata.DatastoreName));
        // One row only: version 0 is reported for an empty store, never written to it.
        Assert.Single(_store.GetAll<Metadata>(""));
        Assert.True(Assert.Single(_store.GetAll<UserSettings>("")).StoryMode);
    }

    [Fact]
    public void FirstStart_WithoutLoggedSteps_LogsOnlyTheConnection()
    {
        Path(1, logSteps: false).StartUpgrade();

        Assert.Equal(["Default Datastore Connected - Version 1: Initial version."], Info);
    }

    [Fact]
    public void AtTheTargetVersion_RunsNoStepAndLogsOnlyTheConnection()
    {
        Path(1, logSteps: false).StartUpgrade();
        _sink.Clear();

        // This path does log its steps, so the missing step messages prove that none ran.
        Assert.True(Path(1).StartUpgrade());

        Assert.Equal(["Default Datastore Connected - Version 1: Initial version."], Info);
        Assert.Single(_store.GetAll<Metadata>(""));
    }

    /// <summary>
    /// The version reached before the gap stays stored, and the connection message still follows
    /// although the result is false.
    /// </summary>
    [Fact]
    public void TargetTwo_WithOnlyVersionOne_StopsAtOneWithTheMissingUpgraderMessage()
    {
        var path = Path(2);

        Assert.False(path.StartUpgrade());

        Assert.Equal(
            [
                "Anonymous Datastore version 0 is out of date.",
                "Default upgraded to version 1.",
                "Default version 1 is out of date.",
                "Default has no upgrader to version 2.",
                "Default Datastore Connected - Version 1: Initial version.",
            ],
            Info);
        Assert.Equal(1, Metadata.GetLatest(_store).VersionNumber);
    }

    [Fact]
    public void MissingUpgrader_IsLoggedEvenWithoutLoggedSteps()
    {
        _steps.Clear();

        Assert.False(Path(1, logSteps: false).StartUpgrade());

        Assert.Equal(
            ["Anonymous Datastore has no upgrader to version 1.", "Anonymous Datastore Datastore Connected - Version 0: Uninitialized database"],
            Info);
        Assert.Empty(_store.GetAll<Metadata>(""));
    }

    [Fact]
    public void Steps_RunOneVersionAtATimeInAscendingOrder()
    {
        // Registered with 3 before 2, so the ascending run must come from the version numbers and
        // not from the order of insertion.
        _steps[3] = Step(3);
        _steps[2] = Step(2);

        Assert.True(Path(3, logSteps: false).StartUpgrade());

        Assert.Equal(["upgrade 2", "upgrade 3"], _calls);
        Assert.Equal(["Default Datastore Connected - Version 3: Version 3."], Info);
    }

    [Fact]
    public void AStepThatReportsFailure_EndsTheUpgradeWithTheErrorMessage()
    {
        _steps[2] = Step(2, succeeds: false, writesMetadata: false);
        // Registered only to show that nothing after the failed step is tried.
        _steps[3] = Step(3);
        var path = Path(3, logSteps: false);

        Assert.False(path.StartUpgrade());

        Assert.Equal(["Error while upgrading Default to version 2.", "Default Datastore Connected - Version 1: Initial version."], Info);
        Assert.Equal(1, path.CurrentMetadata!.VersionNumber);
        Assert.Equal(["upgrade 2"], _calls);
    }

    [Fact]
    public void AStepThatWritesNoMetadata_EndsTheUpgradeWithTheFailedMessage()
    {
        // The step returns true, but the latest version is still 1 instead of 2. That gives the
        // "failed" message, where a step returning false gives "Error while upgrading".
        _steps[2] = Step(2, writesMetadata: false);
        _steps[3] = Step(3);

        Assert.False(Path(3, logSteps: false).StartUpgrade());

        Assert.Equal(["Default upgrade to version 2 failed.", "Default Datastore Connected - Version 1: Initial version."], Info);
        Assert.Equal(["upgrade 2"], _calls);
    }

    [Fact]
    public void AStepThatLeavesAnotherVersion_EndsTheUpgradeNamingTheMetadataItLeft()
    {
        // Version 5 lies beyond the target of 2, yet the step fails because its result must equal
        // the version asked for. The name is read again after the step, hence Other in the last
        // two messages.
        _steps[2] = () => _store.Insert(new Metadata { DatastoreName = "Other", VersionNumber = 5, VersionDescription = "Far." }, "");

        Assert.False(Path(2, logSteps: true).StartUpgrade());

        Assert.Equal(
            [
                "Anonymous Datastore version 0 is out of date.",
                "Default upgraded to version 1.",
                "Default version 1 is out of date.",
                "Other upgrade to version 2 failed.",
                "Other Datastore Connected - Version 5: Far.",
            ],
            Info);
    }

    [Fact]
    public void AStoredVersionAboveTheTarget_IsNeverLowered()
    {
        Path(1, logSteps: false).StartUpgrade();
        _store.Insert(new Metadata { DatastoreName = "Default", VersionNumber = 2, VersionDescription = "Later." }, "");
        _sink.Clear();

        // The path asks for the stored version plus one, whatever the target: from 2 it looks for
        // a step to 3, finds none and returns false.
        Assert.False(Path(1).StartUpgrade());

        Assert.Equal(
            ["Default version 2 is out of date.", "Default has no upgrader to version 3.", "Default Datastore Connected - Version 2: Later."],
            Info);
        Assert.Equal(2, Metadata.GetLatest(_store).VersionNumber);
    }

    [Fact]
    public void AStepThatThrows_EndsTheUpgradeWithoutTheConnectionMessage()
    {
        _steps[1] = static () => throw new InvalidOperationException("Broken step.");

        // The exception passes through StartUpgrade to the caller, so the closing connection
        // message is not reached.
        Assert.Throws<InvalidOperationException>(() => Path(1).StartUpgrade());

        Assert.Equal(["Anonymous Datastore version 0 is out of date."], Info);
    }

    [Fact]
    public void TheStoresOwnSteps_BringAnEmptyStoreToTheCurrentVersion_AndNoneLeadsBeyond()
    {
        var log = new Log(_sink);
        // LogUpgradeSteps is left at its default, and the single expected message shows that this
        // default is off.
        var path = new StoreUpgradePath(_store, n => StoreUpgrades.StepTo(_store, n), () => log) { TargetVersion = DefaultStore.CurrentVersion };

        Assert.True(path.StartUpgrade());

        Assert.Equal([$"Default Datastore Connected - Version 2: {StoreUpgrades.Version2Description}"], Info);
        // Each step adds a metadata row of its own, so the row for version 1 remains beside the
        // one for version 2.
        Assert.Equal([1, 2], _store.GetAll<Metadata>("").OrderBy(static m => m.Id).Select(static m => m.VersionNumber));
        // Null is the answer on both sides of the known range, the same signal the path takes as a
        // missing upgrader.
        Assert.Null(StoreUpgrades.StepTo(_store, DefaultStore.CurrentVersion + 1));
        Assert.Null(StoreUpgrades.StepTo(_store, 0));
    }
}
