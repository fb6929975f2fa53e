using Vorrant.Datastore;

namespace Vorrant.Data;

/// <summary>The stored record of one story block. (Placeholder until the story work lands.)</summary>
public sealed class StoryBlock : DataModel
{
    public string? BlockType { get; set; }

    public string? Message { get; set; }
}
