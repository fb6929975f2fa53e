/*
 * Checks the text form of a key press: modifiers in angle brackets with Control ahead of Shift,
 * letters in lower case, and Enter written as Return.
 */
using Vorrant.Engine.Backend;
using Vorrant.UI;

namespace Vorrant.Tests.UI;

public sealed class KeyBindingTests
{
    [Theory]
    [InlineData(Key.A, KeyModifiers.Alt, "<Alt>a")]
    [InlineData(Key.M, KeyModifiers.Control, "<Control>m")]
    [InlineData(Key.Z, KeyModifiers.Control | KeyModifiers.Shift, "<Control><Shift>z")]
    [InlineData(Key.Enter, KeyModifiers.None, "Return")]
    [InlineData(Key.F1, KeyModifiers.None, "F1")]
    [InlineData(Key.Delete, KeyModifiers.None, "Delete")]
    public void Of_NamesTheKeyAsTheDesktopDoes(Key key, KeyModifiers modifiers, string binding)
    {
        Assert.Equal(binding, KeyBinding.Of(key, modifiers));
    }
}
