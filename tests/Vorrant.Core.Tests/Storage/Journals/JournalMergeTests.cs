/*
 * Checks that two diverged copies of a journal merge to the same result whichever side is "ours".
 * Cases are written as short text specs, which the helpers at the end turn into merge sides with
 * times relative to one fixed moment. Most case tables run twice: once on the sides in memory, and
 * once through two real stores that are read, merged both ways, written and read again. Further
 * tests cover links on cards, the count of cards taken and the journal's identity.
 */
using System.Globalization;
using Vorrant.Data;
using Vorrant.Journals;

namespace Vorrant.Tests.Journals;

public sealed class JournalMergeTests
{
    /// <summary>
    /// Serves both as the zero point of the times in the specs and as the moment passed to the
    /// merge. The tombstone window is therefore measured from here, and the cases at 89 and 91 days
    /// do not drift with the clock.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 12, 31, 12, 0, 0, TimeSpan.Zero);

    // A side: "name@t mode@t | card ; card | tomb ; tomb". A card is "id:made:edited:machine:text" ("-" for none, as
    // a store from before identities holds them); a tomb is "id@t". Times are minutes from now, or days with "d".
    public static TheoryData<string, string, string, string, string> Cases => new()
    {
        {
            "concurrent adds interleave by their making",
            "J@0 story@0 | a:-9:-9:desk:first ; c:-5:-5:desk:desk's | ",
            "J@0 story@0 | a:-9:-9:desk:first ; b:-7:-7:lap:lap's ; d:-3:-3:lap:lap's again | ",
            "first,lap's,desk's,lap's again", "J story"
        },
        {
            "edits on both sides: the later edit wins",
            "J@0 story@0 | c:-9:-2:desk:desk's edit | ",
            "J@0 story@0 | c:-9:-4:desk:lap's edit | ",
            "desk's edit", "J story"
        },
        {
            "edits at one time: the greater machine wins on both sides",
            "J@0 story@0 | c:-9:-2:desk:by desk | ",
            "J@0 story@0 | c:-9:-2:lap:by lap | ",
            "by lap", "J story"
        },
        {
            "delete against an earlier edit: the delete holds",
            "J@0 story@0 | a:-9:-9:desk:a | c@-1",
            "J@0 story@0 | a:-9:-9:desk:a ; c:-8:-3:desk:edited before the delete | ",
            "a", "J story"
        },
        {
            "delete against a later edit: the edit brings the card back",
            "J@0 story@0 | a:-9:-9:desk:a | c@-5",
            "J@0 story@0 | a:-9:-9:desk:a ; c:-8:-3:lap:edited after the delete | ",
            "a,edited after the delete", "J story"
        },
        {
            "delete against an add: the deleted card stays gone, the added one comes",
            "J@0 story@0 | a:-9:-9:desk:a | x@-4",
            "J@0 story@0 | a:-9:-9:desk:a ; x:-8:-8:desk:x ; y:-2:-2:lap:y | ",
            "a,y", "J story"
        },
        {
            "reordered: each side's order gives way to the making time",
            "J@0 story@0 | b:-5:-5:desk:b ; a:-9:-9:desk:a | ",
            "J@0 story@0 | a:-9:-9:desk:a ; b:-5:-5:desk:b | ",
            "a,b", "J story"
        },
        {
            "cards made at one time stand by identity",
            "J@0 story@0 | f:-5:-5:desk:f | ",
            "J@0 story@0 | e:-5:-5:lap:e | ",
            "e,f", "J story"
        },
        {
            "a tombstone older than the window is forgotten and the card comes back",
            "J@0 story@0 | a:-9:-9:desk:a | x@-91d",
            "J@0 story@0 | a:-9:-9:desk:a ; x:-100d:-100d:desk:x | ",
            "x,a", "J story"
        },
        {
            "a tombstone inside the window holds",
            "J@0 story@0 | a:-9:-9:desk:a | x@-89d",
            "J@0 story@0 | a:-9:-9:desk:a ; x:-100d:-100d:desk:x | ",
            "a", "J story"
        },
        {
            "name and mode each come from the later change",
            "Lost@-3 roll@-1 | a:-9:-9:desk:a | ",
            "Found@-2 story@-6 | a:-9:-9:desk:a | ",
            "a", "Found roll"
        },
        {
            "a name with no time loses to one with a time",
            "Old@- story@- | a:-9:-9:desk:a | ",
            "New@-50d story@- | a:-9:-9:desk:a | ",
            "a", "New story"
        },
        {
            "one side from before identities: its cards are the other's by text, its new one follows its neighbour",
            "J@- story@- | -:-:-:-:x ; -:-:-:-:y ; -:-:-:-:z | ",
            "J@- story@- | x:-9:-9:desk:x ; y:-8:-8:desk:y ; w:-7:-7:lap:w | ",
            "x,y,z,w", "J story"
        },
        {
            "one side from before identities holding a card twice: each is one card",
            "J@- story@- | -:-:-:-:again ; -:-:-:-:again | ",
            "J@- story@- | p:-9:-9:desk:again | ",
            "again,again", "J story"
        },
        {
            "both sides from before identities: the same cards once, the new ones after",
            "J@- story@- | -:-:-:-:x ; -:-:-:-:y | ",
            "J@- story@- | -:-:-:-:x ; -:-:-:-:y ; -:-:-:-:q | ",
            "x,y,q", "J story"
        },
    };

