/*
 * Checks that the app can be read, by counting pixels in screenshots of the real window. Begin
 * fills a story chain with generator cards and a player's card; then one test turns on the Light
 * theme, one shrinks the window and enlarges the text, and one opens the question before a delete.
 * Theme's settings are static and the window is shared, so Dispose puts the look back after a
 * test.
 */
using Quendle.Tests.Support;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Managers;
using Vorrant.Scenes;
using Vorrant.Settings;
using Vorrant.Story;
using Vorrant.UI;

namespace Quendle.Tests.Screen;

/// <summary>On the real window: the Light theme's cards with their edges, the smallest window at the largest text, and the question before a journal's delete.</summary>
[Collection(WindowCollection.Name)]
public sealed class LegibleWindowTests : IDisposable
{
    private readonly WindowFixture _window;

    public LegibleWindowTests(WindowFixture window)
    {
        _window = window;
    }

    /// <summary>
    /// Runs after a failed test too. Without it the Light palette or the largest text would stay in
    /// the static Theme for the tests that follow.
    /// </summary>
    public void Dispose() => _window.ResetLook();

    [WindowFact]
    public void LightTheme_EveryCardShowsWhereItEnds_APlayersToo()
    {
        using var app = new WindowHost(_window.Backend);
        var main = Begin(app);
        var palette = Palette.Light;
        // Set after the cards exist, so the frames that follow must recolour cards already drawn
        // in the earlier palette.
        Theme.Current = palette;
        app.Run(0.6);

        var shot = app.Screenshot("legible-light-chain");
        foreach (var view in main.StoryController.StoryChain)
        {
            // a band across the card's left edge, at half its height: the edge's colour is there
            var card = view.GameObject.Transform.WorldRect;
            // For a card at X 20, Y 100 and height 60 the band starts at (19, 126) and is 4 wide
            // and 8 high: one pixel outside the card, three inside. Half height keeps it away from
            // the corners.
            var edge = new Rect(card.X - 1, card.Y + (card.Height / 2) - 4, 4, 8);
            // Either colour will do as an edge, so the counts are added and a single matching
            // pixel is enough.
            var marked = shot.CountNear(edge, palette.CardEdge, 48) + shot.CountNear(edge, palette.CardFrame, 48);
            Assert.True(marked > 0, $"the {view.BlockType} card's edge is drawn at {edge}");
            // The fill is matched more closely than the edge, 8 against 48, and must cover over 40
            // % of the card. A card of 400 by 100 needs more than 16,000 pixels; the rest is left
            // for text and edges.
            Assert.True(shot.CountNear(card, palette.Card(view.BlockType), 8) > card.Width * card.Height * 0.4f, $"the {view.BlockType} card is filled");
        }

        var button = app.Find("NPCButton")!.Transform.WorldRect;
        // More matching pixels than the button is wide, so a few stray ones at a corner do not
        // pass.
        Assert.True(shot.CountNear(button, palette.ButtonEdge, 48) > button.Width, "a command button shows its edge on the pale panel");
    }

    [WindowFact]
    public void SmallestWindow_AtLargestText_KeepsTheJournalsName_AndShowsThePanelScrolls()
    {
        using var app = new WindowHost(_window.Backend);
        var main = Begin(app);
        // Both extremes are set before any frame runs, so the layout has to cope with them
        // together.
        _window.Backend.Window.Restore(new WindowPlacement(0, 0, WindowMemory.MinWidth, WindowMemory.MinHeight, false));
        Theme.TextScale = Theme.MaxTextScale;
        app.Run(0.8);

        var shot = app.Screenshot("legible-smallest-200");
        var name = app.Find(MainGameScene.JournalNameName)!;
        Assert.True(app.Host.Ui.IsClickable(name), "the journal's name is in the title bar");
        Assert.True(shot.CountInk(name.Transform.WorldRect, Theme.TitleBar, 40) > 30, "and drawn");
        var panel = app.Find("CommandPanel")!.GetComponent<CommandPanel>()!;
        // Without anything to scroll the thumb check below would mean nothing, so the overflow is
        // proved first.
        Assert.True(panel.ScrollRange > 0, "the commands need more than the panel has");
        // The thumb's colour is compared as if opaque, because a screenshot holds blended colours.
        // If blending has moved it too far from that, pixels that stand out from the surface count
        // instead.
        Assert.True(shot.CountNear(panel.ThumbRect, Theme.Current.ScrollThumb with { A = 1 }, 120) > 0 || shot.CountInk(panel.ThumbRect, Theme.Surface, 10) > 0, $"the scroll thumb is drawn at {panel.ThumbRect}");

        app.Click(MainGameScene.JournalNameName);
        Assert.True(main.JournalsWindow!.Window.IsVisible, "the name opens the journals");
    }

    [WindowFact]
    public void JournalDelete_AsksFirst_NamingTheJournalAndItsCards()
    {
        using var app = new WindowHost(_window.Backend);
        var main = Begin(app);
        app.Click(MainGameScene.JournalNameName);
        app.Click("DeleteJournalButton");
        app.Run(0.5);

        var shot = app.Screenshot("legible-journal-delete-confirmation");
        var window = main.JournalsWindow!;
        Assert.True(window.DeleteConfirmation.IsVisible);
        // The expected text is built from the open journal's own name and card count, so it holds
        // however many cards Begin has made.
        Assert.Equal(JournalsWindow.DeleteQuestionText(main.JournalController!.Name, main.StoryController.StoryChain.Count), window.DeleteQuestion.Text);
        Assert.True(shot.CountInk(window.DeleteQuestion.GameObject.Transform.WorldRect, Theme.Surface, 60) > 300, "the question is drawn");
        Assert.True(app.Host.Ui.IsClickable(app.Find("JournalDeleteConfirmButton")!));
        // The file on disk is checked before and after Cancel: asking must not delete, and neither
        // must declining.
        Assert.True(File.Exists(Path.Combine(app.Folder, "data", main.JournalController.FileName)), "nothing is deleted before the answer");

        app.Click("JournalDeleteCancelButton");
        Assert.False(window.DeleteConfirmation.IsVisible);
        Assert.True(File.Exists(Path.Combine(app.Folder, "data", main.JournalController.FileName)));
    }

    /// <summary>
    /// Loads the main scene directly, without the splash, and hides the tutorial. Story mode must
    /// go off before the generators are called, or they could stop to ask the player for text. The
    /// last second of frames lets the new cards settle before they are measured.
    /// </summary>
    private static MainController Begin(WindowHost app)
    {
        app.Host.Scenes.LoadScene(QuendleScenes.MainGame);
        app.Run(0.8);
        var main = app.Host.Scenes.ActiveScene!.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!;
        main.PopupController.Tutorial.Show(false);
        main.GeneratorController.SetStoryMode(false);
        main.GeneratorController.NPC();
        main.GeneratorController.OracleHow();
        main.StoryController.AddStoryBlock("I climb the stair behind the waterfall.", StoryController.BlockType.Player);
        main.GeneratorController.PacingMove();
        app.Run(1.0);
        return main;
    }
}
