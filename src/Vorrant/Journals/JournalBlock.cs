using Vorrant.Story;

namespace Vorrant.Journals;

/// <summary>One card of a journal as it travels: who speaks and the message, exactly as stored.</summary>
public sealed record JournalBlock(StoryController.BlockType Type, string Text);
