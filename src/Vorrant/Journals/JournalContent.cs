namespace Vorrant.Journals;

/// <summary>Everything a journal holds, apart from its file: its name, its settings and its cards in chain order.</summary>
public sealed record JournalContent(string Name, bool StoryMode, IReadOnlyList<JournalBlock> Blocks);
