/*
 * Sends text through the window's clipboard and reads it back, with markup, a line break and
 * characters beyond Latin-1, because a lossy conversion on either leg would change the string.
 */
using Quendle.Tests.Support;

namespace Quendle.Tests.Backend;

[Collection(WindowCollection.Name)]
public sealed class RaylibClipboardTests
{
    private readonly WindowFixture _window;

    public RaylibClipboardTests(WindowFixture window)
    {
        _window = window;
    }

    [WindowTheory]
    [InlineData("plain")]
    [InlineData("<b>Likely</b><br>[5,1] Yes but… — “quoted” Ж ✓ 漢")]
    [InlineData("two\nlines")]
    public void SetText_ThenGetText_GivesTheSameUnicodeText(string text)
    {
        var clipboard = _window.Backend.Clipboard;

        clipboard.SetText(text);

        Assert.Equal(text, clipboard.GetText());
    }
}