    /// <summary>
    /// Take "delete against an earlier edit": ours has the tombstone c@-1, theirs has c edited at
    /// -3. The delete is later, so just "a" remains. With the tombstone at -5 the edit is the later
    /// one and c returns.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Merge_EitherWayRound_ReachesTheSameJournal(string name, string ours, string theirs, string expectedCards, string expectedHeader)
    {
        var a = Parse(ours);
        var b = Parse(theirs);

        var fromA = JournalMerge.Merge(a, b, Now).Merged;
        var fromB = JournalMerge.Merge(b, a, Now).Merged;

        // Compares the two results with each other first; the expected texts below are then
        // checked on one of them.
        Assert.True(JournalMerge.SameAs(fromA, fromB), name);
        Assert.Equal(expectedCards, string.Join(",", fromA.Cards.Select(static c => c.Text)));
        Assert.Equal(expectedHeader, fromA.Name + " " + (fromA.StoryMode ? "story" : "roll"));
        // Cards that came in without an identity must have one after the merge, and no two may
        // share it. In the case with "again" twice, the text alone could not tell the cards apart.
        Assert.Equal(fromA.Cards.Count, fromA.Cards.Select(static c => c.Card!.CardId).Distinct().Count());
    }

    // the same cases through two real journal stores: each side's store takes the merge and reads back as the other's
    [Theory]
    [MemberData(nameof(Cases))]
    public void Merge_ThroughTwoStores_LeavesBothHoldingOneJournal(string name, string ours, string theirs, string expectedCards, string expectedHeader)
    {
        // The header is checked by the in-memory test; the parameter is here because both theories
        // take the same rows.
        _ = expectedHeader;
        var desk = StoreOf(Parse(ours));
        var lap = StoreOf(Parse(theirs));
        try
        {
            // Read is told whether the spec's cards had identities, so that a side from before
            // identities is merged as one. Both sides are read before either store is written;
            // otherwise the second merge would start from a store that already holds the result.
            var deskSide = JournalMergeStore.Read(desk, "J", HasIdentities(ours));
            var lapSide = JournalMergeStore.Read(lap, "J", HasIdentities(theirs));
            JournalMergeStore.Write(desk, JournalMerge.Merge(deskSide, lapSide, Now).Merged);
            JournalMergeStore.Write(lap, JournalMerge.Merge(lapSide, deskSide, Now).Merged);

            // Read without the flag this time, as both stores have now taken a merged journal
            // whose cards have identities.
            var deskAfter = JournalMergeStore.Read(desk, "J");
            var lapAfter = JournalMergeStore.Read(lap, "J");
            Assert.True(JournalMerge.SameAs(deskAfter, lapAfter), name);
            Assert.Equal(expectedCards, string.Join(",", deskAfter.Cards.Select(static c => c.Text)));

            // merging once more changes nothing on either side: the machines have agreed
            Assert.True(JournalMerge.Merge(deskAfter, lapAfter, Now).Same(deskAfter), name);
        }
        finally
        {
            desk.Close();
            lap.Close();
        }
    }

