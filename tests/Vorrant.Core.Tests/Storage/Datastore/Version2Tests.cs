/*
 * Upgrades a stored version-1 journal with StoreUpgrades.ToVersion2 and checks that each message
 * is split into parts without losing a character. UpgradedBlocks is the common route: it loads the
 * fixture into a new store, upgrades it and returns the cards by Id, while StoredImage supplies
 * the fixture's raw documents to compare with. The main rule is a round trip, in which
 * CardRenderer.Message must rebuild the stored message exactly from a card's parts. The export
 * test expects the same from a journal file that is read but left at version 1.
 */
using System.Text;
using LiteDB;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Datastore;

/// <summary>
/// The upgrade to version 2 on a real version-1 store that the app wrote: every generator's card in story and roll
/// mode, own-table and dice rolls, cards edited in the editor, player and mechanics cards with markup-like text, a
/// joker, and messages no rule reads (tags typed before typed text was escaped, a heading alone, no heading).
/// </summary>
public sealed class Version2Tests : IDisposable
{
    /// <summary>
    /// Holds Base64 text, which UpgradedBlocks decodes before loading. The tests read or copy this
    /// file and never write to it, since they all share it.
    /// </summary>
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Storage", "Datastore", "Fixtures", "version1.save");
    /// <summary>
    /// The clock reading during the upgrade. Cards are expected to take their times from their Ids,
    /// so this value should reach none of them.
    /// </summary>
    private static readonly DateTimeOffset UpgradeTime = new(2027, 1, 1, 9, 30, 15, 250, TimeSpan.Zero);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each entry gives the block kind, the message exactly as the fixture stores it, and the parts
    /// expected from it. A generated message is a heading, an optional italic question, a result,
    /// and an interpretation after an empty line. Typed parts come back unescaped, with break tags
    /// turned into newlines, while the result keeps its markup. An absent question or
    /// interpretation is null. A heading followed by its line break and nothing more has an empty
    /// result; without that break the whole message is kept.
    /// </summary>
    public static TheoryData<BlockKind, string, CardParts> ReadCards => new()
    {
        // story mode, edited in the editor: the typed words come back as typed, line break and tags as characters
        {
            BlockKind.GM,
            "<b><size=110%>Set the Scene</size></b><br><i>edited &lt;i>question&lt;/i> 0</i><br><u>Complication:</u> [5] All is not as it seems<br><u>Altered Scene:</u> [4] Normal<br><br>edited &amp; &lt;b>interpretation&lt;/b><br>line",
            CardParts.Generated("Set the Scene", "edited <i>question</i> 0", "<u>Complication:</u> [5] All is not as it seems<br><u>Altered Scene:</u> [4] Normal", "edited & <b>interpretation</b>\nline")
        },

        // a typed Markdown fence with a script in it, as a question, and typed entities, as an interpretation
        {
            BlockKind.Oracle,
            "<b><size=110%>Detail Focus</size></b><br><i>```<br>&lt;script>alert(1)&lt;/script><br>```</i><br>[JC] Unexpected (physical)<br><br>~~~ &amp;lt; &amp;amp; 1. # > - *x*",
            CardParts.Generated("Detail Focus", "```\n<script>alert(1)</script>\n```", "[JC] Unexpected (physical)", "~~~ &lt; &amp; 1. # > - *x*")
        },

        // a generator that asks nothing, with an interpretation after a result of several lines
        {
            BlockKind.GM,
            "<b><size=110%>Random Event</size></b><br>What happens: [4C] Communicate (physical)<br>Involving: [5C] History (physical)<br><br>&lt;b>not bold&lt;/b> &amp; &lt;script>x&lt;/script>",
            CardParts.Generated("Random Event", null, "What happens: [4C] Communicate (physical)<br>Involving: [5C] History (physical)", "<b>not bold</b> & <script>x</script>")
        },

        // roll mode, with a result of several lines and its own markup
        {
            BlockKind.Generator,
            "<b><size=110%>Plot Hook</size></b><br><u>Objective</u>: [1] Eliminate a threat<br><u>Adversaries</u>: [5] Enemy horde or force<br><u>Rewards</u>: [3] Knowledge and secrets",
            CardParts.Generated("Plot Hook", null, "<u>Objective</u>: [1] Eliminate a threat<br><u>Adversaries</u>: [5] Enemy horde or force<br><u>Rewards</u>: [3] Knowledge and secrets", null)
        },

        // the player's own words, markup-like text and all
        { BlockKind.Player, "&lt;b>not bold&lt;/b> &amp; &lt;script>x&lt;/script>", CardParts.Typed("<b>not bold</b> & <script>x</script>") },
        { BlockKind.Mechanics, "two<br>lines&lt;br>", CardParts.Typed("two\nlines<br>") },
        { BlockKind.Mechanics, "1d20+5: [6] + 5 = 11", CardParts.Typed("1d20+5: [6] + 5 = 11") },
        { BlockKind.Player, "   ", CardParts.Typed("   ") },

        // the joker's notice and a title no generator has
        {
            BlockKind.GM,
            "<b><size=110%>Joker Drawn</size></b><br>Red Joker was drawn!  Shuffle the deck and add a <b>Random Event</b>!",
            CardParts.Generated("Joker Drawn", null, "Red Joker was drawn!  Shuffle the deck and add a <b>Random Event</b>!", null)
        },
        {
            BlockKind.Generator,
            "<b><size=110%>Unknown Title</size></b><br>some result<br><br>and then",
            CardParts.Generated("Unknown Title", null, "some result", "and then")
        },
        { BlockKind.GM, "<b><size=110%>Failure Move</size></b><br>", CardParts.Generated("Failure Move", null, "", null) },

        // what no rule reads is kept whole as the result
        { BlockKind.Player, "I <b>hit</b> it &gt; twice", CardParts.Kept("I <b>hit</b> it &gt; twice") },
        {
            BlockKind.Oracle,
            "<b><size=110%>Yes/No (Even)</size></b><br><i>old <b>typed</b> tags</i><br>[5,1] Yes but... <br><br>old & <u>raw</u>",
            CardParts.Kept("<b><size=110%>Yes/No (Even)</size></b><br><i>old <b>typed</b> tags</i><br>[5,1] Yes but... <br><br>old & <u>raw</u>")
        },
        { BlockKind.GM, "<b><size=110%>Failure Move</size></b>", CardParts.Kept("<b><size=110%>Failure Move</size></b>") },
        { BlockKind.Generator, "<b><size=110%>Unclosed heading", CardParts.Kept("<b><size=110%>Unclosed heading") },
        { BlockKind.Oracle, "<i>stray</i> words <br><br> nobody wrote", CardParts.Kept("<i>stray</i> words <br><br> nobody wrote") },
        { BlockKind.GM, "", CardParts.Kept("") },
    };

