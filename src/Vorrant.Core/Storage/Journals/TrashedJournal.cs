namespace Vorrant.Journals;

/// <summary>A journal in the trash: where it lies, the file it came from, its name and cards, and when it was deleted.</summary>
public sealed record TrashedJournal(string TrashFileName, string OriginalFileName, string Name, int Cards, DateTimeOffset DeletedAt);
