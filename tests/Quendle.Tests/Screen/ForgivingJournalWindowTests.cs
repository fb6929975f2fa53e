/*
 * Plays one long session in the real window: write cards, delete one and undo it, correct a typo,
 * search, roll a result and read its tooltip. Input goes through the backend's queue and takes
 * effect while app.Run lets frames pass, so each enqueue needs a run before its result can be
 * checked. The steps build on each other, and later checks depend on the cards and the scroll
 * position left by earlier ones. Write and ClickAt wrap the repeated input, and the screenshots
 * are checked for colours where the state alone would not show that something was drawn.
 */
using Quendle.Tests.Support;
using Vorrant.Engine.Backend;
using Vorrant.Managers;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.UI;

namespace Quendle.Tests.Screen;

/// <summary>A session in the real window that slips and recovers: a card deleted by mistake, a typo, a search back.</summary>
[Collection(WindowCollection.Name)]
public sealed class ForgivingJournalWindowTests : IDisposable
{
    private const string Typo = "I follw the smuggler into the alley.";
    private const string Fixed = "I follow the smuggler into the alley.";

    private readonly WindowFixture _window;
    /// <summary>
    /// Handed to the host for its data. The host is disposed when the test method ends, before
    /// Dispose removes the folder.
    /// </summary>
    private readonly TempFolder _folder = new("quendle-forgiving-");

    public ForgivingJournalWindowTests(WindowFixture window)
    {
        _window = window;
    }

