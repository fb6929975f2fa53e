using System.Text.RegularExpressions;
using Vorrant.Engine.Tests.Support;

namespace Vorrant.Tests.Support;

/// <summary>
/// The ways a file the app keeps for later turns up damaged: cut short, noise, empty, values of the wrong type,
/// nesting deeper than any reader goes, and in its place a folder, a FIFO, a link to an endless device, or a file
/// past the reader's limit. One list, so every kept file is damaged in every way.
/// </summary>
public static partial class DamagedFiles
{
    /// <summary>Every kind of damage <see cref="Make"/> knows.</summary>
    public static readonly string[] Kinds =
    [
        "cut", "noise", "empty", "wrong types", "deep nesting", "a folder", "a fifo", "a link to /dev/zero", "too large",
    ];

    /// <summary>Whether the damage <paramref name="kind"/> is a text file that can be read back to compare.</summary>
    public static bool IsText(string kind) => kind is "cut" or "noise" or "empty" or "wrong types" or "deep nesting";

    /// <summary>
    /// Puts the damage <paramref name="kind"/> at <paramref name="path"/>, made from the good file text
    /// <paramref name="valid"/>; "too large" is a sparse file one byte past <paramref name="maxBytes"/>. Returns the
    /// text written, or the empty text for what is not a text file.
    /// </summary>
    public static string Make(string path, string kind, string valid, long maxBytes = 512L * 1024 * 1024)
    {
        var text = kind switch
        {
            "cut" => valid[..(valid.Length / 2)],
            "noise" => "\u0001\u00ff garbage }{ \u0007" + new string('~', 40),
            "empty" => "",
            // numbers given as texts, or where there are none the first text given as a truth value
            "wrong types" => Numbers().IsMatch(valid) ? Numbers().Replace(valid, "\"$1\"") : Texts().Replace(valid, "true", 1),
            "deep nesting" => "{\"blocks\": " + new string('[', 5_000) + new string(']', 5_000) + "}",
            _ => null,
        };
        if (text is not null)
        {
            File.WriteAllText(path, text);
            return text;
        }

        if (!NonRegularFiles.Make(path, kind, maxBytes))
        {
            throw new ArgumentException("No such damage: " + kind, nameof(kind));
        }

        return "";
    }

    [GeneratedRegex(@"(?<=:\s*)(-?\d+)")]
    private static partial Regex Numbers();

    [GeneratedRegex(@"(?<=:\s*)""(?:[^""\\]|\\.)*""")]
    private static partial Regex Texts();
}