    // A side's lists and notes: "item ; item | notes@t". An item is "id:made:edited:machine:name" with ":c" when it
    // is closed and ":x" when it was deleted; times as above. The expected items are the living ones, "(closed)" after
    // a closed one. Both sides hold the same single card.
    public static TheoryData<string, string, string, string, string> ListCases => new()
    {
        {
            "items added on both sides are all kept, in the order they were made",
            "t1:-9:-9:desk:Raid ; p1:-4:-4:desk:Harbour | @-",
            "t1:-9:-9:desk:Raid ; c1:-6:-6:lap:Mara | @-",
            "Raid,Mara,Harbour", ""
        },
        {
            "renamed on one side, closed later on the other: the later edit wins whole",
            "t:-9:-3:desk:Raid on the mill | @-",
            "t:-9:-2:desk:Raid:c | @-",
            "Raid(closed)", ""
        },
        {
            "closed on one side, renamed later on the other: the rename wins, still open",
            "t:-9:-4:desk:Raid:c | @-",
            "t:-9:-1:desk:Raid on the mill | @-",
            "Raid on the mill", ""
        },
        {
            "deleted against an older edit: the item stays deleted",
            "t:-9:-2:desk:Raid:x ; k:-8:-8:desk:Kept | @-",
            "t:-9:-4:desk:Raid edited ; k:-8:-8:desk:Kept | @-",
            "Kept", ""
        },
        {
            "deleted against a later edit: the edit brings the item back",
            "t:-9:-5:desk:Raid:x | @-",
            "t:-9:-3:desk:Raid again | @-",
            "Raid again", ""
        },
        {
            "edits at one time: the same version wins on both sides",
            "t:-9:-2:desk:Alpha | @-",
            "t:-9:-2:desk:Beta | @-",
            "Beta", ""
        },
    };

    /// <summary>
    /// The rules are those of the cards: the later edit wins whole, with its name and closed flag
    /// together, so a rename at -1 undoes a close at -4. A delete is an edit too, and gives way to
    /// a later one.
    /// </summary>
    [Theory]
    [MemberData(nameof(ListCases))]
    public void Merge_ListsAndNotesEitherWayRound_ReachTheSameJournal(string name, string ours, string theirs, string expectedItems, string expectedNotes)
    {
        var a = WithLists(ours);
        var b = WithLists(theirs);

        var fromA = JournalMerge.Merge(a, b, Now).Merged;
        var fromB = JournalMerge.Merge(b, a, Now).Merged;

        Assert.True(JournalMerge.SameAs(fromA, fromB), name);
        Assert.Equal(expectedItems, Living(fromA));
        // Both sides of these rows have empty notes with no time, so this checks that merging
        // lists leaves the notes empty. Notes with text have their own cases.
        Assert.Equal(expectedNotes, fromA.Notes);
    }

    // through two real stores, as the merge of two machines' files writes them
    [Theory]
    [MemberData(nameof(ListCases))]
    public void Merge_ListsAndNotesThroughTwoStores_LeaveBothHoldingOneJournal(string name, string ours, string theirs, string expectedItems, string expectedNotes)
    {
        var desk = StoreOf(WithLists(ours));
        var lap = StoreOf(WithLists(theirs));
        try
        {
            var deskSide = JournalMergeStore.Read(desk, "J");
            var lapSide = JournalMergeStore.Read(lap, "J");
            JournalMergeStore.Write(desk, JournalMerge.Merge(deskSide, lapSide, Now).Merged);
            JournalMergeStore.Write(lap, JournalMerge.Merge(lapSide, deskSide, Now).Merged);

            var deskAfter = JournalMergeStore.Read(desk, "J");
            var lapAfter = JournalMergeStore.Read(lap, "J");
            Assert.True(JournalMerge.SameAs(deskAfter, lapAfter), name);
            Assert.Equal(expectedItems, Living(deskAfter));
            // Read through the classes for notes and lists, not through the merge's own reader, so
            // a mistake shared by the merge's Read and Write would still show.
            Assert.Equal(expectedNotes, new Vorrant.Lists.StoryNotes(() => desk).Text);
            // StoryLists hands out one kind at a time, so the kinds are joined and then sorted by
            // making time to match the expected order. In the first case Raid (-9), Mara (-6) and
            // Harbour (-4) come from three different lists. The stamps are strings and are
            // compared ordinally.
            Assert.Equal(expectedItems, string.Join(",", Enum.GetValues<Vorrant.Lists.ListItem.Kind>()
                .SelectMany(k => new Vorrant.Lists.StoryLists(lap).Items(k)).OrderBy(static i => i.MadeAt, StringComparer.Ordinal)
                .Select(static i => i.Name + (i.Closed ? "(closed)" : ""))));
            Assert.True(JournalMerge.Merge(deskAfter, lapAfter, Now).Same(deskAfter), name);
        }
        finally
        {
            desk.Close();
            lap.Close();
        }
    }

