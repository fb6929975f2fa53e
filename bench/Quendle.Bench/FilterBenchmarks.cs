using BenchmarkDotNet.Attributes;
using Vorrant.Data;
using Vorrant.Editing;
using Vorrant.Lists;
using Vorrant.Story;

namespace Quendle.Bench;

/// <summary>
/// The find bar's filter over a chain of 50,000 cards: a session header every 500 cards and a scene header every
/// 50, a link to a character in every seventh player card (typed as [[Isolde]]) and another seventh (picked in the
/// editor, a field of the card), the rest oracle, generator and player cards. The
/// baseline is a plain case-ignoring Contains over the cards' messages, the least a text filter must do; the
/// filter's passes by text, by type, by list item and by scene sit beside it, alone and over the find bar's index
/// of plain texts as the bar runs it. Goal: each within a frame (16 ms).
/// </summary>
[MemoryDiagnoser]
public class FilterBenchmarks
{
    private const int Blocks = 50_000;

    private readonly List<StoryBlock> _chain = [];
    private readonly ChainSearch _index = new();
    private DefaultDatastore _store = null!;
    private StoryLists _lists = null!;

    /// <summary>The query the filter reads.</summary>
    [Params("salt", "type:oracle", "@Isolde", "in:\"Scene 121\"")]
    public string Query { get; set; } = "";

    [GlobalSetup]
    public void SetUp()
    {
        var when = new DateTimeOffset(2027, 1, 1, 20, 0, 0, TimeSpan.Zero);
        _store = new DefaultDatastore();
        _store.Open("");
        _lists = new StoryLists(_store);
        _lists.Write(_lists.Add(ListItem.Kind.Characters, "Isolde", "", out _)!.After);
        var picked = ItemLinks.Of([_lists.Named("Isolde")!.ItemId!]);
        for (var i = 0; i < Blocks; i++)
        {
            StoryBlock block = (i % 500, i % 50, i % 3) switch
            {
                (0, _, _) => Header(StoryHeaders.Kind.Session, "Session " + (i / 500), when),
                (_, 0, _) => Header(StoryHeaders.Kind.Scene, "Scene " + (i / 50), when),
                (_, _, 0) => new StoryBlock
                {
                    ParsedBlockType = StoryController.BlockType.Oracle,
                    Parts = new CardParts("Oracle (Likely)", "Is the ferry running?", "[5,1] Yes", "It waits at the ford.", null),
                },
                (_, _, 1) => new StoryBlock
                {
                    ParsedBlockType = StoryController.BlockType.Generator,
                    Parts = new CardParts("NPC Generator", null, "<u>Identity</u>: [AD] Lord (technical)<br><u>Goal</u>: [6D] Find", null, null),
                },
                _ => new StoryBlock
                {
                    ParsedBlockType = StoryController.BlockType.Player,
                    Parts = new CardParts(null, null, null, null, i % 7 == 2 ? "[[Isolde]] sells us salt." : "We walk on through the rain.")
                    {
                        Links = i % 7 == 5 ? picked : ItemLinks.Empty,
                    },
                },
            };
            _chain.Add(block);
        }

        _index.Reset(_chain.Select(static b => b.Message ?? ""));
        var kept = ChainFilter.Parse(Query).Apply(_chain, _lists).Count(static k => k);
        Console.WriteLine($"// {Blocks} cards, \"{Query}\" keeps {kept}");
    }

    [GlobalCleanup]
    public void CleanUp() => _store.Close();

    [Benchmark(Baseline = true)]
    public int MessageContains()
    {
        var count = 0;
        foreach (var block in _chain)
        {
            if ((block.Message ?? "").Contains("salt", StringComparison.OrdinalIgnoreCase))
            {
                count++;
            }
        }

        return count;
    }

    [Benchmark]
    public int Filter() => ChainFilter.Parse(Query).Apply(_chain, _lists).Count(static k => k);

    /// <summary>As the find bar runs it: the plain texts from its index.</summary>
    [Benchmark]
    public int FilterOverFindIndex() => ChainFilter.Parse(Query).Apply(_chain, _lists, _index.PlainTextOf).Count(static k => k);

    private static StoryBlock Header(StoryHeaders.Kind kind, string title, DateTimeOffset when) => new()
    {
        ParsedBlockType = StoryController.BlockType.Player,
        Parts = StoryHeaders.Parts(kind, title, null, when),
        Source = StoryHeaders.Source(kind),
    };
}
