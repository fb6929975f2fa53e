using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Text;

namespace Vorrant.Lists;

/// <summary>A journal's notes, kept in its own datastore beside its cards; the caller saves the store after a change, as after a card.</summary>
public sealed class StoryNotes
{
    /// <summary>The longest notes kept; more is cut off.</summary>
    public const int MaxLength = 100_000;

    private readonly Func<IRecordStore?> _store;

    public StoryNotes(Func<IRecordStore?> store, CardStamps? stamps = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
        Stamps = stamps ?? CardStamps.System;
    }

    /// <summary>Where the time of a change comes from.</summary>
    public CardStamps Stamps { get; }

    /// <summary>The notes as stored; empty when there are none.</summary>
    public string Text => Record()?.Text ?? "";

    /// <summary>
    /// Writes <paramref name="text"/> as the notes, cut off at <see cref="MaxLength"/> or at the length of the notes
    /// stored, whichever is longer (a merge may have made them longer, and keeping them cuts off none of it); false
    /// when nothing changed, the store refused it or no journal is open.
    /// </summary>
    public bool Set(string text)
    {
        if (_store() is not { } store)
        {
            return false;
        }

        var record = Record();
        var limit = Math.Max(MaxLength, record?.Text?.Length ?? 0);
        var kept = TextCleaner.ForStore((text ?? "").ReplaceLineEndings("\n"));
        kept = kept.Length > limit ? kept[..limit] : kept;
        if (string.Equals(record?.Text ?? "", kept, StringComparison.Ordinal))
        {
            return false;
        }

        return record is null
            ? store.Insert(new JournalNote { Text = kept, EditedAt = Stamps.Now(), Machine = Stamps.Machine }, nameof(JournalNote))
            : store.UpdateRecord(Changed(record, kept), nameof(JournalNote));
    }

    /// <summary>
    /// Makes <paramref name="store"/> hold the notes <paramref name="text"/> changed at <paramref name="editedAt"/> on
    /// <paramref name="machine"/>, as a merge found them: the time is kept, not stamped now, so the next merge weighs
    /// them as they were.
    /// </summary>
    public static void Adopt(IRecordStore store, string text, string? editedAt, string? machine = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        var record = Record(store);
        if (record is null)
        {
            if (text.Length > 0 || editedAt is not null)
            {
                store.Insert(new JournalNote { Text = text, EditedAt = editedAt, Machine = machine }, nameof(JournalNote));
            }

            return;
        }

        if (!string.Equals(record.Text ?? "", text, StringComparison.Ordinal) || !string.Equals(record.EditedAt, editedAt, StringComparison.Ordinal)
            || !string.Equals(record.Machine, machine, StringComparison.Ordinal))
        {
            record.Text = text;
            record.EditedAt = editedAt;
            record.Machine = machine;
            store.UpdateRecord(record, nameof(JournalNote));
        }
    }

    /// <summary>The notes' record in <paramref name="store"/>; null when it has none.</summary>
    public static JournalNote? Record(IRecordStore store) =>
        store.GetAll<JournalNote>(nameof(JournalNote)).OrderBy(static n => n.Id).LastOrDefault();

    private JournalNote Changed(JournalNote record, string text)
    {
        record.Text = text;
        record.EditedAt = Stamps.Now();
        record.Machine = Stamps.Machine;
        return record;
    }

    private JournalNote? Record() => _store() is { } store ? Record(store) : null;
}
