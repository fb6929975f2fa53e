using System.Globalization;

namespace Vorrant.Journals;

public sealed partial class JournalController
{
    /// <summary>How the player answers an import of a journal this folder already holds.</summary>
    public enum ImportAnswer
    {
        /// <summary>The import is merged into the journal it is a version of.</summary>
        Merge,

        /// <summary>The import becomes a journal of its own, "name (2)", as an import always did.</summary>
        AsCopy,

        /// <summary>Nothing is imported.</summary>
        Cancel,
    }

    private ImportedJournal? _offer;

    /// <summary>
    /// Raised when an import read a journal this folder already holds (the same identity), with the question the
    /// player is to answer through <see cref="AnswerImport"/>. Without a listener such an import comes in as a copy.
    /// </summary>
    public event Action<string>? MergeOffered;

    /// <summary>Raised after an import was merged into a journal, with the step that takes it back.</summary>
    public event Action<JournalMergeChange>? ImportMerged;

    /// <summary>True while an import waits for the player's answer.</summary>
    public bool HasImportOffer => _offer is not null;

    /// <summary>The question asked when an import holds a journal this folder has.</summary>
    public static string MergeQuestion(string file, string journal, int cards) =>
        $"{file} holds a version of the journal \"{journal}\", which is here already. Merge its {Cards(cards)} into \"{journal}\", or import it as a copy of its own?";

    private void OfferMerge(ImportedJournal offer)
    {
        _offer = offer;

        // the import's progress and its Cancel give way to the question: nothing runs while it waits
        Notice($"{Path.GetFileName(offer.Path)} is read; it holds a journal that is here already.");
        MergeOffered?.Invoke(MergeQuestion(Path.GetFileName(offer.Path), offer.Existing!.Name, offer.Header.Cards));
    }

    private void DropImportOffer()
    {
        _offer?.Dispose();
        _offer = null;
    }

    /// <summary>Answers the import waiting for an answer; does nothing when none waits.</summary>
    public void AnswerImport(ImportAnswer answer)
    {
        if (_offer is not { } offer)
        {
            return;
        }

        _offer = null;
        using (offer)
        {
            var file = Path.GetFileName(offer.Path);
            if (answer == ImportAnswer.Cancel || IsReadOnly)
            {
                Notice(IsReadOnly ? RefusedNotice : $"{file} was not imported; nothing was changed.");
                return;
            }

            try
            {
                if (answer == ImportAnswer.AsCopy)
                {
                    TellImported(Registry.AddImported(offer, null, asCopy: true), file, offer.Header.CutCards);
                    return;
                }

                MergeImport(offer, file);
            }
            catch (JournalException error)
            {
                LastingNotice(error.Message.Contains("Nothing was changed", StringComparison.Ordinal) ? error.Message : error.Message + " Nothing was changed.");
            }
            finally
            {
                Changed?.Invoke();
            }
        }
    }

    // the journal it is a version of is opened, and the import merged into it as one step of its history
    private void MergeImport(ImportedJournal offer, string file)
    {
        var target = offer.Existing!;
        if (!IsOpen(target.FileName))
        {
            if (!File.Exists(target.Path))
            {
                throw new JournalException("That journal is no longer in the data folder.");
            }

            if (!OpenPath(target.Path))
            {
                return;
            }
        }

        var before = JournalMergeStore.Read(Store, Name);
        var theirs = offer.Side();
        var result = JournalMerge.Merge(before, theirs, Host.WallClock.GetUtcNow());
        if (!result.Same(before))
        {
            Adopt(result.Merged, before);
            Store.Persister.Save();
        }

        var notice = MergedImportNotice(result.CardsTaken, file, Name);
        var change = new JournalMergeChange(this, before, result.Merged, theirs, notice);
        if (ImportMerged is null || result.CardsTaken == 0)
        {
            Notice(notice);
            return;
        }

        ImportMerged(change);
    }

    /// <summary>What the player reads after an import merged into a journal.</summary>
    public static string MergedImportNotice(int cards, string file, string journal) =>
        cards == 0
            ? $"Merged {file} into \"{journal}\"; it brought no card the journal lacked."
            : $"Merged {Cards(cards)} from {file} into \"{journal}\".";

    // an undo of an import's merge: the cards it brought go (remembered as deleted, so no copy brings them back), the
    // cards it changed are as they were, and what the player did since stays
    internal void TakeBackMerge(JournalMerge.Side before, JournalMerge.Side after)
    {
        var current = JournalMergeStore.Read(Store, Name);
        var had = before.Cards.Where(static c => c.Card?.CardId is not null).ToDictionary(static c => c.Card!.CardId!, StringComparer.Ordinal);
        var brought = after.Cards.Select(static c => c.Card?.CardId).Where(id => id is not null && !had.ContainsKey(id)).ToHashSet(StringComparer.Ordinal);
        var changed = after.Cards.Where(c => c.Card?.CardId is { } id && had.TryGetValue(id, out var mine) && mine != c).Select(static c => c.Card!.CardId!).ToHashSet(StringComparer.Ordinal);
        var cards = current.Cards
            .Where(c => c.Card?.CardId is not { } id || !brought.Contains(id))
            .Select(c => c.Card?.CardId is { } id && changed.Contains(id) && after.Cards.Contains(c) ? had[id] : c)
            .ToList();
        var now = Data.CardStamps.Format(Host.WallClock.GetUtcNow());
        var tombs = current.Tombstones.Where(t => !brought.Contains(t.CardId)).Concat(brought.Select(id => new JournalMerge.Tombstone(id!, now))).OrderBy(static t => t.CardId, StringComparer.Ordinal).ToList();
        var reverted = current with
        {
            Cards = cards,
            Tombstones = tombs,
            Name = current.Name == after.Name && current.NamedAt == after.NamedAt ? before.Name : current.Name,
            NamedAt = current.Name == after.Name && current.NamedAt == after.NamedAt ? before.NamedAt : current.NamedAt,
        };
        Adopt(reverted, current);
    }

    // a redo: the same import merged again into the journal as it is now, its cards' tombstones forgotten first
    internal void MergeAgain(JournalMerge.Side theirs)
    {
        var current = JournalMergeStore.Read(Store, Name);
        var ids = theirs.Cards.Select(static c => c.Card?.CardId).Where(static id => id is not null).ToHashSet(StringComparer.Ordinal);
        var unburied = current with { Tombstones = current.Tombstones.Where(t => !ids.Contains(t.CardId)).ToList() };
        var result = JournalMerge.Merge(unburied, theirs, Host.WallClock.GetUtcNow());
        Adopt(result.Merged, current);
    }

    private static string Cards(int count) => count == 1 ? "1 card" : count.ToString("N0", CultureInfo.InvariantCulture) + " cards";
}
