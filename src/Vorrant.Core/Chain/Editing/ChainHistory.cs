namespace Vorrant.Editing;

/// <summary>
/// Undo and redo of the changes to the story chain. Every change goes through <see cref="Execute"/> (or is told
/// after the fact with <see cref="Record"/>); undo and redo walk back and forth, a new change forgets what could
/// be redone, and the oldest steps fall away beyond <see cref="MaxDepth"/>. Each step made, undone or redone
/// saves the chain once. The blocks of the latest clear that are not back in the chain are
/// <see cref="LastClear"/>, which the screen keeps beside the store so a clear can be undone after a restart.
/// </summary>
public sealed class ChainHistory
{
    /// <summary>The depth a history keeps unless told otherwise: far more than a session's changes.</summary>
    public const int DefaultMaxDepth = 10_000;

    private readonly IChainEditor _chain;
    private readonly List<ChainChange> _undo = [];
    private readonly List<ChainChange> _redo = [];
    private IReadOnlyList<ChainBlock>? _lastClear;

    /// <summary>A history of the changes made to <paramref name="chain"/>, keeping at most <paramref name="maxDepth"/> steps.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The depth is below 1.</exception>
    public ChainHistory(IChainEditor chain, int maxDepth = DefaultMaxDepth)
    {
        ArgumentNullException.ThrowIfNull(chain);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxDepth, 1);
        _chain = chain;
        MaxDepth = maxDepth;
    }

    /// <summary>What a step of the history came to.</summary>
    public enum Outcome
    {
        /// <summary>The step was made and saved.</summary>
        Done = 0,

        /// <summary>There was nothing to undo or redo; nothing changed.</summary>
        Nothing = 1,

        /// <summary>The step no longer fitted the chain; nothing changed and the history was emptied.</summary>
        OutOfStep = 2,
    }

    /// <summary>Raised after a step was made, undone or redone, with the change concerned.</summary>
    public event Action<ChainChange>? Changed;

    /// <summary>Raised when <see cref="LastClear"/> changed, so it can be written beside the store.</summary>
    public event Action<IReadOnlyList<ChainBlock>?>? LastClearChanged;

    /// <summary>The most steps kept; the oldest fall away beyond it.</summary>
    public int MaxDepth { get; }

    /// <summary>Whether there is a step to undo.</summary>
    public bool CanUndo => _undo.Count > 0;

    /// <summary>Whether there is a step to redo.</summary>
    public bool CanRedo => _redo.Count > 0;

    /// <summary>How many steps can be undone.</summary>
    public int UndoCount => _undo.Count;

    /// <summary>How many steps can be redone.</summary>
    public int RedoCount => _redo.Count;

    /// <summary>The change an undo would take back, or null.</summary>
    public ChainChange? NextUndo => _undo.Count > 0 ? _undo[^1] : null;

    /// <summary>The change a redo would make again, or null.</summary>
    public ChainChange? NextRedo => _redo.Count > 0 ? _redo[^1] : null;

    /// <summary>The blocks of the latest clear that are not back in the chain, oldest first; null when there are none.</summary>
    public IReadOnlyList<ChainBlock>? LastClear => _lastClear;

    /// <summary>
    /// Makes <paramref name="change"/>, saves, and keeps it as the newest step, forgetting what could be redone.
    /// Out of step, nothing changes and the change is not kept.
    /// </summary>
    public Outcome Execute(ChainChange change)
    {
        ArgumentNullException.ThrowIfNull(change);
        try
        {
            change.Apply(_chain);
        }
        catch (ChainOutOfStepException)
        {
            return Outcome.OutOfStep;
        }

        AfterApply(change);
        _chain.Save();
        Push(change);
        Changed?.Invoke(change);
        return Outcome.Done;
    }

    /// <summary>Keeps <paramref name="change"/>, already made and saved by its caller, as the newest step.</summary>
    public void Record(ChainChange change)
    {
        ArgumentNullException.ThrowIfNull(change);
        AfterApply(change);
        Push(change);
        Changed?.Invoke(change);
    }

    /// <summary>
    /// Takes back the newest step and saves. A step that no longer fits the chain changes nothing and empties
    /// the history, since every older step was recorded against the chain as it was then.
    /// </summary>
    public Outcome Undo()
    {
        if (_undo.Count == 0)
        {
            return Outcome.Nothing;
        }

        var change = _undo[^1];
        try
        {
            change.Revert(_chain);
        }
        catch (ChainOutOfStepException)
        {
            Forget();
            return Outcome.OutOfStep;
        }

        _undo.RemoveAt(_undo.Count - 1);
        if (change is ClearChainChange clear)
        {
            SetLastClear(clear.PreviousLastClear);
        }

        _chain.Save();
        _redo.Add(change);
        Changed?.Invoke(change);
        return Outcome.Done;
    }

    /// <summary>Makes the newest undone step again and saves; out of step, as <see cref="Undo"/>.</summary>
    public Outcome Redo()
    {
        if (_redo.Count == 0)
        {
            return Outcome.Nothing;
        }

        var change = _redo[^1];
        try
        {
            change.Apply(_chain);
        }
        catch (ChainOutOfStepException)
        {
            Forget();
            return Outcome.OutOfStep;
        }

        _redo.RemoveAt(_redo.Count - 1);
        AfterApply(change);
        _chain.Save();
        _undo.Add(change);
        Changed?.Invoke(change);
        return Outcome.Done;
    }

    /// <summary>
    /// Takes up the blocks of a clear made in an earlier session (as loaded from beside the store) as the oldest
    /// step, so undo brings them back in front of the chain. Call it once, before the first change; empty or
    /// null blocks leave the history as it is.
    /// </summary>
    public void AdoptLastClear(IReadOnlyList<ChainBlock>? cleared)
    {
        if (cleared is null || cleared.Count == 0)
        {
            return;
        }

        var change = new ClearChainChange(cleared);
        _undo.Insert(0, change);
        TrimToDepth();
        _lastClear = change.Blocks;
    }

    /// <summary>
    /// Takes up <paramref name="change"/>, undone in an earlier history, as the step a redo makes next: a step that
    /// opened another chain as it was undone (a journal brought back) stays within reach of the history that chain starts.
    /// </summary>
    public void KeepForRedo(ChainChange change)
    {
        ArgumentNullException.ThrowIfNull(change);
        _redo.Add(change);
    }

    /// <summary>Forgets every step; the chain and <see cref="LastClear"/> stay as they are.</summary>
    public void Forget()
    {
        _undo.Clear();
        _redo.Clear();
    }

    private void AfterApply(ChainChange change)
    {
        if (change is ClearChainChange clear)
        {
            clear.PreviousLastClear = _lastClear;
            SetLastClear(clear.Blocks);
        }
    }

    private void Push(ChainChange change)
    {
        _redo.Clear();
        _undo.Add(change);
        TrimToDepth();
    }

    private void TrimToDepth()
    {
        if (_undo.Count > MaxDepth)
        {
            _undo.RemoveRange(0, _undo.Count - MaxDepth);
        }
    }

    private void SetLastClear(IReadOnlyList<ChainBlock>? blocks)
    {
        var next = blocks is { Count: > 0 } ? blocks : null;
        if (ReferenceEquals(next, _lastClear))
        {
            return;
        }

        _lastClear = next;
        LastClearChanged?.Invoke(next);
    }
}
