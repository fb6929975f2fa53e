using Vorrant.Data;
using Vorrant.Datastore;

namespace Vorrant.Journals;

/// <summary>The file work around <see cref="JournalMerge"/>: a journal's datastore read as a merge side, and a merged side written back.</summary>
public static class JournalMergeStore
{
    /// <summary>
    /// The journal <paramref name="store"/> holds as a merge side. With <paramref name="hasIdentities"/> false (a
    /// journal written before cards had identities, whose upgrade just gave them some no other machine knows) the
    /// cards are read without identities or times, so the merge can tell them by their text.
    /// </summary>
    public static JournalMerge.Side Read(IRecordStore store, string fallbackName, bool hasIdentities = true)
    {
        ArgumentNullException.ThrowIfNull(store);
        var content = JournalFile.Extract(store, fallbackName);
        var cards = hasIdentities
            ? content.Blocks
            : content.Blocks.Select(static b => b with { Card = b.Card! with { CardId = null, MadeAt = null, EditedAt = null } }).ToList();
        var tombs = store.GetAll<CardTombstone>(CardTombstone.TableName)
            .Where(static t => t.DeletedAt is not null)
            .SelectMany(static t => t.Identities.Select(id => new JournalMerge.Tombstone(id, t.DeletedAt!)))
            .GroupBy(static t => t.CardId, StringComparer.Ordinal)
            .Select(static g => g.MaxBy(static t => t.DeletedAt, StringComparer.Ordinal)!)
            .OrderBy(static t => t.CardId, StringComparer.Ordinal)
            .ToList();
        var note = Lists.StoryNotes.Record(store);
        return new JournalMerge.Side(content.Name, Known(JournalInfo.Of(store)?.NamedAt), content.StoryMode, Known(UserSettings.GetLatest(store)?.ChangedAt), cards, tombs)
        {
            Items = [.. new Lists.StoryLists(store).Records().Select(Lists.ListItemState.Of)],
            Notes = note?.Text ?? "",
            NotesAt = Known(note?.EditedAt),
            NotesMachine = Known(note?.Machine),
            Identity = JournalInfo.StoredIdentity(store),
        };
    }

    /// <summary>
    /// Opens journal file bytes and reads them as a merge side; throws a <see cref="JournalException"/> as
    /// <see cref="JournalFile.Open(byte[], string)"/> does.
    /// </summary>
    public static JournalMerge.Side ReadFile(byte[] fileBytes, string describedAs, string fallbackName)
    {
        var store = JournalFile.Open(fileBytes, describedAs, out var version);
        try
        {
            return Read(store, fallbackName, hasIdentities: version >= Version2Number);
        }
        finally
        {
            store.Close();
        }
    }

    private const int Version2Number = 2;

    /// <summary>
    /// Makes <paramref name="store"/> hold <paramref name="merged"/>: its cards in order (the records before the
    /// first difference keep their keys), its tombstones, its name and its mode. The caller saves the datastore.
    /// </summary>
    public static void Write(IRecordStore store, JournalMerge.Side merged)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(merged);
        var records = store.GetAll<StoryBlock>("").OrderBy(static b => b.Id).ToList();
        var same = SamePrefix(records, merged);

        // a fresh key is above every other, so what follows the first difference is stored again, in order
        for (var i = same; i < records.Count; i++)
        {
            store.Delete(records[i], "");
        }

        for (var i = same; i < merged.Cards.Count; i++)
        {
            store.Insert(JournalFile.ToRecord(merged.Cards[i]), "");
        }

        WriteAllButCards(store, merged);
    }

    /// <summary>How many of <paramref name="records"/>, in chain order, already stand as the first cards of <paramref name="merged"/>.</summary>
    public static int SamePrefix(IReadOnlyList<StoryBlock> records, JournalMerge.Side merged)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(merged);
        var same = 0;
        while (same < records.Count && same < merged.Cards.Count && Holds(records[same], merged.Cards[same]))
        {
            same++;
        }

        return same;
    }

    /// <summary>Writes the tombstones, the list items, the notes, the name and the mode of <paramref name="merged"/> into <paramref name="store"/>; the caller saves.</summary>
    public static void WriteAllButCards(IRecordStore store, JournalMerge.Side merged)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(merged);
        foreach (var tomb in store.GetAll<CardTombstone>(CardTombstone.TableName))
        {
            store.Delete(tomb, CardTombstone.TableName);
        }

        foreach (var group in merged.Tombstones.GroupBy(static t => t.DeletedAt, StringComparer.Ordinal))
        {
            CardTombstone.Bury(store, group.Select(static t => t.CardId), group.Key);
        }

        var lists = new Lists.StoryLists(store);
        var held = lists.Records().ToDictionary(static i => i.ItemId ?? "", Lists.ListItemState.Of, StringComparer.Ordinal);
        foreach (var item in merged.Items)
        {
            if (!held.TryGetValue(item.ItemId, out var mine) || !JournalMerge.SameItem(mine, item))
            {
                // an item that travelled keeps its times, so the next merge weighs it as it was
                lists.Write(item, stamp: false);
            }
        }

        Lists.StoryNotes.Adopt(store, merged.Notes, merged.NotesAt, merged.NotesMachine);

        var info = JournalInfo.Of(store);
        if (info is null || info.Name != merged.Name || info.NamedAt != merged.NamedAt)
        {
            JournalInfo.SetName(store, merged.Name, merged.NamedAt ?? "");
        }

        if (merged.Identity is { } identity && !Equals(JournalInfo.StoredIdentity(store), identity))
        {
            JournalInfo.SetIdentity(store, identity);
        }

        var settings = UserSettings.GetLatest(store);
        if (settings is null)
        {
            store.Insert(new UserSettings { StoryMode = merged.StoryMode, ChangedAt = merged.ModeSetAt }, "");
        }
        else if (settings.StoryMode != merged.StoryMode || settings.ChangedAt != merged.ModeSetAt)
        {
            settings.StoryMode = merged.StoryMode;
            settings.ChangedAt = merged.ModeSetAt;
            store.UpdateRecord(settings, "");
        }
    }

    private static string? Known(string? at) => string.IsNullOrEmpty(at) ? null : at;

    private static bool Holds(StoryBlock record, JournalBlock card) =>
        record.ParsedBlockType == card.Type
        && string.Equals(record.Message ?? "", card.Text, StringComparison.Ordinal)
        && Equals(CardData.Of(record), card.Card);
}
