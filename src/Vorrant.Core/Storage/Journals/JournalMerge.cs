using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Vorrant.Data;

namespace Vorrant.Journals;

/// <summary>
/// The rule by which two versions of one journal, written on two machines, become one. It is a pure function of
/// the two versions and the time: both machines, each merging the other's version into its own, reach the same
/// journal, whichever is called ours.
/// <list type="bullet">
/// <item>Cards are the union by identity. Of two versions of one card the later edit wins; equal times go to the
/// greater machine name, then to the greater text, so the choice is the same on both sides.</item>
/// <item>A deleted card is remembered by a tombstone (identity and time) for <see cref="TombstoneDays"/> days. A
/// tombstone beats a card last edited before it or at the same time; a card edited later comes back and its
/// tombstone goes.</item>
/// <item>Cards stand in the order they were made, then by identity.</item>
/// <item>The name and the story mode each come from the side that changed it last (the greater value on a tie).</item>
/// <item>List items are the union by identity, and of two versions of one item the later edit wins with the cards'
/// tie rule. A delete is an edit that leaves the item as a tombstone, so it holds against an older edit and gives way
/// to a later one. Items stand in the order they were made, then by identity.</item>
/// <item>The notes are merged line by line against the notes both sides last agreed on (<see cref="Lists.NotesMerge"/>):
/// where both changed the same lines, both versions stay.</item>
/// <item>The journal's identity is the one both sides hold; of two (each machine gave one to a file that had none)
/// the lesser, and a side without one takes the other's.</item>
/// <item>A version from before cards had identities holds cards with none: each is taken as the card of the other
/// side with the same type and text (the n-th such card as the n-th), and one the other side lacks is given an
/// identity that follows from its text, so two such versions agree on it too. Such a card is taken as made a
/// millisecond after the card before it on its side, so it keeps its place.</item>
/// </list>
/// </summary>
public static class JournalMerge
{
    /// <summary>How long a tombstone is kept: long enough for a delete to reach every machine.</summary>
    public const int TombstoneDays = 90;

    /// <summary>One version of a journal, as the merge reads it.</summary>
    /// <param name="Name">The journal's name.</param>
    /// <param name="NamedAt">When the name was last set; null when no time is known (it then loses to any time).</param>
    /// <param name="StoryMode">The story mode.</param>
    /// <param name="ModeSetAt">When the mode was last changed; null when no time is known.</param>
    /// <param name="Cards">The cards in chain order.</param>
    /// <param name="Tombstones">The deleted cards remembered.</param>
    public sealed record Side(string Name, string? NamedAt, bool StoryMode, string? ModeSetAt, IReadOnlyList<JournalBlock> Cards, IReadOnlyList<Tombstone> Tombstones)
    {
        /// <summary>The list items, deleted ones included, in the order they were made.</summary>
        public IReadOnlyList<Lists.ListItemState> Items { get; init; } = [];

        /// <summary>The notes.</summary>
        public string Notes { get; init; } = "";

        /// <summary>When the notes were last changed; null when no time is known.</summary>
        public string? NotesAt { get; init; }

        /// <summary>The machine that last changed the notes; null when not known.</summary>
        public string? NotesMachine { get; init; }

        /// <summary>The journal's stored identity; null when it has none yet.</summary>
        public JournalIdentity? Identity { get; init; }
    }

    /// <summary>A deleted card: its identity and when it was deleted, both in the stored forms.</summary>
    public sealed record Tombstone(string CardId, string DeletedAt);

    /// <summary>The merged journal and how many of its cards came from, or were changed or removed by, the other side.</summary>
    public sealed record Result(Side Merged, int CardsTaken)
    {
        /// <summary>How many list items came from, or were changed or removed by, the other side.</summary>
        public int ItemsTaken { get; init; }

        /// <summary>Whether the notes changed by the merge.</summary>
        public bool NotesTaken { get; init; }

        /// <summary>Where both sides changed the same lines of the notes, the machine whose lines follow the marker; null otherwise.</summary>
        public string? NotesKeptFrom { get; init; }

