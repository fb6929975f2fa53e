/*
 * Runs short edit commands through InsertAt, DeleteRange and ReplaceAll and checks the resulting
 * text, the returned flag and the Changed event. Each row of Edits holds the starting state, one
 * command and the expected outcome, which the single test method parses and plays on a fresh
 * field.
 */
using Vorrant.Engine.Tests.Support;
using Vorrant.Engine.UI;

namespace Vorrant.Engine.Tests.UI;

/// <summary>Edits a screen reader makes in a field: they go in as typing does, cleaned, within the field's limit, and are heard.</summary>
public sealed class TextFieldOutsideEditTests
{
    /// <summary>
    /// A limit of 0 means none. Positions past the end are clamped, so inserting at 99 appends, and
    /// the ends of a deletion may come in either order. With a limit of 6, "door" has room for just
    /// "wa" of "way out".
    /// </summary>
    public static TheoryData<string, int, bool, string, string, bool> Edits => new()
    {
        // start text, limit, several lines, edit, text after, went in
        { "door", 0, false, "insert 0 I open the ", "I open the door", true },
        { "door", 0, false, "insert 99 s", "doors", true },
        { "door", 6, false, "insert 4 way out", "doorwa", true },
        { "doorway", 7, false, "insert 0 x", "doorway", false },
        { "a", 0, false, "insert 1 b\nc", "ab c", true },
        { "a", 0, true, "insert 1 b\nc", "ab\nc", true },
        { "a", 0, false, "insert 1 \u0007", "a", false },
        { "the old door", 0, false, "delete 4 8", "the door", true },
        { "the door", 0, false, "delete 8 4", "the ", true },
        { "door", 0, false, "delete 2 2", "door", false },
        { "old", 0, false, "replace new", "new", true },
        { "old", 0, false, "replace ", "", true },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Edits_GoInAsTyping_AndRaiseChanged(string start, int limit, bool multiline, string edit, string after, bool wentIn)
    {
        using var h = UiScene.Start(scene =>
        {
            var node = UiScene.Box(scene, "Field", new Rect(10, 10, 300, 40));
            node.AddComponent<Image>();
            node.AddComponent<TextField>();
        });
        var field = h.Scene!.Roots.First(static r => r.Name == "Field").GetComponent<TextField>()!;
        field.Multiline = multiline;
        field.MaxLength = limit;
        field.Text = start;
        // Listening starts after the start text is set, so that assignment is not recorded.
        var changed = new List<string>();
        field.Changed += changed.Add;

        // At most three parts, so blanks inside the inserted text survive.
        var parts = edit.Split(' ', 3);
        var result = parts[0] switch
        {
            "insert" => field.InsertAt(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), parts[2]),
            "delete" => field.DeleteRange(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture)),
            _ => field.ReplaceAll(edit[(parts[0].Length + 1)..]),
        };

        Assert.Equal(after, field.Text);
        Assert.Equal(wentIn, result);
        // An edit that is refused must raise nothing.
        Assert.Equal(wentIn && after != start, changed.Count > 0);
        if (changed.Count > 0)
        {
            Assert.Equal(after, changed[^1]);
        }
    }
}
