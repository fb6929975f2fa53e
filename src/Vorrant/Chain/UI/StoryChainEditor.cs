using Vorrant.Editing;
using Vorrant.Generators;
using Vorrant.Story;

namespace Vorrant.UI;

/// <summary>
/// The chain history's view of the real chain: the story controller's cards and records, the generator
/// controller's mode, one save of the store.
/// </summary>
public sealed class StoryChainEditor : IChainEditor
{
    private readonly StoryController _story;
    private readonly GeneratorController _generators;

    public StoryChainEditor(StoryController story, GeneratorController generators)
    {
        _story = story;
        _generators = generators;
    }

    public int Count => _story.BlockCount;

    public bool StoryMode => _generators.StoryMode;

    public ChainBlock GetBlock(int index) => ChainBlock.From(_story.BlockAt(index));

    public IReadOnlyList<ChainBlock> InsertBlocks(int index, IReadOnlyList<ChainBlock> blocks)
    {
        var records = blocks.Select(static b => b.ToStoryBlock()).ToList();
        return [.. _story.InsertStoredBlocks(index, records).Select(ChainBlock.From)];
    }

    public IReadOnlyList<ChainBlock> RemoveBlocks(int index, int count) =>
        [.. _story.RemoveBlocksAt(index, count).Select(ChainBlock.From)];

    public void ReplaceParts(int index, Data.CardParts parts) => _story.RewriteParts(index, parts);

    // the controller stores the mode and saves; the history's own save after it then finds nothing new
    public void SetStoryMode(bool storyMode) => _generators.SetStoryMode(storyMode);

    public void Save() => _story.SaveChain();
}
