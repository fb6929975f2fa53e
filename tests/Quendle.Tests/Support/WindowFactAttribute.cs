namespace Quendle.Tests.Support;

/// <summary>A fact that opens a real window: skipped with a reason when there is no display, except under CI.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowSupport.SkipReason is { } reason)
            Skip = reason;
    }
}
