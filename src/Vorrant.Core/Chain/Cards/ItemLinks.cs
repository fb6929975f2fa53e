using System.Collections;

namespace Vorrant.Data;

/// <summary>
/// The list items a card is linked to by the player's pick (apart from any [[Name]] in its text): their
/// identities, each once, in the order they were picked. Two are equal when they hold the same identities in the
/// same order, so a card's parts compare by what they say.
/// </summary>
public sealed class ItemLinks : IReadOnlyList<string>, IEquatable<ItemLinks>
{
    /// <summary>The most links one card keeps; a pick past it is refused.</summary>
    public const int MaxCount = 64;

    private readonly string[] _ids;

    private ItemLinks(string[] ids) => _ids = ids;

    /// <summary>No links.</summary>
    public static ItemLinks Empty { get; } = new([]);

    /// <summary>The links to <paramref name="ids"/>, blanks and repeats left out, at most <see cref="MaxCount"/>; no links for null.</summary>
    public static ItemLinks Of(IEnumerable<string>? ids)
    {
        if (ids is null)
        {
            return Empty;
        }

        var kept = ids.Where(static id => !string.IsNullOrWhiteSpace(id)).Distinct(StringComparer.Ordinal).Take(MaxCount).ToArray();
        return kept.Length == 0 ? Empty : new ItemLinks(kept);
    }

    public int Count => _ids.Length;

    public string this[int index] => _ids[index];

    /// <summary>Whether the card links the item <paramref name="itemId"/>.</summary>
    public bool Contains(string? itemId) => itemId is not null && Array.IndexOf(_ids, itemId) >= 0;

    /// <summary>These links with <paramref name="itemId"/> added at the end, or taken out when it is there; the same links when a new one would pass <see cref="MaxCount"/>.</summary>
    public ItemLinks Toggled(string itemId) =>
        Contains(itemId) ? Of(_ids.Where(id => !string.Equals(id, itemId, StringComparison.Ordinal)))
        : Count >= MaxCount ? this
        : Of([.. _ids, itemId]);

    public bool Equals(ItemLinks? other) => other is not null && _ids.AsSpan().SequenceEqual(other._ids);

    public override bool Equals(object? obj) => Equals(obj as ItemLinks);

    public override int GetHashCode()
    {
        var hash = default(HashCode);
        foreach (var id in _ids)
        {
            hash.Add(id, StringComparer.Ordinal);
        }

        return hash.ToHashCode();
    }

    /// <summary>The identities with blanks between, as a record's text shows them.</summary>
    public override string ToString() => string.Join(' ', _ids);

    public IEnumerator<string> GetEnumerator() => ((IEnumerable<string>)_ids).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _ids.GetEnumerator();
}