    // "base" is the notes both last agreed on ("-" for none); a side is "text@t@machine", "/" a line break
    public static TheoryData<string, string, string, string, string> NotesCases => new()
    {
        { "changed on one side only: the change comes", "kept", "kept@-9@desk", "changed on the lap@-2@lap", "changed on the lap" },
        { "the later side kept the base: the earlier change still comes", "kept", "changed on the desk@-9@desk", "kept@-2@lap", "changed on the desk" },
        { "different lines changed on each side: both changes come", "hp 12/rope/salt", "hp 10/rope/salt@-1@desk", "hp 12/rope/salt, 3 silver@-3@lap", "hp 10/rope/salt, 3 silver" },
        {
            "the same line changed on both sides: the later first, the other's after its marker",
            "hp 12/rope", "hp 10/rope@-1@desk", "hp 9/rope@-3@lap", "hp 10/— from lap —/hp 9/— end of lap —/rope"
        },
        { "no base: what only one side holds is kept, what both hold once", "-", "Isolde/ferry@-1@desk", "Isolde/brother@-3@lap", "Isolde/ferry/— from lap —/brother/— end of lap —" },
        { "no base and no time: the text with a time comes first", "-", "old@-@desk", "new@-50d@lap", "new/— from desk —/old/— end of desk —" },
        { "written at one time: the greater machine comes first on both sides", "-", "apple@-2@desk", "pear@-2@lap", "pear/— from desk —/apple/— end of desk —" },
    };

    /// <summary>
    /// The base decides what counts as a change. From hp 12/rope/salt, desk changed the first line
    /// and lap the third, so both changes fit. When both changed the first line, the later text
    /// stands first and the other follows between markers naming its machine, while the untouched
    /// "rope" appears once.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotesCases))]
    public void Merge_NotesEitherWayRound_KeepEveryLineEitherSideWrote(string name, string common, string ours, string theirs, string expected)
    {
        var a = WithNotes(ours);
        var b = WithNotes(theirs);
        // Null means that no agreed text is known, which is not the same as an agreed text that
        // was empty.
        var notesBase = common == "-" ? null : common.Replace('/', '\n');

        var fromA = JournalMerge.Merge(a, b, Now, notesBase);
        var fromB = JournalMerge.Merge(b, a, Now, notesBase);

        Assert.True(JournalMerge.SameAs(fromA.Merged, fromB.Merged), name);
        Assert.Equal(expected, fromA.Merged.Notes.Replace('\n', '/'));
        // NotesKeptFrom is set just when a marked passage was put in, that is, when the two texts
        // could not be joined line by line.
        Assert.Equal(expected.Contains("— from", StringComparison.Ordinal), fromA.NotesKeptFrom is not null);
        // NotesTaken is seen from the first side: true if its text changes. In the second case
        // ours already equals the result, so it is false there although theirs differs.
        Assert.Equal(fromA.Merged.Notes != a.Notes, fromA.NotesTaken);
    }