    [Fact]
    public void Upgrade_KeepsEveryMessageByteForByte_AndGivesEveryCardItsIdentityTimesAndMachine()
    {
        var before = StoredImage.StoryBlocks(Fixture);

        var after = UpgradedBlocks();

        // The checks on all cards below would pass on an empty list, so a fixture that lost its
        // cards has to fail here.
        Assert.True(before.Count > 400, "the fixture holds every kind of card");
        // Compared pairwise in order, so a card that is lost, added, moved or changed in kind
        // fails as well as an altered message.
        Assert.Equal(before.Select(static d => (d["_id"].AsInt64, d["BlockType"].AsString, d["Message"].AsString)), after.Select(static b => (b.Id, b.BlockType!, b.Message!)));
        Assert.Equal(Encoding.UTF8.GetBytes(string.Concat(before.Select(static d => d["Message"].AsString))), Encoding.UTF8.GetBytes(string.Concat(after.Select(static b => b.Message))));
        Assert.All(after, static b => Assert.Matches("^[0-9a-f]{32}$", b.CardId));
        Assert.Equal(after.Count, after.Select(static b => b.CardId).Distinct().Count());
        // An Id counts milliseconds from the Unix epoch, and MadeAt is worked out from it: an Id
        // of 1000 gives the stamp for one second after the epoch. EditedAt must equal MadeAt and
        // Machine must be empty, so neither the clock nor the name of the upgrading machine gets
        // into a card.
        Assert.All(after, static b => Assert.Equal((CardStamps.Format(DateTimeOffset.UnixEpoch.AddMilliseconds(b.Id)), b.MadeAt, ""), (b.MadeAt, b.EditedAt, b.Machine)));
        // Stamps must sort as plain text in the same order as the Ids, which holds only while
        // their format keeps a fixed width.
        Assert.Equal(after.Select(static b => b.Id), after.OrderBy(static b => b.MadeAt, StringComparer.Ordinal).Select(static b => b.Id));

        // the parts write the message again, and no part is left unset
        Assert.All(after, static b => Assert.Equal(b.Message, CardRenderer.Message(b.Parts)));
        // Holds for the card with an empty message too: its parts are a kept empty string, which
        // differs from parts that were never set.
        Assert.All(after, static b => Assert.False(b.Parts.IsEmpty));
    }

