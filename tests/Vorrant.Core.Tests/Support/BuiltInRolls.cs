using Vorrant.Services;
using Vorrant.Generators;
using Vorrant.Rollers;

namespace Vorrant.Tests.Support;

/// <summary>
/// The eighteen built-in generators' rolls composed with no host, as the generators compose them: each with tables
/// of its own, every card table drawing from one deck, and a generator that adds another's result rolling that
/// one's tables. The deck is built, and so shuffled, from <see cref="Random"/> when this is made.
/// </summary>
public sealed class BuiltInRolls
{
    private readonly Dictionary<string, Func<string>> _rolls = [];

    public BuiltInRolls(IRandomSource random, Log? log = null)
    {
        Random = random;
        Deck = new Deck(random);
        TableRoller Die(IReadOnlyList<(int Weight, string Value)> entries) => Filled(new DieRoller(random, log), entries);
        TableRoller Cards(IReadOnlyList<(int Weight, string Value)> entries) => Filled(new CardTableRoller(Deck.Draw, log), entries);
        Func<string> Of(string title) => () => Roll(title);

        var complications = Die(MoveRolls.Complications);
        var alteredScene = Die(MoveRolls.AlteredScene);
        _rolls[GeneratorTitles.SetTheScene] = () =>
            MoveRolls.SetTheScene(complications, alteredScene, random, Of(GeneratorTitles.PacingMove), Of(GeneratorTitles.RandomEvent));
        var pacing = Die(MoveRolls.Pacing);
        _rolls[GeneratorTitles.PacingMove] = () => MoveRolls.PacingMove(pacing, Of(GeneratorTitles.RandomEvent));
        var failure = Die(MoveRolls.Failure);
        _rolls[GeneratorTitles.FailureMove] = () => MoveRolls.FailureMove(failure);

        var action = Cards(FocusRolls.Action);
        _rolls[GeneratorTitles.ActionFocus] = () => FocusRolls.Focus(action);
        var detail = Cards(FocusRolls.Detail);
        _rolls[GeneratorTitles.DetailFocus] = () => FocusRolls.Focus(detail);
        var topic = Cards(FocusRolls.Topic);
        _rolls[GeneratorTitles.TopicFocus] = () => FocusRolls.Focus(topic);
        _rolls[GeneratorTitles.RandomEvent] = () => FocusRolls.RandomEvent(Of(GeneratorTitles.ActionFocus), Of(GeneratorTitles.TopicFocus));

        var how = Die(OracleRolls.HowMuch);
        _rolls[GeneratorTitles.HowMuch] = () => OracleRolls.How(how);
        _rolls[GeneratorTitles.GenericGenerator] = () =>
            FocusRolls.Generic(Of(GeneratorTitles.ActionFocus), Of(GeneratorTitles.DetailFocus), Of(GeneratorTitles.HowMuch));

        var objective = Die(AdventureRolls.Objective);
        var adversaries = Die(AdventureRolls.Adversaries);
        var rewards = Die(AdventureRolls.Rewards);
        _rolls[GeneratorTitles.PlotHook] = () => AdventureRolls.PlotHook(objective, adversaries, rewards);
        var identity = Cards(AdventureRolls.Identity);
        var goal = Cards(AdventureRolls.Goal);
        var features = Die(AdventureRolls.Features);
        _rolls[GeneratorTitles.NPC] = () =>
            AdventureRolls.Npc(identity, goal, features, Of(GeneratorTitles.DetailFocus), Of(GeneratorTitles.HowMuch), Of(GeneratorTitles.TopicFocus));

        foreach (var (title, no, yes) in new[]
                 { (GeneratorTitles.YesNoUnlikely, 4, 2), (GeneratorTitles.YesNoEven, 3, 3), (GeneratorTitles.YesNoLikely, 2, 4) })
        {
            var answer = Die(OracleRolls.Answer(no, yes));
            var modifier = Die(OracleRolls.Modifier);
            _rolls[title] = () => OracleRolls.YesNo(answer, modifier);
        }

        var crawlerTables = new[] { Die(DungeonRolls.Location), Die(DungeonRolls.Encounter), Die(DungeonRolls.Objects), Die(DungeonRolls.Exits) };
        _rolls[GeneratorTitles.DungeonCrawler] = () => DungeonRolls.Crawler(crawlerTables[0], crawlerTables[1], crawlerTables[2], crawlerTables[3]);
        var entranceTables = new[] { Die(DungeonRolls.Location), Die(DungeonRolls.Encounter), Die(DungeonRolls.Objects) };
        _rolls[GeneratorTitles.DungeonEntrance] = () =>
            DungeonRolls.Entrance(entranceTables[0], entranceTables[1], entranceTables[2], Of(GeneratorTitles.DetailFocus), Of(GeneratorTitles.ActionFocus));

        var terrain = Die(HexRolls.Terrain);
        var contents = Die(HexRolls.Contents);
        var hexFeatures = Die(HexRolls.Features);
        _rolls[GeneratorTitles.HexTerrain] = () => HexRolls.HexTerrain(terrain, contents, hexFeatures, Of(GeneratorTitles.DungeonEntrance));
        var hexEvent = Die(HexRolls.Event);
        _rolls[GeneratorTitles.HexEvent] = () => HexRolls.HexEvent(hexEvent, Of(GeneratorTitles.RandomEvent));
    }

    /// <summary>The source every die and every shuffle draws from.</summary>
    public IRandomSource Random { get; }

    /// <summary>The one deck of the card tables.</summary>
    public Deck Deck { get; }

    /// <summary>The titles of the eighteen generators.</summary>
    public IEnumerable<string> Titles => _rolls.Keys;

    /// <summary>
    /// Rolls on <paramref name="cards"/> (blank-separated card names) drawn first, in order, and the dice of
    /// <paramref name="draws"/>; the shuffle's requests are forgotten, so the source's calls show only the rolls'.
    /// </summary>
    public static BuiltInRolls Scripted(string cards, DrawScript draws)
    {
        var random = new ScriptedRandom(DeckScript.ShuffleDraws(CardNames(cards))).Enqueue(draws.Values);
        var rolls = new BuiltInRolls(random);
        random.ClearCalls();
        return rolls;
    }

    /// <summary>The blank-separated card names as a list.</summary>
    public static string[] CardNames(string cards) => cards.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The result text of the generator titled <paramref name="title"/>.</summary>
    public string Roll(string title) => _rolls[title]();

    private static TableRoller Filled(TableRoller table, IReadOnlyList<(int Weight, string Value)> entries)
    {
        table.AddEntries(entries);
        return table;
    }
}
