namespace Quendle.Tests.Support;

/// <summary>A theory that opens a real window: skipped with a reason when there is no display, except under CI.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowSupport.SkipReason is { } reason)
            Skip = reason;
    }
}