    [Theory]
    [MemberData(nameof(ReadCards))]
    public void Upgrade_ReadsEachMessageIntoItsParts(BlockKind type, string message, CardParts expected)
    {
        // Single fails when the message is missing and also when two cards of one kind share it,
        // so each entry must match exactly one card in the fixture.
        var card = Assert.Single(UpgradedBlocks(), b => b.Message == message && b.ParsedBlockType == type);

        Assert.Equal(expected, card.Parts);
        // The source follows from the parts, with typed text tested before the title. A title is
        // taken as it stands in the heading, so even Unknown Title counts as a generator's; a
        // message with neither is NotKnown.
        Assert.Equal(
            expected.IsTyped ? CardSource.ByPlayer : expected.Title is { } title ? CardSource.FromGenerator(title) : CardSource.NotKnown,
            card.Source);
    }

    [Fact]
    public void Upgrade_PutsNoTypedWordIntoAGeneratorsResult_AndReadsEveryGeneratorInBothModes()
    {
        // Words found in the fixture's typed text. One of them inside a result would mean the
        // message was split in the wrong place. The search is by case-sensitive substring, so a
        // generator result that itself contained "two" would fail as well.
        string[] typed = ["Is the gate locked", "not bold", "script", "two", "```", "~~~", "edited", "plain words", "Salt"];
        var after = UpgradedBlocks();
        // Cards without a readable heading have no title and stay out, because a message kept
        // whole as the result may well contain typed words.
        var generated = after.Where(static b => b.Title is not null).ToList();

        Assert.All(generated, b => Assert.DoesNotContain(typed, t => b.Result!.Contains(t, StringComparison.Ordinal)));
        // Each title needs cards of both modes in the fixture, so adding one here means adding its
        // cards there.
        string[] titles =
        [
            "Set the Scene", "Pacing Move", "Failure Move", "Action Focus", "Detail Focus", "Topic Focus", "Random Event", "How Much",
            "Generic Generator", "Plot Hook", "NPC Generator", "Yes/No (Unlikely)", "Yes/No (Even)", "Yes/No (Likely)",
            "Dungeon Crawler", "Dungeon Entrance", "Hex Terrain", "Hex Event",
        ];
        foreach (var title in titles)
        {
            // each generator has cards with an interpretation (story mode) and cards with none (roll mode)
            Assert.True(generated.Any(b => b.Title == title && b.Interpretation is not null), title + " in story mode");
            // The question must be null as well, since a card that has a question but no
            // interpretation is no proof of roll mode.
            Assert.True(generated.Any(b => b.Title == title && b.Interpretation is null && b.Question is null), title + " in roll mode");
        }

        // a result that holds an empty line of its own is not taken for the start of an interpretation
        Assert.All(generated.Where(static b => b.Title == "Dungeon Entrance"), static b => Assert.EndsWith("<br><u>Exits</u>: 2 additional exits", b.Result, StringComparison.Ordinal));
    }

