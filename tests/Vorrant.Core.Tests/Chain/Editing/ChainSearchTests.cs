/*
 * Checks the text search over a chain of cards. Reset indexes the messages as plain text, Search
 * fills Matches in chain order and makes the first one current, and Next, Previous and MoveToBlock
 * walk them. Insert, RemoveAt and Replace update index and matches in place, which
 * AssertSameAsFresh compares with a search built anew. The last two tests hold long chains, with
 * and without a haystack, to the results of simpler searches.
 */
using Vorrant.Editing;

namespace Vorrant.Tests.Journal;

public sealed class ChainSearchTests
{
    /// <summary>
    /// The rows count on these texts: "smuggler" and "cafe" occur once in cards 1 and 2, "the"
    /// twice in each of them, and card 3 holds none of these. One é is a single character and the
    /// other an e with a combining mark, so both spellings are covered.
    /// </summary>
    private static readonly string[] Chain =
    [
        "<b><size=110%>Random Event</size></b><br>What happens: [9S] Command (mystical)<br>Involving: [2H] Current Need (social)",
        "We meet the <b>smuggler</b> at the Café.",
        "The SMUGGLER flees; the cafe\u0301 burns.",
        "Nothing here.",
    ];

    [Theory]
    [InlineData("smuggler", 2)]
    [InlineData("SMUGGLER", 2)]
    [InlineData("café", 2)]
    [InlineData("CAFE", 2)]
    [InlineData("need (social)", 1)]
    [InlineData("mystical)\ninvolving", 1)]
    [InlineData("the", 4)]
    [InlineData("dragon", 0)]
    [InlineData("", 0)]
    [InlineData("\u0301", 0)]
    public void Search_CountsMatchesWithoutRegardToCaseOrAccents(string query, int count)
    {
        // Tags are gone from the searched text and <br> counts as a line break, which lets
        // "mystical)\ninvolving" match across two lines. A lone combining mark has nothing left
        // once accents are ignored, so it finds nothing, like the empty query.
        var search = Indexed();

        Assert.Equal(count, search.Search(query));
        Assert.Equal(count, search.Count);
    }

    [Fact]
    public void Matches_ArePositionsInTheCardsPlainText_MarksIncluded()
    {
        var search = Indexed();

        search.Search("cafe");

        // Starts are counted without the tags: in card 1 "Café" begins at 28 although <b> and </b>
        // come before it. The second match is 5 long because the combining mark belongs to it, so
        // a highlight covers the accent too.
        Assert.Equal([new SearchMatch(1, 28, 4), new SearchMatch(2, 24, 5)], search.Matches);
        Assert.Equal("Café", Highlighted(search, search.Matches[0]));
        Assert.Equal("cafe\u0301", Highlighted(search, search.Matches[1]));
    }

    [Fact]
    public void NextAndPrevious_WrapAroundAtEitherEnd()
    {
        var search = Indexed();
        search.Search("smuggler");
        Assert.Equal(1, search.Current!.Value.BlockIndex);

        // There are two matches, in cards 1 and 2, so the second Next already wraps to the start
        // and the last Previous wraps to the end.
        Assert.Equal(2, search.Next()!.Value.BlockIndex);
        Assert.Equal(1, search.Next()!.Value.BlockIndex);
        Assert.Equal(2, search.Previous()!.Value.BlockIndex);
        Assert.Equal(1, search.Previous()!.Value.BlockIndex);
        Assert.Equal(2, search.Previous()!.Value.BlockIndex);
    }

    [Fact]
    public void NoMatch_HasNoCurrentAndNowhereToGo()
    {
        var search = Indexed();
        search.Search("dragon");

        Assert.Null(search.Current);
        Assert.Null(search.Next());
        Assert.Null(search.Previous());
        Assert.Null(search.MoveToBlock(2));
    }

    [Fact]
    public void MoveToBlock_TakesTheFirstMatchFromThereOn_WrappingToTheFirst()
    {
        var search = Indexed();
        search.Search("the");

        Assert.Equal(2, search.MoveToBlock(2)!.Value.BlockIndex);
        // The matches for "the" lie in cards 1 and 2. From 3 on there is none, so the search goes
        // round to the first.
        Assert.Equal(1, search.MoveToBlock(3)!.Value.BlockIndex);
    }

    [Fact]
    public void Insert_ShiftsLaterMatches_AndFindsTheNewBlock()
    {
        var search = Indexed();
        search.Search("smuggler");
        // Moves the current match to card 2, the place where the insert will push it along.
        search.Next();

        search.Insert(2, "A smuggler, a smuggler!");

        Assert.Equal([1, 2, 2, 3], search.Matches.Select(static m => m.BlockIndex));
        // The current match stays on the same text: its card moved from 2 to 3, while its start,
        // 4, and length are unchanged.
        Assert.Equal(new SearchMatch(3, 4, 8), search.Current);
        AssertSameAsFresh(search, [Chain[0], Chain[1], "A smuggler, a smuggler!", Chain[2], Chain[3]]);
    }

    [Fact]
    public void RemoveAt_DropsTheBlocksMatches_AndMovesTheCurrentOn()
    {
        var search = Indexed();
        search.Search("the");
        // Puts the current match in the card about to be removed, so that it has to find a new
        // place.
        search.MoveToBlock(1);

        search.RemoveAt(1);

        Assert.Equal([1, 1], search.Matches.Select(static m => m.BlockIndex));
        // The former card 2 is now card 1, and the current match has moved on to it.
        Assert.Equal(1, search.Current!.Value.BlockIndex);
        AssertSameAsFresh(search, [Chain[0], Chain[2], Chain[3]]);
    }

