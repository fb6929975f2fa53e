using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vorrant.Tables;

namespace Quendle.Bench;

/// <summary>
/// Start-up of the main scene to its first frame on an empty store whose tables folder holds nothing, a chain of
/// 10,001 tables (each rolling the next, 200 KB), or the fan-out file (tables L1 to L9, each entry rolling ten of
/// the next: a billion leaves if a load followed them). Goal: each within 100 ms of the start without tables.
/// The folder is read off the frame's thread; the read is let finish after each start, outside the time measured,
/// so no start runs beside the last one's read.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class OwnTableStartBenchmarks
{
    private StoredChain _chain = null!;
    private Vorrant.Engine.Headless.HeadlessHost? _host;

    [GlobalSetup(Target = nameof(StartToFirstFrame_NoTables))]
    public void SetUpNone() => _chain = StoredChain.Create(0);

    [GlobalSetup(Target = nameof(StartToFirstFrame_10001ChainedTables))]
    public void SetUpChain() => SetUp(string.Concat(Enumerable.Range(0, 10_000).Select(i => $"# T{i}\n- [[T{i + 1}]]\n")) + "# T10000\n- end\n");

    [GlobalSetup(Target = nameof(StartToFirstFrame_FanOutFile))]
    public void SetUpFanOut() =>
        SetUp(string.Concat(Enumerable.Range(1, 8).Select(i => $"# L{i}\n- {string.Concat(Enumerable.Repeat($"[[L{i + 1}]]", 10))}\n")) + "# L9\n- x\n");

    [Benchmark(Baseline = true)]
    public int StartToFirstFrame_NoTables() => Start();

    [Benchmark]
    public int StartToFirstFrame_10001ChainedTables() => Start();

    [Benchmark]
    public int StartToFirstFrame_FanOutFile() => Start();

    [IterationCleanup]
    public void FinishRead()
    {
        if (_host is not null)
        {
            _ = StoredChain.MainOf(_host).TablesController.Catalog.OwnTables.Count;
            _host.Dispose();
            _host = null;
        }
    }

    [GlobalCleanup]
    public void CleanUp() => _chain.Dispose();

    private void SetUp(string markdown)
    {
        _chain = StoredChain.Create(0);
        var folder = Path.Combine(_chain.Folder, "data", TableCatalog.FolderName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "hostile.md"), markdown);
    }

    // to the first frame; asking for the tables here would wait for their read
    private int Start()
    {
        _host = StoredChain.Start(_chain.Folder);
        return StoredChain.MainOf(_host).StoryController.StoryContainer.Children.Count;
    }
}
