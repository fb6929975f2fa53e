using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine.UI;

namespace Vorrant.Lists;

/// <summary>A journal's notes, kept in its own datastore beside its cards; the caller saves the store after a change, as after a card.</summary>
public sealed class StoryNotes
{
    /// <summary>The longest notes kept; more is cut off.</summary>
    public const int MaxLength = 100_000;

    private readonly Func<IDatastore?> _store;

    public StoryNotes(Func<IDatastore?> store, CardStamps? stamps = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
        Stamps = stamps ?? CardStamps.System;
    }

    /// <summary>Where the time of a change comes from.</summary>
    public CardStamps Stamps { get; }

    /// <summary>The notes as stored; empty when there are none.</summary>
    public string Text => Record()?.Text ?? "";

    /// <summary>Writes <paramref name="text"/> as the notes; false when nothing changed, the store refused it or no journal is open.</summary>
    public bool Set(string text)
    {
        if (_store() is not { } store)
        {
            return false;
        }

        var kept = TextCleaner.ForStore((text ?? "").ReplaceLineEndings("\n"));
        kept = kept.Length > MaxLength ? kept[..MaxLength] : kept;
        var record = Record();
        if (string.Equals(record?.Text ?? "", kept, StringComparison.Ordinal))
        {
            return false;
        }

        return record is null
            ? store.Insert(new JournalNote { Text = kept, EditedAt = Stamps.Now() }, nameof(JournalNote))
            : store.UpdateRecord(Changed(record, kept), nameof(JournalNote));
    }

    private JournalNote Changed(JournalNote record, string text)
    {
        record.Text = text;
        record.EditedAt = Stamps.Now();
        return record;
    }

    private JournalNote? Record() =>
        _store()?.GetAll<JournalNote>(nameof(JournalNote)).OrderBy(static n => n.Id).LastOrDefault();
}
