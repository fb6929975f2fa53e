using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine;
using Vorrant.Engine.Headless;
using Vorrant.Journals;
using Vorrant.Managers;
using Vorrant.Scenes;

namespace Quendle.Bench;

/// <summary>
/// Opening a journal of 10,000 cards, and switching between two of them, against the baseline of start-up's load
/// of the same store: the datastore registry bringing up "Default" from Datastore_Default.save (read, Base64,
/// unzip, open and read every record, upgrade check, save back). The journal's open reads the file once, hashes
/// it for the sync guard, decodes and opens it the same way, checks its version and records it as last played.
/// Goal: opening or switching takes no longer than the baseline (ratio at most 1).
/// Through the screen ("Screen" category): the whole main scene started on the journal of 10,000 cards up to its
/// first drawn frame, the baseline, against switching the running scene to the other journal of 10,000 cards
/// through the journals' controller (save, load with every check, chain and mode rebuilt) up to the next frame.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
public class JournalBenchmarks
{
    private const string SceneName = "StoreOnly";

    private StoredChain _chain = null!;
    private HeadlessHost _host = null!;
    private JournalRegistry _registry = null!;
    private string _second = null!;
    private DefaultStore? _open;
    private bool _onFirst;

    [GlobalSetup]
    public void SetUp()
    {
        _chain = StoredChain.Create(10_000);
        _host = new HeadlessHost(_chain.Folder);
        _host.Host.Scenes.Register(SceneName, BuildStoreScene);
        QuendleScenes.Register(_host.Host);
        _registry = new JournalRegistry(_host.Host.Paths.DataDirectory);
        _second = _registry.Duplicate(JournalNames.FirstFileName, "Second campaign").FileName;
        var cards = _registry.List().Select(static e => e.Cards).ToList();
        if (cards.Count != 2 || cards.Any(static c => c != 10_000))
        {
            throw new InvalidOperationException($"The journals hold {string.Join(", ", cards)} cards, not 10,000 each.");
        }
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Store")]
    public int StartupStoreLoad_10000Cards()
    {
        _host.Host.Scenes.LoadScene(SceneName);
        var store = _host.Scene!.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!.DatastoreController["Default"]!;
        return store.GetAll<StoryBlock>("").Count;
    }

    [Benchmark]
    [BenchmarkCategory("Store")]
    public int OpenJournal_10000Cards()
    {
        var opened = _registry.Open(JournalNames.FirstFileName);
        var count = JournalFile.CountCards(opened.Store);
        opened.Store.Close();
        return count;
    }

    [Benchmark]
    [BenchmarkCategory("Store")]
    public int SwitchJournal_10000Cards()
    {
        _open?.Close();
        _onFirst = !_onFirst;
        var opened = _registry.Open(_onFirst ? JournalNames.FirstFileName : _second);
        _open = opened.Store;
        return JournalFile.CountCards(opened.Store);
    }

    // both of the screen's methods are timed one call per iteration, so that they run as one job and form a ratio
    [IterationSetup(Target = nameof(ScreenStartup_10000Cards))]
    public void LeaveScreen() => _host.Host.Scenes.LoadScene(SceneName);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Screen")]
    public int ScreenStartup_10000Cards()
    {
        _host.Host.Scenes.LoadScene(QuendleScenes.MainGame);
        _host.Frame();
        return MainOf(_host).StoryController.StoryChain.Count;
    }

    [IterationSetup(Target = nameof(ScreenSwitch_10000Cards))]
    public void StartScreen()
    {
        if (_host.Scene?.Name != QuendleScenes.MainGame)
        {
            _host.Host.Scenes.LoadScene(QuendleScenes.MainGame);
            _host.Frame();
        }
    }

    [Benchmark]
    [BenchmarkCategory("Screen")]
    public int ScreenSwitch_10000Cards()
    {
        var journals = MainOf(_host).JournalController!;
        journals.Open(journals.FileName == JournalNames.FirstFileName ? _second : JournalNames.FirstFileName);
        _host.Frame();
        var count = MainOf(_host).StoryController.StoryChain.Count;
        return count == 10_000 ? count : throw new InvalidOperationException($"The switch showed {count} cards, not 10,000.");
    }

    private static MainController MainOf(HeadlessHost host) => host.Scene!.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!;

    [GlobalCleanup]
    public void CleanUp()
    {
        _open?.Close();
        _host.Dispose();
        _chain.Dispose();
    }

    // the app's datastore start on its own: main controller, registry, one datastore object; no cards are shown
    private static void BuildStoreScene(Scene scene)
    {
        var mainObject = scene.CreateObject("Main");
        mainObject.Tag = MainController.TagName;
        var main = mainObject.AddComponent<MainController>();
        var registry = mainObject.CreateChild("Datastores");
        main.DatastoreController = registry.AddComponent<DatastoreController>();
        var storeObject = registry.CreateChild("Default");
        storeObject.AddComponent<DefaultDatastore>();
        storeObject.AddComponent<Persister>().Persistence = Persister.PersistenceType.AppDataPath;
        storeObject.AddComponent<UpgradePath>().TargetVersion = Vorrant.Data.DefaultDatastore.CurrentVersion;
    }
}
