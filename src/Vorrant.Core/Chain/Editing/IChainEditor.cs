namespace Vorrant.Editing;

/// <summary>
/// What the chain history needs of the story chain: reading its blocks, inserting and removing them at a
/// place, rewriting one card's parts, the story/roll mode, and one save. The screen's adapter maps this onto the
/// story controller and the datastore; each call changes both the store and the views, and only
/// <see cref="Save"/> writes the store to disk, so a change of many blocks costs one save.
/// </summary>
public interface IChainEditor
{
    /// <summary>How many blocks the chain shows.</summary>
    int Count { get; }

    /// <summary>The block at <paramref name="index"/> (0 is the oldest), as stored.</summary>
    ChainBlock GetBlock(int index);

    /// <summary>
    /// Stores <paramref name="blocks"/> so that the first of them ends up at <paramref name="index"/>, in order,
    /// and answers them as stored (a store may give them fresh keys).
    /// </summary>
    IReadOnlyList<ChainBlock> InsertBlocks(int index, IReadOnlyList<ChainBlock> blocks);

    /// <summary>Deletes <paramref name="count"/> blocks from <paramref name="index"/> on and answers what they held, in order.</summary>
    IReadOnlyList<ChainBlock> RemoveBlocks(int index, int count);

    /// <summary>Writes <paramref name="parts"/> over the parts of the block at <paramref name="index"/>; its message follows from them.</summary>
    void ReplaceParts(int index, Data.CardParts parts);

    /// <summary>True in story mode, false in roll mode.</summary>
    bool StoryMode { get; }

    /// <summary>Switches to story mode (true) or roll mode (false).</summary>
    void SetStoryMode(bool storyMode);

    /// <summary>Writes the store to disk once; called after every change, undo and redo.</summary>
    void Save();
}
