namespace Vorrant.Journals;

/// <summary>A journal in the trash: where it lies, the file it came from, its name and cards, and when it was deleted.</summary>
public sealed record TrashedJournal(string TrashFileName, string OriginalFileName, string Name, int Cards, DateTimeOffset DeletedAt)
{
    /// <summary>
    /// The trash's other files holding this journal in the same version (another machine's copy of the same delete),
    /// which are listed as this one and go with it when it is restored.
    /// </summary>
    public IReadOnlyList<string> Copies { get; init; } = [];
}
