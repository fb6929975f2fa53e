namespace Quendle.Tests.Support;

/// <summary>A theory that runs the app on a private X server: skipped with a reason when Xvfb is not installed.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (PrivateDisplay.ServerPath is null)
            Skip = "Xvfb is not installed (apt-get install xvfb), so no private display can be started.";
    }
}
