namespace Vorrant.Tests.Support;

/// <summary>A fact that needs Debian's <c>syncthing</c> on the PATH; skipped, with that reason, where it is not.</summary>
public sealed class SyncthingFactAttribute : FactAttribute
{
    public SyncthingFactAttribute()
    {
        if (SyncthingPeer.Executable() is null)
        {
            Skip = "Syncthing is not installed (`.ci/run` installs Debian's syncthing package), so two machines cannot be synced here.";
        }
    }
}
