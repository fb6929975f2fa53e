/*
 * Checks how one word of a filter query is swapped by its prefix, and how a choice steps through a
 * list.
 */
using Vorrant.Editing;

namespace Vorrant.Tests.Editing;

public sealed class FilterQueryTests
{
    /// <summary>
    /// A word is found by its prefix whatever its case, and the new one goes to the end; a blank
    /// value just removes it. A bare @ names nothing, so it stays as text. Values with spaces get
    /// quotes, and quotes inside a value are dropped.
    /// </summary>
    [Theory]
    [InlineData("salt", "type:", "oracle", "salt type:oracle")]
    [InlineData("type:gm salt", "type:", "oracle", "salt type:oracle")]
    [InlineData("TYPE:gm salt", "type:", null, "salt")]
    [InlineData("@\"Isolde of the ford\" salt", "@", "Amal", "salt @Amal")]
    [InlineData("salt", "in:", "At the ford", "salt in:\"At the ford\"")]
    [InlineData("\"two words\" in:x", "in:", "  ", "\"two words\"")]
    [InlineData("@ salt", "@", "Isolde", "@ salt @Isolde")]
    [InlineData("", "@", "Say \"hi\"", "@\"Say hi\"")]
    public void With_PutsTheWordInPlaceOfItsOwn_AndKeepsTheRest(string query, string prefix, string? value, string expected)
    {
        var written = FilterQuery.With(query, prefix, value);

        Assert.Equal(expected, written);
        // the filter reads back what was written
        var filter = ChainFilter.Parse(written);
        var read = prefix == FilterQuery.TypePrefix ? filter.Type?.ToString().ToLowerInvariant() : prefix == FilterQuery.ItemPrefix ? filter.Item : filter.Within;
        Assert.Equal(string.IsNullOrWhiteSpace(value) ? null : value.Replace("\"", "", StringComparison.Ordinal), read);
    }

    /// <summary>
    /// Null stands for any: it leads to a, and c leads back to it. Case is ignored, and an unknown
    /// choice starts over at a.
    /// </summary>
    [Theory]
    [InlineData(null, "a")]
    [InlineData("a", "b")]
    [InlineData("B", "c")]
    [InlineData("c", null)]
    [InlineData("gone", "a")]
    public void Next_CyclesThroughTheChoicesAndBackToAny(string? current, string? expected) =>
        Assert.Equal(expected, FilterQuery.Next(["a", "b", "c"], current));

    [Fact]
    public void Next_WithNoChoices_IsAny() => Assert.Null(FilterQuery.Next([], "a"));
}
