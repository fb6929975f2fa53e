using System.Globalization;
using BenchmarkDotNet.Attributes;
using Vorrant.Data;
using Vorrant.Editing;
using Vorrant.Story;

namespace Quendle.Bench;

/// <summary>
/// Find in a chain of 50,000 cards: the messages the real generators write (from a stored chain) with the
/// player's own lines between them, some accented. The baseline is a plain ordinal IndexOf over the same plain
/// texts, which ignores neither case nor accents; the app's search runs on texts folded once, so it should cost
/// about the same. The culture-aware comparison that ignores case and accents is shown for scale, and so is
/// keeping the index current when a card is added and removed while a query is open. Goal: a search under 20 ms.
/// </summary>
[MemoryDiagnoser]
public class SearchBenchmarks
{
    private const int Blocks = 50_000;

    private static readonly string[] PlayerLines =
    [
        "I search the room and find a narrow door behind the tapestry.",
        "We meet the smuggler at the Café by the quay; Zoë keeps watch.",
        "Mechanics: Stealth check 14 against 12, a success.",
        "The rain does not stop. Ångström, the old sailor, tells of a wreck.",
        "I ask the innkeeper about the road north and pay in silver.",
        "Naïve as ever, Renée trusts the stranger.",
    ];

    private readonly ChainSearch _search = new();
    private string[] _plain = [];

    /// <summary>The query: rare in the chain, or found in almost every card.</summary>
    [Params("smuggler", "the")]
    public string Query { get; set; } = "";

    [GlobalSetup]
    public void SetUp()
    {
        var messages = LoadMessages();
        _plain = [.. messages.Select(CardRenderer.PlainText)];
        _search.Reset(messages);
        _search.Search(Query);
        Console.WriteLine($"// {messages.Count} cards, {_plain.Sum(static p => (long)p.Length)} characters of plain text");
    }

    [Benchmark(Baseline = true)]
    public int OrdinalIndexOf()
    {
        var count = 0;
        foreach (var text in _plain)
        {
            var at = text.IndexOf(Query, StringComparison.Ordinal);
            while (at >= 0)
            {
                count++;
                at = text.IndexOf(Query, at + Query.Length, StringComparison.Ordinal);
            }
        }

        return count;
    }

    [Benchmark]
    public int FoldedSearch() => _search.Search(Query);

    [Benchmark]
    public int CultureIgnoringCaseAndAccents()
    {
        var compare = CultureInfo.InvariantCulture.CompareInfo;
        const CompareOptions Options = CompareOptions.IgnoreCase | CompareOptions.IgnoreNonSpace;
        var count = 0;
        foreach (var text in _plain)
        {
            var at = compare.IndexOf(text, Query, Options);
            while (at >= 0)
            {
                count++;
                at = at + 1 < text.Length ? compare.IndexOf(text, Query, at + 1, Options) : -1;
            }
        }

        return count;
    }

    [Benchmark]
    public int AddAndRemoveACardWithTheQueryOpen()
    {
        _search.Insert(0, PlayerLines[1]);
        _search.RemoveAt(0);
        return _search.Count;
    }

    // the stored chain of a long game, its player lines varied
    private static List<string> LoadMessages()
    {
        using var chain = StoredChain.Create(Blocks);
        using var host = StoredChain.Start(chain.Folder);
        var store = StoredChain.MainOf(host).DatastoreController["Default"]!;
        var records = store.GetAll<StoryBlock>("").OrderBy(static b => b.Id).ToList();
        var messages = new List<string>(records.Count);
        for (var i = 0; i < records.Count; i++)
        {
            var record = records[i];
            messages.Add(record.ParsedBlockType == Vorrant.Story.StoryController.BlockType.Player
                ? PlayerLines[i % PlayerLines.Length]
                : record.Message ?? "");
        }

        return messages;
    }
}
