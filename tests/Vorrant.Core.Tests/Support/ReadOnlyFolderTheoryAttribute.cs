namespace Vorrant.Tests.Support;

/// <summary>A theory that needs a read-only folder; skipped, with the reason, where none can be made.</summary>
public sealed class ReadOnlyFolderTheoryAttribute : TheoryAttribute
{
    public ReadOnlyFolderTheoryAttribute()
    {
        if (ReadOnlyFolder.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
