using Vorrant.Data;
using Vorrant.Story;

namespace Vorrant.Journals;

/// <summary>One card of a journal as it travels: who speaks, the message exactly as stored, and the card's data when the file carried it.</summary>
public sealed record JournalBlock(StoryController.BlockType Type, string Text, CardData? Card = null);
