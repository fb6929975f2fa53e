using BenchmarkDotNet.Attributes;
using Vorrant.Services;
using Vorrant.Tables;

namespace Quendle.Bench;

/// <summary>
/// One roll of a player's table through the catalog (pick, references, result text), for a table of 10
/// entries and one of 10,000, each with a [[2d6]] in every tenth entry. The goal is under 1 ms for 10,000;
/// a binary search over running weights should make the long table cost about what the short one does.
/// </summary>
[MemoryDiagnoser]
public class TableRollBenchmarks
{
    private readonly SystemRandomSource _random = new(7);
    private string _folder = null!;
    private TableCatalog _catalog = null!;
    private ITable _short = null!;
    private ITable _long = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quendle-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "short.md"), Table("Short", 10));
        File.WriteAllText(Path.Combine(_folder, "long.md"), Table("Long", 10_000));
        _catalog = new TableCatalog(_folder);
        _short = _catalog.Find("Short")!;
        _long = _catalog.Find("Long")!;
    }

    [GlobalCleanup]
    public void CleanUp() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true)]
    public TableRoll Roll_10Entries() => _catalog.Roll(_short, _random);

    [Benchmark]
    public TableRoll Roll_10000Entries() => _catalog.Roll(_long, _random);

    internal static string Table(string name, int entries) =>
        "# " + name + "\n\n" + string.Concat(Enumerable.Range(1, entries).Select(i =>
            i % 10 == 0 ? $"- {i % 7 + 1}: Entry {i} with [[2d6]] coins\n" : $"- {i % 7 + 1}: Entry {i}\n"));
}
