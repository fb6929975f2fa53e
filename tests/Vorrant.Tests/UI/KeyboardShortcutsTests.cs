/*
 * Checks that a plain letter is refused as a shortcut, since it would clash with typing, while
 * Control+letter and F1 are accepted.
 */
using Vorrant.Engine.Backend;
using Vorrant.UI;

namespace Vorrant.Tests.UI;

public sealed class KeyboardShortcutsTests
{
    [Fact]
    public void Bind_RefusesALetterWithoutControl_AndTakesItWithControlOrAKeyThatTypesNothing()
    {
        var shortcuts = new KeyboardShortcuts();

        Assert.Throws<ArgumentException>(() => shortcuts.Bind(Key.M, () => { }));
        shortcuts.Bind(Key.M, () => { }, control: true);
        shortcuts.Bind(Key.F1, () => { });
    }
}
