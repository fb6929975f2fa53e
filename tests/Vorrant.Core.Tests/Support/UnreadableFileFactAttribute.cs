namespace Vorrant.Tests.Support;

/// <summary>
/// A fact that needs a file this user cannot read. It is skipped, with the reason, where a file of mode 000
/// stays readable: for root, or a user with the capability to read anything, or a system without Unix modes.
/// </summary>
public sealed class UnreadableFileFactAttribute : FactAttribute
{
    public UnreadableFileFactAttribute()
    {
        if (!CanMakeUnreadable())
        {
            Skip = "This user can read a file of mode 000 (root or CAP_DAC_OVERRIDE, or no Unix modes), so a save it cannot read cannot be made here.";
        }
    }

    private static bool CanMakeUnreadable()
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        using var folder = new TempFolder();
        var probe = folder.File("probe");
        File.WriteAllText(probe, "x");
        File.SetUnixFileMode(probe, UnixFileMode.None);
        try
        {
            File.ReadAllBytes(probe);
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        finally
        {
            File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }
}