        /// <summary>What of the other side came in: the counts a notice tells.</summary>
        public MergeCount Count => new(CardsTaken, ItemsTaken, NotesTaken ? 1 : 0, NotesKeptFrom);

        /// <summary>Whether the merged journal is exactly <paramref name="side"/>: nothing of it needs writing.</summary>
        public bool Same(Side side) => SameAs(Merged, side);
    }

    /// <summary>
    /// The journal both <paramref name="ours"/> and <paramref name="theirs"/> become, at the time <paramref name="now"/>;
    /// <paramref name="notesBase"/> is the notes both last agreed on, null when not known.
    /// </summary>
    public static Result Merge(Side ours, Side theirs, DateTimeOffset now, string? notesBase = null)
    {
        ArgumentNullException.ThrowIfNull(ours);
        ArgumentNullException.ThrowIfNull(theirs);
        var horizon = CardStamps.Format(now.AddDays(-TombstoneDays));
        var ourCards = Identify(ours.Cards, theirs.Cards);
        var theirCards = Identify(theirs.Cards, ours.Cards);

        var tombs = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var tomb in ours.Tombstones.Concat(theirs.Tombstones))
        {
            if (string.CompareOrdinal(tomb.DeletedAt, horizon) < 0)
            {
                continue;
            }

            if (!tombs.TryGetValue(tomb.CardId, out var known) || string.CompareOrdinal(tomb.DeletedAt, known) > 0)
            {
                tombs[tomb.CardId] = tomb.DeletedAt;
            }
        }

        var cards = new Dictionary<string, Placed>(StringComparer.Ordinal);
        foreach (var card in ourCards.Concat(theirCards))
        {
            cards[card.Id] = cards.TryGetValue(card.Id, out var other) ? Later(other, card) : card;
        }

        var kept = new List<Placed>();
        foreach (var card in cards.Values)
        {
            if (tombs.TryGetValue(card.Id, out var deletedAt))
            {
                if (string.CompareOrdinal(card.Block.Card?.EditedAt ?? "", deletedAt) <= 0)
                {
                    continue;
                }

                tombs.Remove(card.Id);
            }

            kept.Add(card);
        }

        kept.Sort(static (a, b) =>
        {
            var made = string.CompareOrdinal(a.Block.Card?.MadeAt ?? "", b.Block.Card?.MadeAt ?? "");
            if (made != 0)
            {
                return made;
            }

            var rank = a.Rank.CompareTo(b.Rank);
            if (rank != 0)
            {
                return rank;
            }

            // cards made in one millisecond, as a roll that makes several does: the order their sides hold them in
            var place = a.Place.CompareTo(b.Place);
            return place != 0 ? place : string.CompareOrdinal(a.Id, b.Id);
        });

        var (name, namedAt) = Latest((ours.Name, ours.NamedAt), (theirs.Name, theirs.NamedAt), static n => n);
        var (mode, modeSetAt) = Latest((ours.StoryMode, ours.ModeSetAt), (theirs.StoryMode, theirs.ModeSetAt), static m => m ? "1" : "0");
        var merged = new Side(
            name,
            namedAt,
            mode,
            modeSetAt,
            kept.Select(static c => c.Block).ToList(),
            tombs.OrderBy(static t => t.Key, StringComparer.Ordinal).Select(static t => new Tombstone(t.Key, t.Value)).ToList())
        {
            Items = MergeItems(ours.Items, theirs.Items),
        };
        var notes = Lists.NotesMerge.Merge(
            notesBase, new(ours.Notes, ours.NotesAt, ours.NotesMachine), new(theirs.Notes, theirs.NotesAt, theirs.NotesMachine));
        merged = merged with
        {
            Notes = notes.Text, NotesAt = notes.At, NotesMachine = notes.Machine,
            Identity = JournalIdentity.Kept(ours.Identity, theirs.Identity),
        };

