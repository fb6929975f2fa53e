using Vorrant.Generators;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Generators.Concrete;

public sealed class FocusTableTests
{
    // one card of every rank, ace to king, the suits mixed so each domain shows
    private const string AceToKing = "AC 2D 3S 4H 5C 6D 7S 8H 9C TD JS QH KC";
    private static readonly string[] Domains =
    [
        "(physical)", "(technical)", "(mystical)", "(social)", "(physical)", "(technical)", "(mystical)",
        "(social)", "(physical)", "(technical)", "(mystical)", "(social)", "(physical)",
    ];

    [Theory]
    [InlineData(typeof(ActionFocus), new[]
    {
        "Deceive", "Seek", "Oppose", "Communicate", "Move", "Harm", "Create", "Reveal", "Command", "Take", "Protect",
        "Assist", "Transform",
    })]
    [InlineData(typeof(DetailFocus), new[]
    {
        "Unique", "Small", "Large", "Old", "New", "Mundane", "Simple", "Complex", "Unsavory", "Specialized", "Unexpected",
        "Exotic", "Dignified",
    })]
    [InlineData(typeof(TopicFocus), new[]
    {
        "The PCs", "Current Need", "Allies", "Community", "History", "Future Plans", "Enemies", "Knowledge", "Rumors",
        "A Plot Arc", "Recent Events", "Equipment", "A Faction",
    })]
    public void DoGenerate_EachRank_SelectsItsEntryAndTheSuitAddsItsDomain(Type focus, string[] entries)
    {
        var cards = ConcreteGeneratorScene.Cards(AceToKing);
        using var scene = ConcreteGeneratorScene.Create(AceToKing, DrawScript.Parse(""));
        var generator = scene.Generator(focus);

        var results = cards.Select(_ => generator.DoGenerate()).ToArray();

        var expected = cards.Select((card, i) => "[" + card + "] " + entries[i] + " " + Domains[i]).ToArray();
        Assert.Equal(expected, results);
        Assert.Empty(scene.Random.Calls);
    }

    [Theory]
    [InlineData(typeof(ActionFocus), "7H", "[7H] Create (social)")]
    [InlineData(typeof(DetailFocus), "4D", "[4D] Old (technical)")]
    [InlineData(typeof(DetailFocus), "4S", "[4S] Old (mystical)")]
    [InlineData(typeof(TopicFocus), "QC", "[QC] Equipment (physical)")]
    public void Message_DrawsOneCard_ShowingItsNameEntryAndDomain(Type focus, string card, string result) =>
        GeneratorAssert.RollsTo(focus, card, "", result);
}