    [WindowFact]
    public void Session_DeletesACardByMistake_EditsATypo_AndFindsAnEarlierCard()
    {
        using var app = new WindowHost(_window.Backend, _folder.Path);
        app.BeginFromSplash();
        var main = app.MainScreen();
        var story = main.StoryController;
        _window.Backend.Input.EnqueueKey(Key.Escape);
        app.Run(0.5);

        Write(app, "We meet the smuggler at the quay; she wants silver.");
        Write(app, Typo);
        Write(app, "The alley ends at a wall with a low door.");
        Assert.Equal(3, story.StoryChain.Count);

        // the last card, deleted by a click meant for something else
        var last = story.StoryChain[^1];
        // The first click selects the card and brings up its controls; the trash button can be
        // clicked after that.
        ClickAt(app, last.GameObject);
        ClickAt(app, last.TrashButton.GameObject);
        Assert.Equal(2, story.StoryChain.Count);
        var notice = app.Find(MainGameScene.NoticeAreaName)!.GetComponent<NoticeArea>()!;
        Assert.Equal(ChainEditing.DeletedNotice, notice.CurrentNotice);
        var deleted = app.Screenshot("journal-card-deleted");
        var noticeRect = notice.Panel.Transform.WorldRect;
        Assert.True(deleted.CountInk(noticeRect, notice.Panel.Color, 60) > 50, "the notice says how to bring it back");
        var undo = notice.ActionButton!.GameObject.Transform.WorldRect;
        // The button's label covers some of the accent colour, so a third of the area is enough.
        Assert.True(deleted.CountNear(undo, Theme.Accent, 12) > undo.Width * undo.Height / 3, "with an Undo button on it");

        // The card is brought back with the keyboard, although the notice offers a button too.
        _window.Backend.Input.EnqueueKey(Key.Z, KeyModifiers.Control);
        app.Run(1.0);
        Assert.Equal(3, story.StoryChain.Count);
        // The restored card must be the last one again, not merely somewhere in the chain.
        Assert.Equal("The alley ends at a wall with a low door.", story.StoryChain[^1].Message);
        var restored = app.Screenshot("journal-card-restored");
        var card = story.StoryChain[^1].GameObject.Transform.WorldRect;
        Assert.True(restored.CountNear(card, story.PlayerColor, 6) > card.Width * card.Height * 0.4f, "the card is back in its place");

        // the typo, fixed in the editor a double-click opens
        var typo = story.StoryChain[1];
        var centre = app.Host.Ui.ScreenCenterOf(typo.GameObject);
        // The two clicks are queued with no run in between, so they come close enough together to
        // count as a double-click. ClickAt would not do here because of its pause.
        _window.Backend.Input.EnqueueClick(centre, hoverFrames: 2);
        _window.Backend.Input.EnqueueClick(centre, hoverFrames: 1);
        app.Run(0.6);
        var editor = main.ChainEditing.Editor;
        Assert.True(editor.Window.IsVisible, "a double-click opens the card's editor");
        Assert.Equal(Typo, editor.InterpretationField.Text);
        app.Screenshot("journal-editor");
        // Selects the old text, so that the typed sentence replaces it instead of being added to
        // it.
        _window.Backend.Input.EnqueueKey(Key.A, KeyModifiers.Control);
        _window.Backend.Input.EnqueueText(Fixed);
        _window.Backend.Input.EnqueueKey(Key.Enter);
        app.Run(0.6);
        Assert.False(editor.Window.IsVisible);
        // The variable still refers to the card from before the edit, so this shows that the card
        // was changed in place.
        Assert.Equal(Fixed, typo.Message);

        // enough cards that the first one is out of sight, then find it
        for (var i = 0; i < 8; i++)
        {
            story.AddStoryBlock($"Night {i + 1}: the road north, rain and mud, and no sign of her.", StoryController.BlockType.Player);
        }

        // Moves the pointer off the window, so that no card is hovered while the view settles.
        _window.Backend.Input.Enqueue(new InputSnapshot { PointerPosition = new System.Numerics.Vector2(-10, -10) });
        app.Run(1.0);
        var first = story.StoryChain[0].GameObject;
        // Establishes the starting point: if the first card were still in view, the scroll check
        // after the search would prove nothing.
        Assert.False(app.Host.Ui.WasLaidOut(first), "the first card is out of sight");
        _window.Backend.Input.EnqueueKey(Key.F, KeyModifiers.Control);
        app.Run(0.2);
        _window.Backend.Input.EnqueueText("smuggler");
        app.Run(0.5);
        var find = main.ChainEditing.Find;
        // The word stands in the first card and in the corrected second one; the third card and
        // the eight nights do not have it. The search starts at the first match.
        Assert.Equal("1 of 2", find.Count.Text);
        Assert.True(app.Host.Ui.WasLaidOut(first), "the first match's card is scrolled into view");
        var found = app.Screenshot("journal-find");
        var text = story.StoryChain[0].MessageField.GameObject.Transform.WorldRect;
        // The highlight is translucent, so the colour on screen is a mix of it and the card's
        // colour, worked out by Blend.
        Assert.True(found.CountNear(text, Blend(Theme.Current.SearchCurrent, story.PlayerColor), 24) > 60, "the match is highlighted on its card");
        _window.Backend.Input.EnqueueKey(Key.Escape);
        app.Run(0.3);
        Assert.False(find.IsOpen);

        // a rolled card read by a newcomer: the code under the pointer says what it was
        ClickAt(app, app.Find(MainGameScene.StoryModeTextName)!);
        // The roll adds a card at the end of the chain while the view is still at the first card.
        ClickAt(app, app.Find("HowMuchButton")!);
        app.Run(1.0);

        // the search left the view high up the chain, so the new card waits below behind the pill
        var pill = app.Find(MainGameScene.NewCardPillName)!;
        Assert.True(pill.ActiveSelf, "a card added while reading higher up shows the New card pill");
        app.Screenshot("journal-new-card-pill");
        ClickAt(app, pill);
        // Going to the new card uses up the pill, and it also brings the card into view for the
        // pointer steps below.
        Assert.False(pill.ActiveSelf);
        var rolled = story.StoryChain[^1];
        var label = rolled.MessageField;
        var rect = label.GameObject.Transform.WorldRect;
        // The second line of the card holds the rolled code in brackets; the hover point below is
        // worked out from its first run.
        var line = label.GetLayout(rect.Width).Lines[1];
        var glyph = app.Host.Ui.TextMeasurer.MeasureWidth("[", label.Style, label.FontSize);
        // Skips the opening bracket and 2 pixels more, to land on the code itself. With the text
        // at x = 100, a run offset of 0 and a bracket 6 wide, the pointer goes to x = 108, halfway
        // down the line.
        var over = new System.Numerics.Vector2(rect.X + line.Runs[0].X + glyph + 2, rect.Y + line.Y + (line.Height / 2));
        // the pointer rests there for longer than the frames run, so the screenshot's frame sees it too
        _window.Backend.Input.Enqueue(Enumerable.Repeat(new InputSnapshot { PointerPosition = over }, 40));
        app.Run(0.3);
        var tooltip = app.Find("ResultTooltip")!.GetComponent<ResultTooltip>()!;
        Assert.StartsWith("Die: ", tooltip.CurrentText, StringComparison.Ordinal);
        var tipShot = app.Screenshot("journal-result-tip");
        _window.Backend.Input.Enqueue(Enumerable.Repeat(new InputSnapshot { PointerPosition = over }, 1));
        var tip = app.Find(MainGameScene.ResultTipName)!.Transform.WorldRect;
        Assert.True(tipShot.CountInk(tip, Theme.Current.Tooltip, 60) > 30, "the tip's words are drawn");

        ClickAt(app, rolled.GameObject);
        var edit = rolled.TrashButton.GameObject.FindDescendant(MainGameScene.EditButtonName)!;
        // The button is looked up below the trash button's object, so this check also depends on
        // that nesting.
        Assert.True(app.Host.Ui.IsClickable(edit), "a click on a card shows its Edit button beside the delete button");
        app.Screenshot("journal-card-controls");
        Assert.DoesNotContain(app.Host.ReportedErrors, e => e.Where.StartsWith("drawing", StringComparison.Ordinal));
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Lays a translucent colour over an opaque one, channel by channel, and gives an opaque
    /// result. With over.R = 1, over.A = 0.25 and under.R = 0.2, the red is 0.25 + 0.15 = 0.4.
    /// </summary>
    private static Vorrant.Engine.Color Blend(Vorrant.Engine.Color over, Vorrant.Engine.Color under) => new(
        (over.R * over.A) + (under.R * (1 - over.A)),
        (over.G * over.A) + (under.G * (1 - over.A)),
        (over.B * over.A) + (under.B * (1 - over.A)),
        1);

    /// <summary>
    /// Adds a player card the way a user does: two clicks to open the text prompt, the text, then
    /// Enter. The closing run gives the card time to appear, so callers can read the chain straight
    /// away.
    /// </summary>
    private void Write(WindowHost app, string text)
    {
        ClickAt(app, app.Find("PlayerActionButton")!);
        ClickAt(app, app.Find("PlayerActionStoryButton")!);
        _window.Backend.Input.EnqueueText(text);
        _window.Backend.Input.EnqueueKey(Key.Enter);
        app.Run(1.0);
    }

    // a pause after each click, so two clicks on one card are never taken for a double-click
    private void ClickAt(WindowHost app, Vorrant.Engine.GameObject target)
    {
        // Checked first, so a covered or hidden target fails here with its name and not later as a
        // click that had no effect.
        Assert.True(app.Host.Ui.IsClickable(target), $"'{target.Name}' can be clicked");
        _window.Backend.Input.EnqueueClick(app.Host.Ui.ScreenCenterOf(target), hoverFrames: 3);
        app.Run(0.6);
    }
}
