using Vorrant.Editing;

namespace Vorrant.Journals;

/// <summary>
/// A journal moved to the trash, as a step of the chain's history, so Ctrl+Z after it brings the journal back like
/// any other change and a redo deletes it again. It leaves the chain it is handed alone and works through the
/// journals' controller; a journal that was open is opened again when it comes back. A journal the trash no longer
/// holds (or one gone from the data folder before a redo) makes the step out of step, the controller's notice
/// saying why.
/// </summary>
public sealed class JournalDeleteChange : ChainChange
{
    private readonly JournalController _journals;

    internal JournalDeleteChange(JournalController journals, string fileName, TrashedJournal trashed, bool wasOpen)
    {
        _journals = journals;
        FileName = fileName;
        Trashed = trashed;
        WasOpen = wasOpen;
    }

    /// <inheritdoc />
    public override string Name => "Delete journal";

    /// <summary>The journal's file in the data folder, the last time it was there.</summary>
    public string FileName { get; private set; }

    /// <summary>Where the journal lies in the trash since it was last deleted.</summary>
    public TrashedJournal Trashed { get; private set; }

    /// <summary>Whether it was the open journal when it was deleted, so undo opens it again.</summary>
    public bool WasOpen { get; }

    /// <inheritdoc />
    public override void Apply(IChainEditor chain) =>
        Trashed = _journals.DeleteForHistory(FileName) ?? throw new ChainOutOfStepException($"The journal {FileName} could not be deleted again.");

    /// <inheritdoc />
    public override void Revert(IChainEditor chain) =>
        FileName = _journals.RestoreForHistory(Trashed, WasOpen) ?? throw new ChainOutOfStepException($"The journal \"{Trashed.Name}\" could not be brought back.");
}