    // through two real stores, each keeping the machine that changed its notes, as two machines' files do
    [Theory]
    [MemberData(nameof(NotesCases))]
    public void Merge_NotesThroughTwoStores_LeaveBothHoldingOneText(string name, string common, string ours, string theirs, string expected)
    {
        var desk = StoreOf(WithNotes(ours));
        var lap = StoreOf(WithNotes(theirs));
        var notesBase = common == "-" ? null : common.Replace('/', '\n');
        try
        {
            // The machine of each side's notes has to survive the store, because the markers name
            // it and it settles a tie in time.
            var deskSide = JournalMergeStore.Read(desk, "J");
            var lapSide = JournalMergeStore.Read(lap, "J");
            JournalMergeStore.Write(desk, JournalMerge.Merge(deskSide, lapSide, Now, notesBase).Merged);
            JournalMergeStore.Write(lap, JournalMerge.Merge(lapSide, deskSide, Now, notesBase).Merged);

            var deskAfter = JournalMergeStore.Read(desk, "J");
            var lapAfter = JournalMergeStore.Read(lap, "J");
            Assert.True(JournalMerge.SameAs(deskAfter, lapAfter), name);
            Assert.Equal(expected, new Vorrant.Lists.StoryNotes(() => lap).Text.Replace('\n', '/'));

            // merged once, the two agree: the next merge, against the text they agreed on, changes nothing
            var again = JournalMerge.Merge(deskAfter, lapAfter, Now, deskAfter.Notes);
            Assert.True(again.Same(deskAfter), name);
            // Besides the content being the same, the merge must also report nothing as changed.
            Assert.False(again.Count.Any, name);
        }
        finally
        {
            desk.Close();
            lap.Close();
        }
    }

    // a link picked in the editor is a field of the card: it travels with the card's later edit, by the card's identity
    [Fact]
    public void Merge_ALinkPickedOnOneMachine_ReachesBothStores_AndAnUnlinkLaterWins()
    {
        // Neither side is given a list item with this id; what is tested is the link on the card.
        const string isolde = "0123456789abcdef0123456789abcdef";
        var plain = Parse("J@0 story@0 | c:-9:-9:desk:We meet at the ford. | ");
        // Both versions stem from the same card. The link is stamped at -4, later than the plain
        // card's edit at -9, so it wins.
        var linked = Edited(plain, "-4", ItemLinks.Of([isolde]));
        var desk = StoreOf(plain);
        var lap = StoreOf(linked);
        try
        {
            var deskSide = JournalMergeStore.Read(desk, "J");
            var lapSide = JournalMergeStore.Read(lap, "J");
            JournalMergeStore.Write(desk, JournalMerge.Merge(deskSide, lapSide, Now).Merged);
            JournalMergeStore.Write(lap, JournalMerge.Merge(lapSide, deskSide, Now).Merged);

            Assert.Equal([isolde], desk.GetAll<StoryBlock>("").Single().Links);
            Assert.True(JournalMerge.SameAs(JournalMergeStore.Read(desk, "J"), JournalMergeStore.Read(lap, "J")));
            // Merges the sides as they were read before the writes, seen from desk: one card came
            // from the other machine.
            Assert.Equal(1, JournalMerge.Merge(deskSide, lapSide, Now).CardsTaken);
        }
        finally
        {
            desk.Close();
            lap.Close();
        }

        // Built from the plain card but stamped at -1, later than the link at -4. The empty set of
        // links must win as a real change; if it were taken as "nothing known", a link could never
        // be removed.
        var unlinked = Edited(plain, "-1", ItemLinks.Empty);
        Assert.Empty(JournalMerge.Merge(linked, unlinked, Now).Merged.Cards.Single().Card!.Parts.Links);
        Assert.Empty(JournalMerge.Merge(unlinked, linked, Now).Merged.Cards.Single().Card!.Parts.Links);
    }

    /// <summary>
    /// Gives a copy of a one-card side with a new edit time and new links; identity, making time,
    /// machine and text stay. Single throws if the side has more or fewer cards, and the side
    /// passed in is left unchanged.
    /// </summary>
    private static JournalMerge.Side Edited(JournalMerge.Side side, string at, ItemLinks links)
    {
        var card = side.Cards.Single();
        var data = card.Card! with { EditedAt = Time(at), Parts = card.Card.Parts with { Links = links } };
        return side with { Cards = [card with { Card = data }] };
    }

