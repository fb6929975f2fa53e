using Vorrant.Engine;

namespace Vorrant.Story;

/// <summary>Placeholder for the story chain's owner.</summary>
public sealed class StoryController : Component
{}
