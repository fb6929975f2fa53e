namespace Vorrant.UI;

/// <summary>
/// Every command the player can run by name: the panel's buttons, the screen's own (switch mode, the palette's
/// neighbours) and whatever a later part of the app adds (the player's own tables). The command palette lists
/// what is here, and an Alt+letter runs the entry whose mnemonic it is. Names are unique; adding a name again
/// replaces its entry in place.
/// </summary>
public sealed class CommandRegistry
{
    private readonly List<Entry> _entries = [];

    // where each name stands in the list, so a lookup costs the same with ten commands or ten thousand tables
    private readonly Dictionary<string, int> _positions = new(StringComparer.Ordinal);

    /// <summary>Raised after every add or remove, so a list of the commands can be rebuilt.</summary>
    public event Action? Changed;

    /// <summary>The commands in the order they were added.</summary>
    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>Adds <paramref name="entry"/>, or replaces the entry of that name where it stands.</summary>
    public void Add(Entry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var index = IndexOf(entry.Name);
        if (index >= 0)
        {
            _entries[index] = entry;
        }
        else
        {
            _positions[entry.Name] = _entries.Count;
            _entries.Add(entry);
        }

        Changed?.Invoke();
    }

    /// <summary>
    /// Removes the entries named in <paramref name="removed"/>, then adds <paramref name="added"/> as
    /// <see cref="Add"/> does, and tells <see cref="Changed"/> once: the whole of a catalog's tables changes in one
    /// pass over the list.
    /// </summary>
    public void Replace(IReadOnlyCollection<string> removed, IReadOnlyList<Entry> added)
    {
        ArgumentNullException.ThrowIfNull(removed);
        ArgumentNullException.ThrowIfNull(added);
        if (removed.Count > 0)
        {
            var gone = removed as ISet<string> ?? new HashSet<string>(removed, StringComparer.Ordinal);
            _entries.RemoveAll(entry => gone.Contains(entry.Name));
            Reindex();
        }

        foreach (var entry in added)
        {
            if (IndexOf(entry.Name) is var index and >= 0)
            {
                _entries[index] = entry;
            }
            else
            {
                _positions[entry.Name] = _entries.Count;
                _entries.Add(entry);
            }
        }

        Changed?.Invoke();
    }

    /// <summary>Removes the entry named <paramref name="name"/>; false when there is none.</summary>
    public bool Remove(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            return false;
        }

        _entries.RemoveAt(index);
        Reindex();
        Changed?.Invoke();
        return true;
    }

    /// <summary>The entry named <paramref name="name"/>, or null.</summary>
    public Entry? Find(string name)
    {
        var index = IndexOf(name);
        return index < 0 ? null : _entries[index];
    }

    /// <summary>
    /// The entry whose Alt mnemonic is <paramref name="letter"/> (any case), or null; with <paramref name="shifted"/>
    /// the entry whose Alt+Shift mnemonic it is.
    /// </summary>
    public Entry? WithMnemonic(char letter, bool shifted = false)
    {
        var key = char.ToUpperInvariant(letter);
        foreach (var entry in _entries)
        {
            if (entry.Mnemonic is { } mnemonic && char.ToUpperInvariant(mnemonic) == key && entry.Shifted == shifted)
            {
                return entry;
            }
        }

        return null;
    }

    private int IndexOf(string name) => _positions.TryGetValue(name, out var index) ? index : -1;

    private void Reindex()
    {
        _positions.Clear();
        for (var i = 0; i < _entries.Count; i++)
        {
            _positions[_entries[i].Name] = i;
        }
    }

    /// <summary>
    /// One command: its name as the palette shows it, its group, the letter of its Alt mnemonic (null for none),
    /// the keys shown beside it in the palette (null for none) and what it runs. A <paramref name="Shifted"/>
    /// mnemonic is pressed with Alt+Shift: the panel's buttons hold the letters of Alt alone.
    /// </summary>
    public sealed record Entry(string Name, string Category, char? Mnemonic, Action Run, string? Keys = null, bool Shifted = false);
}