    /// <summary>
    /// Reads "text@t@machine", so the text itself may not contain "@". The one card is the same for
    /// each side, which leaves the notes as the difference to merge.
    /// </summary>
    private static JournalMerge.Side WithNotes(string spec)
    {
        var f = spec.Split('@');
        return Parse("J@0 story@0 | a:-9:-9:desk:a | ") with { Notes = f[0].Replace('/', '\n'), NotesAt = Time(f[1]), NotesMachine = f[2] };
    }

    /// <summary>
    /// Leaves out deleted items, which a side still carries with a flag, and keeps the side's own
    /// order so that the merge's ordering is tested as well.
    /// </summary>
    private static string Living(JournalMerge.Side side) =>
        string.Join(",", side.Items.Where(static i => !i.Deleted).Select(static i => i.Name + (i.Closed ? "(closed)" : "")));

    private static JournalMerge.Side WithLists(string spec)
    {
        var parts = spec.Split('|');
        var items = Items(parts[0]).Select(static item =>
        {
            var f = item.Split(':');
            // The first letter of the id picks the list: "c1" is a character, "p1" a place,
            // anything else, such as "t1" or "k", a thread.
            var list = f[0].StartsWith('c') ? Vorrant.Lists.ListItem.Kind.Characters
                : f[0].StartsWith('p') ? Vorrant.Lists.ListItem.Kind.Places : Vorrant.Lists.ListItem.Kind.Threads;
            // The sixth field is optional: "t:-9:-2:desk:Raid:c" is closed, and without the field
            // the item is open and not deleted. A colon inside a name would be read as the start
            // of this field.
            var flags = f.Length > 5 ? f[5] : "";
            // An item needs both times. A "-" would give null here, which the "!" hides from the
            // compiler.
            return new Vorrant.Lists.ListItemState(f[0], list, f[4], "", flags.Contains('c'), flags.Contains('x'), Time(f[1])!, Time(f[2])!, f[3], []);
        }).ToList();
        // Trimmed first, or the space after "|" would become the text of the notes. "@-" gives
        // empty notes with no time.
        var (notes, notesAt) = Stamped(parts[1].Trim());
        return Parse("J@0 story@0 | a:-9:-9:desk:a | ") with { Items = items, Notes = notes, NotesAt = notesAt };
    }

    /// <summary>
    /// Counts what changes for the first side: two cards added, one edited, one removed by a
    /// tombstone. In the last row b is merely absent on the other side; without a tombstone that is
    /// no delete, so b stays and the count is 0.
    /// </summary>
    [Theory]
    [InlineData("J@0 story@0 | a:-9:-9:desk:a | ", "J@0 story@0 | a:-9:-9:desk:a ; b:-5:-5:lap:b ; c:-4:-4:lap:c | ", 2)]
    [InlineData("J@0 story@0 | a:-9:-9:desk:a | ", "J@0 story@0 | a:-9:-2:lap:edited | ", 1)]
    [InlineData("J@0 story@0 | a:-9:-9:desk:a ; b:-5:-5:desk:b | ", "J@0 story@0 | a:-9:-9:desk:a | b@-1", 1)]
    [InlineData("J@0 story@0 | a:-9:-9:desk:a ; b:-5:-5:desk:b | ", "J@0 story@0 | a:-9:-9:desk:a | ", 0)]
    public void Merge_CountsTheCardsTheOtherSideAddedChangedOrRemoved(string ours, string theirs, int expected)
    {
        Assert.Equal(expected, JournalMerge.Merge(Parse(ours), Parse(theirs), Now).CardsTaken);
    }

    // the identities two sides hold (each machine may have given one to a file that had none), and the one both keep
    public static TheoryData<string?, string?, string?> IdentityCases => new()
    {
        { "aa000000000000000000000000000000", "bb000000000000000000000000000000", "aa000000000000000000000000000000" },
        { "bb000000000000000000000000000000", null, "bb000000000000000000000000000000" },
        { "aa000000000000000000000000000000", "aa000000000000000000000000000000", "aa000000000000000000000000000000" },
        { null, null, null },
    };

