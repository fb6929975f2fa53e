/*
 * Tests the action, detail and topic generators, each of which draws one card and shows its name,
 * the entry for its rank and the domain for its suit. One test draws all thirteen ranks in a row
 * for each generator; the other checks single cards, including one rank in two suits.
 */
using Vorrant.Generators;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Generators;

public sealed class FocusTableTests
{
    // one card of every rank, ace to king, the suits mixed so each domain shows
    private const string AceToKing = "AC 2D 3S 4H 5C 6D 7S 8H 9C TD JS QH KC";
    /// <summary>
    /// Lined up by index with AceToKing, whose suits repeat as club, diamond, spade, heart. A
    /// change to the suits there needs the same change here.
    /// </summary>
    private static readonly string[] Domains =
    [
        "(physical)", "(technical)", "(mystical)", "(social)", "(physical)", "(technical)", "(mystical)",
        "(social)", "(physical)", "(technical)", "(mystical)", "(social)", "(physical)",
    ];

    [Theory]
    [InlineData(GeneratorTitles.ActionFocus, new[]
    {
        "Deceive", "Seek", "Oppose", "Communicate", "Move", "Harm", "Create", "Reveal", "Command", "Take", "Protect",
        "Assist", "Transform",
    })]
    [InlineData(GeneratorTitles.DetailFocus, new[]
    {
        "Unique", "Small", "Large", "Old", "New", "Mundane", "Simple", "Complex", "Unsavory", "Specialized", "Unexpected",
        "Exotic", "Dignified",
    })]
    [InlineData(GeneratorTitles.TopicFocus, new[]
    {
        "The PCs", "Current Need", "Allies", "Community", "History", "Future Plans", "Enemies", "Knowledge", "Rumors",
        "A Plot Arc", "Recent Events", "Equipment", "A Faction",
    })]
    public void DoGenerate_EachRank_SelectsItsEntryAndTheSuitAddsItsDomain(string focus, string[] entries)
    {
        var cards = BuiltInRolls.CardNames(AceToKing);
        var rolls = BuiltInRolls.Scripted(AceToKing, DrawScript.Parse(""));

        // One set of rolls serves all thirteen draws, so each call takes the next scripted card.
        // ToArray runs them here, before the random source is inspected.
        var results = cards.Select(_ => rolls.Roll(focus)).ToArray();

        // For index 6 this gives "[7S] Create (mystical)" with the action focus.
        var expected = cards.Select((card, i) => "[" + card + "] " + entries[i] + " " + Domains[i]).ToArray();
        Assert.Equal(expected, results);
        // Cards alone decide the result, so no die may have been asked for.
        Assert.Empty(((ScriptedRandom)rolls.Random).Calls);
    }

    [Theory]
    [InlineData(GeneratorTitles.ActionFocus, "7H", "[7H] Create (social)")]
    [InlineData(GeneratorTitles.DetailFocus, "4D", "[4D] Old (technical)")]
    [InlineData(GeneratorTitles.DetailFocus, "4S", "[4S] Old (mystical)")]
    [InlineData(GeneratorTitles.TopicFocus, "QC", "[QC] Equipment (physical)")]
    public void Message_DrawsOneCard_ShowingItsNameEntryAndDomain(string focus, string card, string result) =>
        RollAssert.RollsTo(focus, card, "", result);
}
