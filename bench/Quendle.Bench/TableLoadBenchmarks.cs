using BenchmarkDotNet.Attributes;
using Vorrant.Tables;

namespace Quendle.Bench;

/// <summary>
/// What the player's tables add to a start: reading and parsing 100 files (three tables of 20 entries
/// each: a weighted list, a ranged list and a pipe table, with references), held against only reading
/// the same 100 files' text. The goal is under 50 ms for the whole load.
/// </summary>
[MemoryDiagnoser]
public class TableLoadBenchmarks
{
    private const int Files = 100;

    private string _folder = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quendle-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        for (var f = 0; f < Files; f++)
        {
            File.WriteAllText(Path.Combine(_folder, $"tables-{f:D3}.md"), FileText(f));
        }
    }

    [GlobalCleanup]
    public void CleanUp() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true)]
    public int ReadText_100Files()
    {
        var characters = 0;
        foreach (var path in Directory.GetFiles(_folder, "*.md"))
        {
            characters += File.ReadAllText(path).Length;
        }

        return characters;
    }

    [Benchmark]
    public int LoadCatalog_100Files() => new TableCatalog(_folder).Tables.Count;

    private static string FileText(int f)
    {
        var text = new System.Text.StringBuilder();
        text.Append($"# Rumours {f}\n\nWhat the town whispers.\n\n");
        for (var i = 1; i <= 20; i++)
        {
            text.Append($"- {i % 4 + 1}: Rumour {i} about the [[Weather {f}]] and [[1d6]] strangers\n");
        }

        text.Append($"\n# Weather {f}\n\n");
        for (var i = 1; i <= 20; i++)
        {
            text.Append($"- {i * 5 - 4}-{i * 5}: Weather {i}\n");
        }

        text.Append($"\n# Encounters {f}\n\n| d20 | Encounter |\n|-----|-----------|\n");
        for (var i = 1; i <= 20; i++)
        {
            text.Append($"| {i} | Encounter {i} on the road |\n");
        }

        return text.ToString();
    }
}