        var ourById = ourCards.ToDictionary(static c => c.Id, static c => c.Block, StringComparer.Ordinal);
        var taken = kept.Count(c => !ourById.TryGetValue(c.Id, out var mine) || !SameCard(mine, c.Block));
        var keptIds = kept.Select(static c => c.Id).ToHashSet(StringComparer.Ordinal);
        taken += ourCards.Count(c => !keptIds.Contains(c.Id));
        var ourItems = ours.Items.ToDictionary(static i => i.ItemId, StringComparer.Ordinal);
        return new Result(merged, taken)
        {
            ItemsTaken = merged.Items.Count(i => !ourItems.TryGetValue(i.ItemId, out var mine) || !SameItem(mine, i)),
            NotesTaken = !string.Equals(notes.Text, ours.Notes, StringComparison.Ordinal),
            NotesKeptFrom = notes.KeptFrom,
        };
    }

    /// <summary>Whether two versions are the same journal, card for card.</summary>
    public static bool SameAs(Side a, Side b) =>
        string.Equals(a.Name, b.Name, StringComparison.Ordinal)
        && string.Equals(a.NamedAt, b.NamedAt, StringComparison.Ordinal)
        && a.StoryMode == b.StoryMode
        && string.Equals(a.ModeSetAt, b.ModeSetAt, StringComparison.Ordinal)
        && a.Cards.Count == b.Cards.Count
        && a.Cards.Zip(b.Cards).All(static p => SameCard(p.First, p.Second))
        && a.Tombstones.SequenceEqual(b.Tombstones)
        && a.Items.Count == b.Items.Count
        && a.Items.Zip(b.Items).All(static p => SameItem(p.First, p.Second))
        && string.Equals(a.Notes, b.Notes, StringComparison.Ordinal)
        && string.Equals(a.NotesAt, b.NotesAt, StringComparison.Ordinal)
        && string.Equals(a.NotesMachine, b.NotesMachine, StringComparison.Ordinal)
        && Equals(a.Identity, b.Identity);

    /// <summary>Whether two versions of a list item say the same in every part.</summary>
    public static bool SameItem(Lists.ListItemState a, Lists.ListItemState b) => ItemKey(a) == ItemKey(b);

    private static List<Lists.ListItemState> MergeItems(IReadOnlyList<Lists.ListItemState> ours, IReadOnlyList<Lists.ListItemState> theirs)
    {
        var items = new Dictionary<string, Lists.ListItemState>(StringComparer.Ordinal);
        foreach (var item in ours.Concat(theirs))
        {
            items[item.ItemId] = items.TryGetValue(item.ItemId, out var other) ? LaterItem(other, item) : item;
        }

        var kept = items.Values.ToList();
        kept.Sort(static (a, b) =>
        {
            var made = string.CompareOrdinal(a.MadeAt, b.MadeAt);
            return made != 0 ? made : string.CompareOrdinal(a.ItemId, b.ItemId);
        });
        return kept;
    }

    private static Lists.ListItemState LaterItem(Lists.ListItemState a, Lists.ListItemState b)
    {
        var order = string.CompareOrdinal(a.EditedAt, b.EditedAt);
        if (order == 0)
        {
            order = string.CompareOrdinal(a.Machine, b.Machine);
        }

        if (order == 0)
        {
            order = string.CompareOrdinal(ItemKey(a), ItemKey(b));
        }

        return order >= 0 ? a : b;
    }

    // everything an item says, in one text: the record's own equality would compare its former names by reference
    private static string ItemKey(Lists.ListItemState item) =>
        string.Join('\u001f', item.ItemId, item.List, item.Name, item.Note, item.Closed, item.Deleted, item.MadeAt, item.EditedAt, item.Machine, string.Join('\u001e', item.FormerNames));

    private static bool SameCard(JournalBlock a, JournalBlock b) =>
        a.Type == b.Type && string.Equals(a.Text, b.Text, StringComparison.Ordinal) && Equals(a.Card, b.Card);

    // a card placed for the merge: its identity (its own, the other side's, or one that follows from its text); for
    // a card that had none, its place on its side, which keeps such cards in their order; and its place on its side
    // (the first of the two sides' when both hold it), which keeps cards made at one time in theirs
    private sealed record Placed(string Id, JournalBlock Block, int Rank, int Place);

    private static List<Placed> Identify(IReadOnlyList<JournalBlock> cards, IReadOnlyList<JournalBlock> others)
    {
        var placed = new List<Placed>(cards.Count);
        var own = cards.Where(static c => !string.IsNullOrEmpty(c.Card?.CardId)).Select(static c => c.Card!.CardId!).ToHashSet(StringComparer.Ordinal);

        // the other side's cards with identities this side does not hold, by type and text, in order: the n-th
        // card without an identity here is the n-th of them
        var offered = new Dictionary<(BlockKind, string), Queue<JournalBlock>>();
        foreach (var other in others)
        {
            if (other.Card?.CardId is { Length: > 0 } id && !own.Contains(id))
            {
                var key = (other.Type, other.Text);
                if (!offered.TryGetValue(key, out var queue))
                {
                    offered[key] = queue = new Queue<JournalBlock>();
                }

                queue.Enqueue(other);
            }
        }

        var seen = new Dictionary<(BlockKind, string), int>();
        string? lastMade = null;
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (card.Card?.CardId is { Length: > 0 } id)
            {
                placed.Add(new Placed(id, card, 0, i));
                lastMade = card.Card.MadeAt ?? lastMade;
                continue;
            }

            var key = (card.Type, card.Text);
            if (offered.TryGetValue(key, out var queue) && queue.Count > 0)
            {
                // the same card the other side already knows by its identity: its version says more
                var match = queue.Dequeue();
                placed.Add(new Placed(match.Card!.CardId!, match, 0, i));
                lastMade = match.Card.MadeAt ?? lastMade;
                continue;
            }

            seen[key] = seen.GetValueOrDefault(key) + 1;
            var derived = DerivedIdentity(card, seen[key]);
            // nothing says when it was made, only that it came after the card before it: it is given the next
            // millisecond, so it stands there on every machine and in every store it is written to
            lastMade = After(lastMade);
            var data = (card.Card ?? CardData.Of(card.ToRecord())) with { CardId = derived, MadeAt = lastMade, EditedAt = lastMade };
            placed.Add(new Placed(derived, card with { Card = data }, i + 1, i));
        }

        return placed;
    }

    private static string After(string? made)
    {
        var start = made is not null && DateTimeOffset.TryParseExact(made, CardStamps.TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time)
            ? time
            : new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
        return CardStamps.Format(start.AddMilliseconds(1));
    }

    private static string DerivedIdentity(JournalBlock card, int occurrence)
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"{card.Type}\n{occurrence}\n{card.Text}");
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)).AsSpan(0, 16));
    }

    private static Placed Later(Placed a, Placed b)
    {
        var order = Compare(a.Block.Card?.EditedAt, b.Block.Card?.EditedAt);
        if (order == 0)
        {
            order = Compare(a.Block.Card?.Machine, b.Block.Card?.Machine);
        }

        if (order == 0)
        {
            order = string.CompareOrdinal(a.Block.Text, b.Block.Text);
        }

        if (order == 0)
        {
            order = a.Block.Type.CompareTo(b.Block.Type);
        }

        if (order == 0)
        {
            order = string.CompareOrdinal(a.Block.Card?.ToString(), b.Block.Card?.ToString());
        }

        var winner = order >= 0 ? a : b;
        return winner with { Rank = Math.Min(a.Rank, b.Rank), Place = Math.Min(a.Place, b.Place) };
    }

    private static int Compare(string? a, string? b) => string.CompareOrdinal(a ?? "", b ?? "");

    private static (T Value, string? At) Latest<T>((T Value, string? At) a, (T Value, string? At) b, Func<T, string> text)
    {
        var order = Compare(a.At, b.At);
        if (order == 0)
        {
            order = string.CompareOrdinal(text(a.Value), text(b.Value));
        }

        return order >= 0 ? a : b;
    }
}
