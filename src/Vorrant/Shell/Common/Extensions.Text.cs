namespace Vorrant.Common;

/// <summary>Small helpers shared by the app's components; each concern adds its own part.</summary>
public static partial class Extensions
{
    /// <summary>True when <paramref name="input"/> is null, empty, or made only of Unicode white space.</summary>
    public static bool IsNullOrWhitespace(this string? input) => string.IsNullOrWhiteSpace(input);
}
