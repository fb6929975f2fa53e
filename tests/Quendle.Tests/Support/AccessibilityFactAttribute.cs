namespace Quendle.Tests.Support;

/// <summary>A fact that talks to a real AT-SPI registry: skipped with the reason when its packages are not installed.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class AccessibilityFactAttribute : FactAttribute
{
    public AccessibilityFactAttribute()
    {
        if (AccessibilityBus.MissingReason is { } reason)
            Skip = reason;
    }
}
