namespace Quendle.Tests.Support;

/// <summary>A fact that runs a private D-Bus daemon: skipped with a reason when dbus-daemon is not installed.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class BusFactAttribute : FactAttribute
{
    public BusFactAttribute()
    {
        if (PrivateBus.DaemonPath is null)
            Skip = "dbus-daemon is not installed (apt-get install dbus-daemon), so no private bus can be started.";
    }
}
