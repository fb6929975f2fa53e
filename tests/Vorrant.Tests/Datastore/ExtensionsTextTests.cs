/*
 * Checks the blank-text test on inputs where the no-break and em spaces count as white space and
 * the zero-width space does not.
 */
using Vorrant.Common;

namespace Vorrant.Tests.Datastore;

public sealed class ExtensionsTextTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData(" \t\n\r ", true)]
    [InlineData("\u00A0\u2003", true)]
    [InlineData("a", false)]
    [InlineData("  x  ", false)]
    [InlineData("\u200B", false)]
    public void IsNullOrWhitespace_IsTrueOnlyForNothingAndWhiteSpace(string? input, bool expected)
    {
        // Calling it on null works, since an extension method is a static call.
        Assert.Equal(expected, input.IsNullOrWhitespace());
        Assert.Equal(expected, Extensions.IsNullOrWhitespace(input));
    }
}
