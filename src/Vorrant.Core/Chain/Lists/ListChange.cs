using Vorrant.Editing;

namespace Vorrant.Lists;

/// <summary>
/// One change to a list item as a step of the chain's history: <see cref="Apply"/> writes the state after,
/// <see cref="Revert"/> the state before; an item that did not exist before is left as a tombstone. It leaves
/// the chain alone; the history's save writes the journal's store, which holds the lists.
/// </summary>
public sealed class ListChange : ChainChange
{
    private readonly StoryLists _lists;
    private readonly string _name;

    internal ListChange(StoryLists lists, string name, ListItemState? before, ListItemState after)
    {
        _lists = lists;
        _name = name;
        Before = before;
        After = after;
    }

    /// <inheritdoc />
    public override string Name => _name;

    /// <summary>The item before the change; null when the change made it.</summary>
    public ListItemState? Before { get; }

    /// <summary>The item after the change.</summary>
    public ListItemState After { get; }

    /// <inheritdoc />
    public override void Apply(IChainEditor chain) => Write(After);

    /// <inheritdoc />
    public override void Revert(IChainEditor chain) => Write(Before ?? After with { Deleted = true });

    private void Write(ListItemState state)
    {
        if (!_lists.Write(state))
        {
            throw new ChainOutOfStepException($"The item \"{state.Name}\" could not be written.");
        }
    }
}
