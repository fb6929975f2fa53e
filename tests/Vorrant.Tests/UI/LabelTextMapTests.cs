/*
 * Checks the map between a label's laid-out glyphs and positions in its plain text, which has the
 * markup removed. Map lays a message out at a given width and pairs that layout with the plain
 * text of the same message. RangeRects is then tested from text to screen and IndexAt from screen
 * to text. The expected numbers all follow from the measurer's fixed character and line sizes.
 */
using System.Numerics;
using Vorrant.Editing;
using Vorrant.Engine;
using Vorrant.Engine.Headless;
using Vorrant.Engine.UI;
using Vorrant.Story;
using Vorrant.UI;

namespace Vorrant.Tests.UI;

// the headless measurer makes a regular character half the font size wide and a line 1.25 sizes high:
// at size 10 a character is 5 px and a line 12.5 px
public sealed class LabelTextMapTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Label _label;

    /// <summary>
    /// A scene has to be loaded and a frame run before the label is created, because the label is
    /// made in the host's current scene.
    /// </summary>
    public LabelTextMapTests()
    {
        _host.Host.Scenes.Register("Map", static _ => { });
        _host.Host.Scenes.LoadScene("Map");
        _host.Frame();
        _label = _host.Scene!.CreateObject("Label").AddComponent<Label>();
        _label.FontSize = 10;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The label gets the raw message and the map the plain one; both must come from the same
    /// string, or their positions would not match.
    /// </summary>
    private LabelTextMap Map(string message, float width)
    {
        _label.Text = message;
        return LabelTextMap.Build(_label.GetLayout(width), CardRenderer.PlainText(message));
    }

    [Theory]
    [InlineData("aaa bbb ccc", 40, "ccc", 0, 12.5f, 15)]
    [InlineData("aaa bbb ccc", 40, "bbb", 20, 0, 15)]
    [InlineData("<u>Head</u><br>one two", 500, "two", 20, 12.5f, 15)]
    [InlineData("<i>Is it</i> wet?", 500, "wet", 30, 0, 15)]
    [InlineData("xx [2H] yy", 500, "[2H]", 15, 0, 20)]
    public void RangeRects_StandBehindTheMatchedGlyphs_AcrossWrapsAndMarkup(string message, float width, string found, float x, float y, float w)
    {
        // At width 40 a line holds eight characters, so "ccc" wraps to x 0, y 12.5. In "xx [2H]
        // yy" the match starts after three characters, at 15, and is four wide, 20.
        var map = Map(message, width);
        var plain = CardRenderer.PlainText(message);
        var rects = new List<Rect>();

        map.RangeRects(plain.IndexOf(found, StringComparison.Ordinal), found.Length, _host.Host.Ui.TextMeasurer, rects);

        var rect = Assert.Single(rects);
        Assert.Equal(new Rect(x, y, w, 12.5f), rect);
    }

    [Fact]
    public void RangeAcrossAWrap_GivesARectOnEachLine()
    {
        var map = Map("aaa bbb ccc", 40);
        var rects = new List<Rect>();

        // Seven characters from position 4 are "bbb ccc". The space at the wrap adds no width, so
        // each line gets a rect of exactly three characters, 15.
        map.RangeRects(4, 7, _host.Host.Ui.TextMeasurer, rects);

        Assert.Equal([new Rect(20, 0, 15, 12.5f), new Rect(0, 12.5f, 15, 12.5f)], rects);
    }

    [Theory]
    [InlineData(7, 13, 9)]
    [InlineData(1, 1, 0)]
    [InlineData(22, 13, -1)]
    [InlineData(12, 30, -1)]
    public void IndexAt_IsThePlainPositionOfTheGlyphUnderThePoint(float x, float y, int expected)
    {
        // Point (7, 13) is on the second line in its second character; that line starts at plain
        // position 8, so the answer is 9. At x 22 the line has already ended at 15, and y 30 is
        // below both lines, so both give -1.
        var map = Map("aaa bbb ccc", 40);

        Assert.Equal(expected, map.IndexAt(new Vector2(x, y), _host.Host.Ui.TextMeasurer));
    }

    [Fact]
    public void TextThePlainConversionReadsOtherwise_EndsTheMapThere_WithoutFindingAnythingWrong()
    {
        // the label scales any size, the plain text drops only the generators' own
        var map = Map("one <size=50%>two</size> three", 500);
        var rects = new List<Rect>();

        // The plain text keeps the size tags as characters, so "three" starts at position 25
        // there, past the point where the map ends. The range gives no rect, while the text ahead
        // of the tag can still be found.
        map.RangeRects("one <size=50%>two</size> ".Length, 5, _host.Host.Ui.TextMeasurer, rects);

        Assert.Empty(rects);
        Assert.Equal(0, map.IndexAt(new Vector2(1, 1), _host.Host.Ui.TextMeasurer));
    }
}
