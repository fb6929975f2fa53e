/*
 * Moves the keyboard focus over the main screen and compares the focus ring actually drawn with
 * the layout around it. Arrange sizes the window and fills the chain, a key press or
 * FocusFromKeyboard moves the focus, and DrawnRing reads the ring from the renderer's calls.
 * Viewports finds the clipping areas above a control, and Inside compares rectangles with a little
 * slack. The long Tab walk collects its problems and reports them together, so one run shows every
 * stop that fails. Theme.TextScale is static, so Dispose sets it back to 1.
 */
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.Headless;
using Vorrant.Engine.UI;
using Vorrant.Scenes;
using Vorrant.Settings;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>The focus ring as Tab walks the main screen: always drawn, inside what can be seen, never over the title bar.</summary>
public sealed class FocusRingTests : IDisposable
{
    private readonly MainGameRunner _game = new();

    public void Dispose()
    {
        _game.Dispose();
        Theme.TextScale = 1;
    }

    private HeadlessHost Host => _game.Host;

    private UiSystem Ui => Host.Host.Ui;

    public static TheoryData<int, int, float> Sizes() => new()
    {
        { 540, 900, 1f },
        { WindowMemory.MinWidth, WindowMemory.MinHeight, 1f },
        { WindowMemory.MinWidth, WindowMemory.MinHeight, 2f },
        { 1280, 800, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryTabStop_DrawsItsRingInsideItsViewport_AndOffTheTitleBar(int width, int height, float scale)
    {
        Arrange(width, height, scale);
        var titleBar = Host.Named(MainGameScene.TitleBarName);
        var bar = titleBar.Transform.WorldRect;
        var screen = new Rect(0, 0, width, height);
        var problems = new List<string>();
        var first = (GameObject?)null;
        // Walks until the focus returns to the first stop, so each stop of the cycle is checked
        // once. The limit of 200 ends the walk if it never comes round.
        for (var i = 0; i < 200; i++)
        {
            Host.Press(Key.Tab);
            Host.RunUntilIdle();
            var node = ((Component)Ui.Focused!).GameObject;
            if (node == first)
            {
                break;
            }

            first ??= node;
            var ring = DrawnRing();
            if (ring is not { } r)
            {
                problems.Add($"{node.Name}: no ring drawn");
                continue;
            }

            // A control may be partly scrolled out of sight. The ring has to surround only the
            // part left after cutting the control's rectangle by each view above it.
            var seen = node.Transform.WorldRect;
            foreach (var (_, view) in Viewports(node))
            {
                seen = seen.Intersect(view);
            }

            if (!Inside(seen, r))
            {
                problems.Add($"{node.Name}: ring {r} does not surround what shows of it, {seen}");
            }

            // The title bar's own controls must keep their ring within the bar, while the ring of
            // any other control must not touch it at all.
            var inBar = node == titleBar || node.IsDescendantOf(titleBar);
            if (!Inside(r, screen))
            {
                problems.Add($"{node.Name}: ring {r} leaves the window");
            }

            if (inBar ? !Inside(r, bar) : r.Overlaps(bar))
            {
                problems.Add($"{node.Name}: ring {r} crosses the title bar {bar}");
            }

            foreach (var (owner, view) in Viewports(node))
            {
                if (!Inside(r, view))
                {
                    problems.Add($"{node.Name}: ring {r} leaves {owner}'s view {view}");
                }
            }

            var tip = Host.Scene!.FindComponent<ResultTooltip>()!.Tip;
            // The tip is checked only while it is showing, since it does not appear at every stop.
            if (tip.ActiveInHierarchy && (!Inside(tip.Transform.WorldRect, screen) || tip.Transform.WorldRect.Overlaps(bar)))
            {
                problems.Add($"{node.Name}: the tip {tip.Transform.WorldRect} leaves the chain");
            }

            // a card taller than the chain's view shows from its top
            var chainView = _game.Story.StoryScrollView.GameObject.Transform.WorldRect;
            var card = node.Transform.WorldRect;
            // Only nodes with CardKeys are held to this. A card that fits must be wholly in view;
            // for a taller one the top may be off by the ring's offset and thickness plus half a
            // pixel, which leaves room for the ring above it.
            if (node.GetComponent<CardKeys>() is not null
                && !(card.Height <= chainView.Height ? Inside(card, chainView) : Math.Abs(card.Y - chainView.Y) <= Ui.FocusRingOffset + Ui.FocusRingThickness + 0.5f))
            {
                problems.Add($"{node.Name}: the focused card {card} is not wholly in view {chainView}");
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void TheFirstTab_ShowsTheRing_AroundTheTurningGear()
    {
        Arrange(540, 900, 1);

        Host.Press(Key.Tab);
        Host.RunUntilIdle();

        // the first stop is the gear, turning as ever: its ring is the gear's square, not what the turn leaves of it
        var gear = ((Component)Ui.Focused!).GameObject;
        Assert.True(Ui.FocusRingVisible);
        var ring = DrawnRing();
        Assert.NotNull(ring);
        Assert.True(Inside(gear.Transform.WorldRect, ring.Value), $"the ring {ring} surrounds {gear.Name} at {gear.Transform.WorldRect}");
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void AfterItsEditIsSavedOrClosed_TheRingIsBackOnTheCard(Key close)
    {
        Arrange(540, 900, 1);
        // Takes the newest card. The first Enter opens its editor, and the key under test then
        // closes it: Enter keeps the typed text and Escape drops it, as the last assertion checks.
        var keys = _game.Story.StoryChain[^1].GetComponent<CardKeys>()!;
        Ui.FocusFromKeyboard(keys);
        Host.Press(Key.Enter);
        Host.RunUntilIdle();
        var editor = _game.Main.ChainEditing.Editor;
        Assert.NotNull(editor.Card);

        Host.Type(" The rain stops.");
        Host.Press(close);
        Host.RunUntilIdle();

        Assert.Null(editor.Card);
        // It must be the same component as before the edit, not merely some card, so the focus has
        // to survive the saving of new text.
        Assert.Same(keys, Ui.Focused);
        Assert.True(Ui.FocusRingVisible);
        Assert.NotNull(DrawnRing());
        Assert.Equal(close == Key.Enter, _game.Story.StoryChain[^1].Message.EndsWith("The rain stops.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void TheRingRoundTheJournalsName_PassesClearOfItsLetters(float scale)
    {
        Arrange(1280, 800, scale);
        var name = Host.Named(MainGameScene.JournalNameName);
        var label = name.GetComponent<Label>()!;
        Ui.FocusFromKeyboard(name.GetComponent<Button>());

        var ring = DrawnRing()!.Value;

        // the rounded corners reach in by about a third of their radius; the text must stand inside that
        var rect = name.Transform.WorldRect;
        // Works out where the letters stand by centring the laid-out width in the label. With a
        // centre at 300 and a width of 120, the text runs from 240 to 360.
        var width = label.GetLayout(0).Width;
        var text = new Rect(rect.Center.X - (width / 2), rect.Y, width, rect.Height);
        // Moves in from the ring's outer edge by its thickness and 0.3 of its radius. A thickness
        // of 2 and a radius of 10 would leave 5 clear on each side.
        var clear = ring.Inset(Ui.FocusRingThickness + (Ui.FocusRingRadius * 0.3f));
        Assert.True(text.X >= clear.X && text.Right <= clear.Right, $"the text {text} reaches under the ring's corners {clear}");
    }

    /// <summary>
    /// Three generators run four times with story mode off, giving 12 cards without a prompt. The
    /// tests that take the newest card rely on the chain not being empty.
    /// </summary>
    private void Arrange(int width, int height, float scale)
    {
        Host.Resize(width, height, scale);
        _game.Generators.SetStoryMode(false);
        for (var i = 0; i < 4; i++)
        {
            _game.Generators.NPC();
            _game.Generators.OracleHow();
            _game.Generators.PacingMove();
        }

        Host.RunUntilIdle();
        Host.Run(0.6);
    }

    // the outer band of the ring as the last frame drew it
    private Rect? DrawnRing()
    {
        Host.Frame();
        var strokes = Host.Renderer.Calls.Where(static c => c.Kind == DrawKind.Stroke && c.Color == Theme.Current.FocusRing).ToList();
        return strokes.Count == 0 ? null : strokes[^1].Rect;
    }

    // every layout above the node that cuts what it shows to a view
    private static IEnumerable<(string Owner, Rect View)> Viewports(GameObject node)
    {
        for (var child = node; child.Parent is { } parent; child = parent)
        {
            if (parent.GetComponent<IClipper>() is { } clipper && (!clipper.PinsChildren || clipper.Clips(child)))
            {
                yield return (parent.Name, clipper.ClipRect(parent.Transform.WorldRect));
            }
        }
    }

    /// <summary>
    /// Allows half a pixel on each side for rounding: against an outer left edge of 10, an inner
    /// edge at 9.6 passes and one at 9.4 fails.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;
}
