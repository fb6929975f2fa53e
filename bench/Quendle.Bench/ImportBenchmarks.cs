using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vorrant.Journals;
using Vorrant.Story;

namespace Quendle.Bench;

/// <summary>
/// An import of a .quendle file of 50,000 cards (about 9 MB) into a new journal, held against the baseline of
/// making and writing the same journal from cards already in memory: the import reads the file in one streaming
/// pass, checks every field, cleans and caps each text, and puts each card into the journal as it goes. Goals:
/// a ratio near 1 in time (reading and checking cost little beside the journal), and allocations within a small
/// multiple of the journal file it writes (printed at set-up).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public class ImportBenchmarks
{
    private const int Cards = 50_000;

    private string _folder = null!;
    private string _file = null!;
    private JournalContent _content = null!;
    private JournalRegistry _registry = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quendle-bench-" + Guid.NewGuid().ToString("N"));
        var kinds = Enum.GetValues<Vorrant.Data.BlockKind>();
        var blocks = Enumerable.Range(1, Cards)
            .Select(i => new JournalBlock(kinds[i % kinds.Length], $"<b><size=110%>Card {i}</size></b><br><i>Is the door at the end of the hall locked?</i><br>[{i % 6 + 1},{i % 4 + 1}] Yes, but... the key is with the guard é 🐉"))
            .ToList();
        _content = new JournalContent("Long campaign", true, blocks);
        Directory.CreateDirectory(_folder);
        _file = Path.Combine(_folder, "Long campaign.quendle");
        File.WriteAllBytes(_file, JournalExchange.Serialize(_content));
        _registry = new JournalRegistry(Path.Combine(_folder, "data"));
        var entry = _registry.Import(_file);
        Console.WriteLine($"// {Cards:N0} cards: the .quendle file is {new FileInfo(_file).Length:N0} bytes, the journal it makes {new FileInfo(entry.Path).Length:N0} bytes");
        File.Delete(entry.Path);
    }

    [GlobalCleanup]
    public void CleanUp() => Directory.Delete(_folder, recursive: true);

    [IterationCleanup]
    public void RemoveJournals()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(_folder, "data"), "*.save"))
        {
            File.Delete(file);
        }
    }

    [Benchmark(Baseline = true)]
    public long BuildAndWrite_50000Cards()
    {
        var store = JournalFile.Build(_content);
        try
        {
            return JournalFile.Write(Path.Combine(_folder, "data", "built.save"), store, replace: false).Length;
        }
        finally
        {
            store.Close();
        }
    }

    [Benchmark]
    public int Import_50000Cards() => _registry.Import(_file).Cards;
}
