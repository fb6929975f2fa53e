/*
 * Runs the chi-square odds check in both directions: the generators' own tables must pass it, and
 * two tables that roll against their stated weights must fail it. The failing cases show that a
 * pass means something. Other tests pin the tables' titles and weights and follow scripted cards
 * through a roll. The odds tests replace the host's random source with a seeded one before they
 * roll through Platform.Random.
 */
using Vorrant.Engine;
using Vorrant.Services;
using Vorrant.Generators;
using Vorrant.Rollers;
using Vorrant.Tables;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Tables;

/// <summary>The odds check over the generators' own tables, and the faults it catches in a table's roller.</summary>
public class BuiltInOddsCheckTests
{
    /// <summary>
    /// A fixed seed repeats the same draws in each run, so a verdict that rests on chance does not
    /// change from one run to the next.
    /// </summary>
    private const int Seed = 20260101;

    [Fact]
    public void Run_EveryBuiltInTable_RollsAsItStates()
    {
        using var scene = ConcreteGeneratorScene.Create("", DrawScript.Parse(""));
        // the deck was shuffled in build order at start; every later shuffle and die comes from the seeded source
        scene.Headless.Host.Random = new SystemRandomSource(Seed);
        var tables = BuiltInTables.From(scene.GeneratorObject);

        // Failures are gathered as text instead of asserted one at a time, so a single run names
        // each table that is off, with its figures.
        var failures = tables
            .Select(table => OddsCheck.Run(table, Platform.Random))
            .Where(check => !check.WithinChance)
            .Select(check => $"{check.Table.Name}: chi-square {check.Statistic:F2} over {check.DegreesOfFreedom} degrees, p = {check.PValue:G3}")
            .ToList();

        Assert.Empty(failures);
        // An empty failure list would also come from an empty table list; these two lines prove
        // that card tables and other tables were both checked.
        Assert.Contains(tables, t => t.IsCardTable);
        Assert.Contains(tables, t => !t.IsCardTable);
    }

    [Fact]
    public void From_AllGenerators_ListsEveryTableByTitleWithItsStatedWeights()
    {
        using var scene = ConcreteGeneratorScene.Create("", DrawScript.Parse(""));

        // ToDictionary throws on a repeated key, so this line also requires the table names to be
        // unique.
        var tables = BuiltInTables.From(scene.GeneratorObject).ToDictionary(t => t.Name);

        foreach (var title in new[] { "Action Focus", "Detail Focus", "Topic Focus", "Pacing Move", "Failure Move", "How Much" })
        {
            Assert.Contains(title, tables.Keys);
        }

        // Thirteen entries, one for each card rank.
        Assert.Equal(13, tables["Action Focus"].Entries.Count);
        Assert.True(tables["Action Focus"].IsCardTable);
        Assert.Equal(["No", "Yes"], tables["Yes/No (Likely): Answer"].Entries.Select(e => e.Text));
        // The weights add up to 6, so the middle modifier is stated at 4 in 6 and the outer two at
        // 1 in 6 each.
        Assert.Equal([1, 4, 1], tables["Yes/No (Likely): Modifier"].Entries.Select(e => e.Weight));
        Assert.Equal([2, 2, 1, 1], tables["Dungeon Crawler: Encounter"].Entries.Select(e => e.Weight));
        Assert.Contains("Set the Scene: Altered Scene", tables.Keys);
        Assert.Contains("NPC Generator: Identity", tables.Keys);
        Assert.All(tables.Values, t => Assert.Equal("Built-in", t.Origin));
    }

    [Fact]
    public void Roll_CardTable_MapsTheCardToItsRankEntry()
    {
        // The script holds two cards for two rolls: the direct roll below takes QH and the
        // catalog's roll takes 3C, so their order matters.
        using var scene = ConcreteGeneratorScene.Create("QH 3C", DrawScript.Parse(""));
        var table = BuiltInTables.From(scene.GeneratorObject).Single(t => t.Name == "Action Focus");
        var catalog = new TableCatalog(Path.Combine(scene.Headless.Folder, "tables"));
        catalog.SetBuiltIns([table]);

        var pick = table.Roll(Platform.Random);
        var roll = catalog.Roll("Action Focus", Platform.Random)!;

        // The direct pick keeps index, card and text apart, while the catalog's roll joins them,
        // with the card in brackets ahead of the entry's text.
        Assert.Equal((11, "QH", "Assist (social)"), (pick.Index, pick.Key, pick.Text));
        Assert.Equal(("Action Focus", "[3C] Oppose (physical)"), (roll.Title, roll.Text));
    }

    /// <summary>
    /// The tables are passed as factories so that each is built inside the test, once its scene
    /// exists, and not while the test data is being listed.
    /// </summary>
    public static TheoryData<string, Func<ITable>> MisweightedTables => new()
    {
        // states 1, 2, 3 but gives every entry the same share, as a roller that ignores the weights would
        { "weights ignored", () => new UniformIgnoringWeights() },
        // a die roller that answers face 1 twice as often as the others
        { "face 1 twice", () => new BuiltInTable("Biased", Biased()) },
    };

    [Theory]
    [MemberData(nameof(MisweightedTables))]
    public void Run_MisweightedTable_Fails(string fault, Func<ITable> make)
    {
        using var scene = new GeneratorScene();
        scene.Headless.Host.Random = new SystemRandomSource(Seed);

        var check = OddsCheck.Run(make(), Platform.Random);

        Assert.False(check.WithinChance, fault);
        // Checks the verdict against the figures behind it: a failed check must also have its
        // statistic above the critical value.
        Assert.True(check.Statistic > check.CriticalValue);
    }

    /// <summary>
    /// States six faces of weight 1, so 1 in 6 each, while the roller really gives face 1 at 2 in 7
    /// and the others at 1 in 7.
    /// </summary>
    private static DieRoller Biased()
    {
        var roller = new BiasedRoller();
        for (var i = 1; i <= 6; i++)
        {
            roller.AddEntry(1, "Face " + i);
        }

        return roller;
    }

    // rolls its own biased die from the host's source, so the source the base is handed is never drawn from
    private sealed class BiasedRoller() : DieRoller(new SystemRandomSource(Seed))
    {
        public override TableResult RollResult()
        {
            // The upper bound is exclusive, so this gives 0 to 6. Rolls 0 to 5 become faces 1 to 6
            // and roll 6 becomes face 1 again: 0 and 6 both give 1, while 3 gives only 4.
            var roll = Platform.Random.Range(0, 7);
            var face = roll == 6 ? 1 : roll + 1;
            return new TableResult(face.ToString(System.Globalization.CultureInfo.InvariantCulture), "Face " + face);
        }
    }

    /// <summary>
    /// States shares of 1/6, 2/6 and 3/6 but picks each entry a third of the time, so A comes up
    /// twice as often as stated and C too seldom.
    /// </summary>
    private sealed class UniformIgnoringWeights : ITable
    {
        public string Name => "Ignores weights";

        public string Origin => "test";

        public bool IsBuiltIn => false;

        public IReadOnlyList<TableEntry> Entries { get; } = [new("A", 1), new("B", 2), new("C", 3)];

        /// <summary>
        /// Must stay the sum of the entry weights, 1 + 2 + 3.
        /// </summary>
        public int TotalWeight => 6;

        public TablePick Roll(IRandomSource random)
        {
            var index = random.Range(0, 3);
            return new TablePick(index, null, Entries[index].Text);
        }
    }
}
