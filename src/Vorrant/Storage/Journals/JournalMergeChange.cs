using Vorrant.Editing;

namespace Vorrant.Journals;

/// <summary>
/// An imported version of a journal merged into it, as a step of the chain's history: Ctrl+Z takes back the cards the
/// import brought and the changes it made, leaving what the player did since, and a redo merges it again.
/// </summary>
public sealed class JournalMergeChange : ChainChange
{
    private readonly JournalController _journals;
    private readonly JournalMerge.Side _before;
    private readonly JournalMerge.Side _after;
    private readonly JournalMerge.Side _imported;

    internal JournalMergeChange(JournalController journals, JournalMerge.Side before, JournalMerge.Side after, JournalMerge.Side imported, string notice)
    {
        _journals = journals;
        _before = before;
        _after = after;
        _imported = imported;
        Notice = notice;
    }

    /// <inheritdoc />
    public override string Name => "Merge import";

    /// <summary>What the player was told of the merge.</summary>
    public string Notice { get; }

    /// <inheritdoc />
    public override void Apply(IChainEditor chain) => _journals.MergeAgain(_imported);

    /// <inheritdoc />
    public override void Revert(IChainEditor chain) => _journals.TakeBackMerge(_before, _after);
}
