using Vorrant.Engine.Backend;
using Vorrant.Engine.Headless;

namespace Vorrant.Engine.Tests.Support;

/// <summary>
/// Presses keys written as a short script, then runs one input frame: tokens split by spaces, "t:text" types
/// text, "S+" and "C+" hold Shift or Control, anything else names a <see cref="Key"/>.
/// </summary>
internal static class KeyScript
{
    public static void Play(HeadlessHost h, string keys)
    {
        foreach (var token in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token.StartsWith("t:", StringComparison.Ordinal))
            {
                h.Input.Type(token[2..]);
                continue;
            }

            var modifiers = KeyModifiers.None;
            var name = token;
            if (name.StartsWith("S+", StringComparison.Ordinal))
            {
                modifiers = KeyModifiers.Shift;
                name = name[2..];
            }
            else if (name.StartsWith("C+", StringComparison.Ordinal))
            {
                modifiers = KeyModifiers.Control;
                name = name[2..];
            }

            h.Input.Press(Enum.Parse<Key>(name), modifiers);
        }

        h.RunInput();
    }
}