    /// <summary>
    /// Of two different ids the lower one is kept, and an id wins over none. A choice such as "keep
    /// ours" would leave the two machines with different identities.
    /// </summary>
    [Theory]
    [MemberData(nameof(IdentityCases))]
    public void Merge_KeepsOneIdentity_TheSameEitherWayRound(string? ours, string? theirs, string? expected)
    {
        const string Side = "J@0 story@0 | a:-9:-9:desk:a | ";
        var a = Parse(Side) with { Identity = ours is null ? null : new JournalIdentity(ours, "desk", null) };
        var b = Parse(Side) with { Identity = theirs is null ? null : new JournalIdentity(theirs, "lap", null) };

        var fromA = JournalMerge.Merge(a, b, Now).Merged;
        var fromB = JournalMerge.Merge(b, a, Now).Merged;

        Assert.Equal(expected, fromA.Identity?.Id);
        // Compares the identity objects, not just their ids. In the third row both sides have the
        // same id but name different machines, so the choice between them may not depend on the
        // order of the arguments either.
        Assert.Equal(fromA.Identity, fromB.Identity);
        // A changed identity is not counted as a changed card.
        Assert.Equal(0, JournalMerge.Merge(a, b, Now).CardsTaken);
    }

    /// <summary>
    /// One card written without any fields marks the whole side as coming from before identities.
    /// </summary>
    private static bool HasIdentities(string side) => !side.Contains("-:-:-:-:", StringComparison.Ordinal);

    /// <summary>
    /// Creates a store and fills it through the merge's own Write. The caller must close it.
    /// </summary>
    private static DefaultStore StoreOf(JournalMerge.Side side)
    {
        var store = JournalFile.Create(side.Name);
        JournalMergeStore.Write(store, side);
        return store;
    }

    /// <summary>
    /// A spec needs both "|" signs even when it has no tombstones, since the third part is read
    /// regardless. The header is split at a space, so a journal name here must be one word. Lists
    /// and notes are not set; WithLists and WithNotes add them to the result.
    /// </summary>
    private static JournalMerge.Side Parse(string spec)
    {
        var parts = spec.Split('|');
        var header = parts[0].Trim().Split(' ');
        var (name, namedAt) = Stamped(header[0]);
        var (mode, modeAt) = Stamped(header[1]);
        var cards = Items(parts[1]).Select(static item =>
        {
            // Split into at most five fields, so a card's text may contain colons.
            var f = item.Split(':', 5);
            var parts = CardParts.Typed(f[4]);
            // A card from before identities still gets a CardData, with null for its identity,
            // times and machine.
            var data = new CardData(Maybe(f[0]), Time(f[1]), Time(f[2]), Maybe(f[3]), CardSource.ByPlayer, parts);
            // The text is rendered from the parts, so the two agree as they would in a stored
            // card.
            return new JournalBlock(BlockKind.Player, Vorrant.Story.CardRenderer.Message(parts), data);
        }).ToList();
        var tombs = Items(parts[2]).Select(static item =>
        {
            var (id, at) = Stamped(item);
            // A tombstone must have a time, as the window and the comparison with edits depend on
            // it.
            return new JournalMerge.Tombstone(id, at!);
        }).ToList();
        return new JournalMerge.Side(name, namedAt, mode == "story", modeAt, cards, tombs);
    }

    /// <summary>
    /// Drops empty entries, so a blank part between the bars gives no items at all.
    /// </summary>
    private static IEnumerable<string> Items(string list) => list.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// "J@0" gives "J" and the stamp of Now; "Old@-" gives "Old" and null. A token without "@"
    /// throws, which shows up a mistyped spec.
    /// </summary>
    private static (string Value, string? At) Stamped(string token)
    {
        var at = token.IndexOf('@', StringComparison.Ordinal);
        return (token[..at], Time(token[(at + 1)..]));
    }

    private static string? Maybe(string token) => token == "-" ? null : token;

    /// <summary>
    /// "-9" is nine minutes before Now, so 11:51, and "-91d" is 91 days before it. The lone "-" has
    /// to be caught first, because it is no number and int.Parse would throw.
    /// </summary>
    private static string? Time(string token)
    {
        if (token == "-")
        {
            return null;
        }

        var days = token.EndsWith('d');
        var amount = int.Parse(days ? token[..^1] : token, CultureInfo.InvariantCulture);
        // Uses the program's own formatter, so the specs do not depend on how a stamp is written.
        return CardStamps.Format(days ? Now.AddDays(amount) : Now.AddMinutes(amount));
    }
}
