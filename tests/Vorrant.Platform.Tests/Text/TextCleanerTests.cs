/*
 * Checks two ways of cleaning text: ForStore replaces only unpaired surrogates and leaves control
 * characters alone, while ForMultilineField also evens out line breaks, turns tabs into spaces and
 * drops the NUL character. Cases are unescaped inside the test before they are compared.
 */
using System.Text.RegularExpressions;
using Vorrant.Text;

namespace Vorrant.Engine.Tests.UI;

public class TextCleanerTests
{
    // the cases are written escaped: a test runner cannot carry half a character in its case data
    [Theory]
    [InlineData(@"plain <b>markup</b>", @"plain <b>markup</b>")]
    [InlineData(@"line\nfeed\r\ntab\t", @"line\nfeed\r\ntab\t")]
    [InlineData(@"half \uD800 high", @"half \uFFFD high")]
    [InlineData(@"half \uDC00 low", @"half \uFFFD low")]
    [InlineData(@"\uDC00\uD800", @"\uFFFD\uFFFD")]
    [InlineData(@"end \uD83D", @"end \uFFFD")]
    [InlineData(@"pair \uD83D\uDE00 kept", @"pair \uD83D\uDE00 kept")]
    [InlineData(@"nul\u0000 esc\u001b del\u007f", @"nul\u0000 esc\u001b del\u007f")]
    [InlineData(@"", @"")]
    public void ForStore_ReplacesHalfCharactersAndKeepsEverythingElse(string escapedText, string escapedExpected)
    {
        var text = Regex.Unescape(escapedText);
        var expected = Regex.Unescape(escapedExpected);

        Assert.Equal(expected, TextCleaner.ForStore(text));
        Assert.True(TextCleaner.IsStorable(TextCleaner.ForStore(text)));
        // IsStorable must be true exactly when ForStore has nothing to change, so the two have to
        // keep to the same rule.
        Assert.Equal(text == expected, TextCleaner.IsStorable(text));
    }

    [Theory]
    [InlineData(@"a\r\nb\rc\nd", @"a\nb\nc\nd")]
    [InlineData(@"\r\n\r\n", @"\n\n")]
    [InlineData(@"tab\there", @"tab here")]
    [InlineData(@"nul\u0000 half \uD800", @"nul half \uFFFD")]
    [InlineData(@"plain", @"plain")]
    public void ForMultilineField_MakesEveryLineBreakOneLineFeed(string escapedText, string escapedExpected)
    {
        // CR LF counts as one break, so "\r\n\r\n" gives two line feeds and not four.
        Assert.Equal(Regex.Unescape(escapedExpected), TextCleaner.ForMultilineField(Regex.Unescape(escapedText)));
    }
}