    [Fact]
    public void Replace_FindsTheEditedTextAlone()
    {
        var search = Indexed();
        search.Search("smuggler");

        // A replacement moves no other card, so both indexes refer to the original order. Card 3
        // gains a match and card 1 loses its own.
        search.Replace(3, "The smuggler returns.");
        search.Replace(1, "We meet nobody.");

        Assert.Equal([2, 3], search.Matches.Select(static m => m.BlockIndex));
        AssertSameAsFresh(search, [Chain[0], "We meet nobody.", Chain[2], "The smuggler returns."]);
    }

    [Fact]
    public void UpdatesWithoutAQuery_KeepTheIndexForTheNextSearch()
    {
        var search = Indexed();
        search.Insert(0, "Smuggler first.");
        // The insert at 0 moved the cards along, so 4 is the former card 3. The four matches are
        // the new first card, the two smugglers of the chain and this one.
        search.Replace(4, "Last smuggler.");

        Assert.Equal(4, search.Search("smuggler"));
    }

    private static ChainSearch Indexed()
    {
        var search = new ChainSearch();
        search.Reset(Chain);
        return search;
    }

    private static string Highlighted(ChainSearch search, SearchMatch match) =>
        search.PlainTextOf(match.BlockIndex).Substring(match.Start, match.Length);

    /// <summary>
    /// Guards against updates that drift from the truth: a new search over the expected messages,
    /// with the same query, must give equal matches in the same order.
    /// </summary>
    private static void AssertSameAsFresh(ChainSearch search, string[] messages)
    {
        var fresh = new ChainSearch();
        fresh.Reset(messages);
        fresh.Search(search.Query);
        Assert.Equal(fresh.Matches, search.Matches);
        Assert.Equal(messages.Length, search.BlockCount);
    }

    // a chain long enough to be scanned in slices finds the very matches, in the same order, that the chain's cards
    // give one by one, and walks them the same way
    [Theory]
    [InlineData("smuggler")]
    [InlineData("the")]
    [InlineData("café")]
    [InlineData("dragon")]
    public void Search_OfALongChain_FindsWhatEachCardFindsAlone(string query)
    {
        // Every thousandth card gets an extra smuggler. As 1,000 is a multiple of 4, these are
        // copies of the first text, which has no smuggler otherwise, so the matches do not simply
        // repeat with the pattern.
        var cards = Enumerable.Range(0, 50_003).Select(static i => Chain[i % Chain.Length] + (i % 1_000 == 0 ? " a smuggler's end" : "")).ToList();
        var search = new ChainSearch();
        search.Reset(cards);

        var count = search.Search(query);

        var expected = new List<SearchMatch>();
        for (var i = 0; i < cards.Count; i++)
        {
            var alone = new ChainSearch();
            alone.Reset([cards[i]]);
            alone.Search(query);
            // A search over one card calls it block 0, so the card's real index has to be put in
            // before comparing.
            expected.AddRange(alone.Matches.Select(m => m with { BlockIndex = i }));
        }

        Assert.Equal(expected.Count, count);
        Assert.Equal(expected, search.Matches);
        // The row "dragon" finds nothing, and then there must be no current match.
        Assert.Equal(expected.Count == 0 ? null : expected[0], search.Current);
    }

    // the haystack finds the cards of a query in one pass: the matches must be those found card by card, for
    // queries it can look for and those it leaves to the cards (beyond ASCII), and after a change it no longer holds
    [Theory]
    [InlineData("smuggler")]
    [InlineData("the")]
    [InlineData("cafe")]
    [InlineData("e\u0301")]
    [InlineData("οδυσσ")]
    [InlineData("— the")]
    [InlineData("s")]
    [InlineData("dragon")]
    public void Search_WithAHaystack_FindsWhatEachCardFindsAlone(string query)
    {
        // Texts that are hard to fold: Greek with accents, a dash, an emoji made of two UTF-16
        // units, a doubled accent and an empty card. They replace every 97th card and take turns.
        string[] extra = ["Ὀδυσσεύς sails — the Smuggler's way 😀", "NAÏVE café\u0301, the end", "THE SMUGGLER RETURNS AT DAWN", "the", ""];
        var cards = Enumerable.Range(0, 5_000).Select(i => i % 97 == 0 ? extra[i / 97 % extra.Length] : Chain[i % Chain.Length]).ToList();
        var folded = new ChainSearch().Fold(cards);
        var plain = new ChainSearch();
        plain.Reset(cards);
        var search = new ChainSearch();
        // The haystack is built from the very cards given to Reset, so a place in it belongs to
        // the right card. The plain search has no haystack and sets the result to match.
        search.Reset(folded, FoldedHaystack.Of(folded));

        Assert.Equal(plain.Search(query), search.Search(query));
        Assert.Equal(plain.Matches, search.Matches);

        // an added card the haystack does not hold is found all the same
        plain.Insert(2_500, "A smuggler — the last");
        search.Insert(2_500, "A smuggler — the last");
        // Searching again matters here: the haystack still describes the chain without the new
        // card, and the cards after 2,500 have moved by one.
        Assert.Equal(plain.Search(query), search.Search(query));
        Assert.Equal(plain.Matches, search.Matches);
    }
}
