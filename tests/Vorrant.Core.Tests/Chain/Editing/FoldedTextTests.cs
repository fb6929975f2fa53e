/*
 * Checks text folding for search: letters lose case and accents, and a match found in the folded
 * text is mapped back to the characters it came from. Folding can change the length, as ß becomes
 * ss, so folded and original positions must not be mixed. ToOriginal converts between them, while
 * IndexOf takes and returns folded positions.
 */
using Vorrant.Editing;

namespace Vorrant.Tests.Journal;

public sealed class FoldedTextTests
{
    [Theory]
    [InlineData("Café", "cafe")]
    [InlineData("CAFE\u0301", "cafe")]
    [InlineData("Straße", "strasse")]
    [InlineData("STRAẞE", "strasse")]
    [InlineData("Ὀδυσσεύς", "οδυσσευσ")]
    [InlineData("İstanbul", "istanbul")]
    [InlineData("Ångström", "angstrom")]
    [InlineData("naïve résumé", "naive resume")]
    [InlineData("plain text", "plain text")]
    [InlineData("Line\nBreak", "line\nbreak")]
    [InlineData("😀 Émoji", "😀 emoji")]
    public void Fold_DropsCaseAndAccents(string text, string folded) => Assert.Equal(folded, FoldedText.Fold(text));

    /// <summary>
    /// The length covers whole characters of the original: stras ends halfway through the folded ß
    /// yet gives the 5 characters of Straß, and cafe followed by two combining marks gives 4 + 2 =
    /// 6. An emoji takes two UTF-16 units, so café after one and a space starts at 3.
    /// </summary>
    [Theory]
    [InlineData("The café", "cafe", 4, 4)]
    [InlineData("The cafe\u0301 opens", "cafe", 4, 5)]
    [InlineData("The cafe\u0301\u0323 opens", "cafe", 4, 6)]
    [InlineData("e\u0301e\u0301e\u0301", "ee", 0, 4)]
    [InlineData("Die Straße hier", "strasse", 4, 6)]
    [InlineData("Die Straße hier", "stras", 4, 5)]
    [InlineData("Die Straße hier", "e h", 9, 3)]
    [InlineData("😀 café", "cafe", 3, 4)]
    [InlineData("ÉÉ", "é", 0, 1)]
    public void ToOriginal_MapsAFoldedMatchBackOntoWholeCharacters(string text, string query, int start, int length)
    {
        var folded = FoldedText.Create(text);
        var at = folded.Folded.IndexOf(FoldedText.Fold(query), StringComparison.Ordinal);

        Assert.Equal((start, length), folded.ToOriginal(at, FoldedText.Fold(query).Length));
    }

    // most texts keep no folded copy and are matched in place, ignoring ASCII case: every query must be found where
    // the folded copy would have it, from every starting point, queries that fold to letters beyond ASCII too
    [Theory]
    [InlineData("The Smuggler waits at the DOCKS; the smuggler leaves.")]
    [InlineData("plain lower case, no capitals at all")]
    [InlineData("Kelvin K and the Long s, Istanbul IN CAPITALS")]
    [InlineData("Die Straße und das CAFÉ")]
    public void IndexOf_FindsTheQueryWhereTheFoldedTextHasIt(string text)
    {
        var folded = FoldedText.Create(text);
        var full = folded.Folded;
        string[] queries = ["smuggler", "the", "k", "s", "ss", "istanbul", "\u0131", "\u017f", "\u212a", "cafe", "caf", "é", "; t", "zzz", "strasse"];

        foreach (var query in queries.Select(FoldedText.Fold))
        {
            // The last start is the very end of the text, where a query must give -1 and not
            // throw.
            for (var from = 0; from <= full.Length; from++)
            {
                Assert.Equal(full.IndexOf(query, from, StringComparison.Ordinal), folded.IndexOf(query, from));
            }
        }
    }
}
