using Vorrant.Data;

namespace Vorrant.Story;

public sealed partial class StoryController
{
    /// <summary>
    /// Makes the chain, store and views, hold <paramref name="records"/> from <paramref name="index"/> on, in their
    /// place of what stood there: the cards a merge with another machine's version put in order. Nothing is
    /// remembered as deleted, and the history goes on: only <see cref="ViewsChanged"/> is raised. Does not save.
    /// </summary>
    public void ReplaceFrom(int index, IReadOnlyList<StoryBlock> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        CompleteRestore();
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, _storyChain.Count);
        var gone = _storyChain.Count - index;
        for (var i = index; i < _storyChain.Count; i++)
        {
            _datastore.Delete(_storyChain[i].StoryBlock, "");
            DestroyView(_storyChain[i]);
        }

        _storyChain.RemoveRange(index, gone);
        foreach (var record in records)
        {
            _datastore.Insert(record, "");
            InsertView(_storyChain.Count, record);
        }

        ViewsChanged?.Invoke(index, gone, records.Count);
    }
}
