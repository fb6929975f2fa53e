namespace Vorrant.Journals;

/// <summary>Everything a journal holds, apart from its file: its name, its settings and its cards in chain order.</summary>
public sealed record JournalContent(string Name, bool StoryMode, IReadOnlyList<JournalBlock> Blocks)
{
    /// <summary>Its threads, characters and places that are not deleted, in the order they were made.</summary>
    public IReadOnlyList<Lists.ListItemState> Lists { get; init; } = [];

    /// <summary>Who the journal is; null for one that came from a file written before journals had an identity.</summary>
    public JournalIdentity? Identity { get; init; }

    /// <summary>Its notes; empty when it has none.</summary>
    public string Notes { get; init; } = "";
}
