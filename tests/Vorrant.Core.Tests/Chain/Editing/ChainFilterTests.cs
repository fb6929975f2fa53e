/*
 * Checks that a query parsed by ChainFilter keeps the right cards of a nine-card chain with two
 * sessions and two scenes. Apply returns one flag per card, and the tests turn the set flags into
 * indexes to compare. The constructor opens the store and gives the lists a character that is
 * added and then renamed, so that a mention can be found by either name. Conditions in one query
 * combine: a card has to meet them all.
 */
using Vorrant.Data;
using Vorrant.Editing;
using Vorrant.Lists;
using Vorrant.Story;

namespace Vorrant.Tests.Editing;

public sealed class ChainFilterTests : IDisposable
{
    private static readonly DateTimeOffset Evening = new(2027, 1, 1, 20, 0, 0, TimeSpan.Zero);

    private readonly DefaultStore _store = new();
    private readonly StoryLists _lists;

    // 0 session "Into the marsh", 1 scene "At the ford", 2 oracle naming Isolde, 3 player naming Isolde by her old name,
    // 4 scene "The toll house", 5 GM, 6 player "I pay in salt", 7 session "Homeward", 8 player naming Isolde
    private readonly List<StoryBlock> _chain =
    [
        Header(StoryHeaders.Kind.Session, "Into the marsh"),
        Header(StoryHeaders.Kind.Scene, "At the ford"),
        Card(BlockKind.Oracle, new CardParts("Oracle (Likely)", "Is [[Isolde of the ford]] there?", "[5] Yes", null, null)),
        Card(BlockKind.Player, new CardParts(null, null, null, null, "[[Isolde]] takes the salt.")),
        Header(StoryHeaders.Kind.Scene, "The toll house"),
        Card(BlockKind.GM, new CardParts("Random Event", null, "Betray", null, null)),
        Card(BlockKind.Player, new CardParts(null, null, null, null, "I pay in SALT.")),
        Header(StoryHeaders.Kind.Session, "Homeward"),
        Card(BlockKind.Player, new CardParts(null, null, null, null, "We wave to [[isolde of the ford]].")),
    ];

    public ChainFilterTests()
    {
        _store.Open("");
        _lists = new StoryLists(_store);
        // Add and Rename hand back a change whose After still has to be written. The order
        // matters, because Rename takes the item that Items finds once the add is stored.
        // Afterwards Isolde is the old name and "Isolde of the ford" the current one.
        var add = _lists.Add(ListItem.Kind.Characters, "Isolde", "", out _)!;
        _lists.Write(add.After);
        _lists.Write(_lists.Rename(_lists.Items(ListItem.Kind.Characters)[0], "Isolde of the ford", out _)!.After);
    }

    public void Dispose() => _store.Close();

    [Theory]
    [InlineData("", "0 1 2 3 4 5 6 7 8")]
    [InlineData("salt", "3 6")]
    [InlineData("type:oracle", "2")]
    [InlineData("TYPE:Player salt", "3 6")]
    [InlineData("type:dragon", "")]
    [InlineData("@Isolde", "2 3 8")]
    [InlineData("@\"isolde of the ford\"", "2 3 8")]
    [InlineData("@Nobody", "")]
    [InlineData("in:ford", "1 2 3")]
    [InlineData("in:marsh", "0 1 2 3 4 5 6")]
    [InlineData("in:toll type:player", "6")]
    [InlineData("in:homeward @isolde", "8")]
    [InlineData("\"pay in\"", "6")]
    public void Apply_KeepsExactlyTheCardsEveryConditionHolds(string query, string expected)
    {
        // An empty query keeps the whole chain, and an unknown type or name keeps nothing. in:
        // looks at header titles and keeps the header with what stands under it: in:ford gives 1
        // to 3 but not card 8, which merely mentions the ford, and in:marsh gives 0 to 6, scenes
        // included. Both names of Isolde find 2, 3 and 8.
        var kept = ChainFilter.Parse(query).Apply(_chain, _lists);

        Assert.Equal(expected, string.Join(" ", Enumerable.Range(0, kept.Length).Where(i => kept[i])));
    }

    [Fact]
    public void AnItemTheListsDoNotKnow_IsMatchedByTheNameAsTyped()
    {
        // No lists are passed, so nothing ties the old name to the new one and card 3, which says
        // [[Isolde]], drops out. Letter case is still ignored, which keeps card 8.
        var kept = ChainFilter.Parse("@\"Isolde of the ford\"").Apply(_chain);

        Assert.Equal([2, 8], Enumerable.Range(0, kept.Length).Where(i => kept[i]));
    }

    private static StoryBlock Card(BlockKind type, CardParts parts) => new() { ParsedBlockType = type, Parts = parts };

    private static StoryBlock Header(StoryHeaders.Kind kind, string title) => new()
    {
        ParsedBlockType = BlockKind.Player,
        Parts = StoryHeaders.Parts(kind, title, null, Evening),
        Source = StoryHeaders.Source(kind),
    };
}