    [Fact]
    public void JournalOfVersion1_ExportedWithoutBeingOpened_StaysAsItWas_AndCarriesItsCardsParts()
    {
        var data = _folder.File("data");
        Directory.CreateDirectory(data);
        // The registry is given a folder and a bare file name, so the copy must lie in that folder
        // under that name.
        var save = Path.Combine(data, Vorrant.Journals.JournalNames.FirstFileName);
        File.Copy(Fixture, save);
        var before = File.ReadAllBytes(save);

        var exported = new Vorrant.Journals.JournalRegistry(data).Export(Vorrant.Journals.JournalNames.FirstFileName, _folder.File("out"));
        var cards = Vorrant.Journals.JournalExchange.Deserialize(File.ReadAllBytes(exported)).Blocks;

        // Exporting must not upgrade the journal on disk as a side effect, so the file is compared
        // byte for byte.
        Assert.Equal(before, File.ReadAllBytes(save));
        Assert.Equal(StoredImage.StoryBlocks(Fixture).Select(static d => d["Message"].AsString), cards.Select(static c => c.Text));
        Assert.All(cards, static c => Assert.Equal(c.Text, CardRenderer.Message(c.Card!.Parts)));
        // Identities are handed out by the upgrade of a store; cards exported from a file still at
        // version 1 carry none.
        Assert.All(cards, static c => Assert.Null(c.Card!.CardId));
        // The exported question holds the plain characters that were typed, not the escaped form
        // in the message text.
        Assert.Equal("edited <i>question</i> 0", cards[0].Card!.Parts.Question);
    }

    /// <summary>
    /// The second copy upgrades three days later under another machine name. Equal results show
    /// that CardId depends on the stored data and not on chance, clock or machine; otherwise two
    /// upgraded copies of one journal would disagree on which card is which.
    /// </summary>
    [Fact]
    public void Upgrade_OfOneFileByTwoCopies_GivesTheSameCards()
    {
        var here = UpgradedBlocks();
        var there = UpgradedBlocks(new CardStamps(new ManualTimeProvider(UpgradeTime.AddDays(3)), "other-machine"));

        Assert.Equal(
            here.Select(static b => (b.Id, b.CardId, b.MadeAt, b.EditedAt, b.Machine, b.Message)),
            there.Select(static b => (b.Id, b.CardId, b.MadeAt, b.EditedAt, b.Machine, b.Message)));
    }

    /// <summary>
    /// Upgrades a fresh copy on every call, so callers cannot affect each other. Without an
    /// argument the clock and machine name are fixed, which keeps runs repeatable.
    /// </summary>
    private List<StoryBlock> UpgradedBlocks(CardStamps? stamps = null)
    {
        var store = new DefaultStore { Stamps = stamps ?? new CardStamps(new ManualTimeProvider(UpgradeTime), "test-machine") };
        store.Open("");
        store.LoadBytes(Convert.FromBase64String(File.ReadAllText(Fixture)));
        // Shows that loading alone does not upgrade, so the changes seen afterwards come from
        // ToVersion2.
        Assert.Equal(1, Metadata.GetLatest(store).VersionNumber);

        Assert.True(StoreUpgrades.ToVersion2(store, store.Stamps));

        Assert.Equal((2, StoreUpgrades.Version2Description), (Metadata.GetLatest(store).VersionNumber, Metadata.GetLatest(store).VersionDescription));
        // Turned into a list before Close, so that nothing is read from a closed store. The order
        // by Id lets callers compare two results pairwise.
        var blocks = store.GetAll<StoryBlock>("").OrderBy(static b => b.Id).ToList();
        store.Close();
        return blocks;
    }
}
