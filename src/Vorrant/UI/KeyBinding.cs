/*
 * Joins modifier prefixes, in the fixed order Control, Shift, Alt, to a key name, so the same
 * combination gives the same string.
 */
using Vorrant.Engine.Backend;

namespace Vorrant.UI;

/// <summary>Keys as a screen reader's key bindings name them: "&lt;Alt&gt;a", "&lt;Control&gt;m", "Return", "F1".</summary>
public static class KeyBinding
{
    public static string Of(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        // Letters are offset from Key.A, so Key.C gives "c"; this relies on A to Z being
        // consecutive in the enum.
        var name = key switch
        {
            >= Key.A and <= Key.Z => ((char)('a' + (key - Key.A))).ToString(),
            Key.Enter => "Return",
            _ => key.ToString(),
        };
        var prefix = ((modifiers & KeyModifiers.Control) != 0 ? "<Control>" : "")
            + ((modifiers & KeyModifiers.Shift) != 0 ? "<Shift>" : "")
            + ((modifiers & KeyModifiers.Alt) != 0 ? "<Alt>" : "");
        return prefix + name;
    }
}
