using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.Headless;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>The tip that reads a card's die and card codes, shown while Tab's focus ring is on that card.</summary>
public sealed class ResultTipFocusTests : IDisposable
{
    private readonly MainGameRunner _game = new();

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    private ResultTooltip Tooltip => Host.Named("ResultTooltip").GetComponent<ResultTooltip>()!;

    private void AddOracle(string result) =>
        _game.Story.AddStoryBlock("<b><size=110%>Oracle</size></b><br>" + result, StoryController.BlockType.Oracle);

    // Tab round the ring until it stands on the card; fails when the ring never reaches it
    private void TabTo(StoryBlockDisplay card)
    {
        for (var i = 0; i < 200; i++)
        {
            Host.Press(Key.Tab);
            if (ReferenceEquals(((Component?)Host.Host.Ui.Focused)?.GameObject, card.GameObject))
            {
                return;
            }
        }

        Assert.Fail("Tab never reached the card.");
    }

    [Theory]
    [InlineData("[2H] Hope", "Card: 2 of Hearts")]
    [InlineData("[5,1] No, and [3] more", "Dice: 5 and 1  ·  Die: 3")]
    public void TabOntoACard_ShowsItsCodesBesideIt_AndTheTipGoesWhenTheFocusLeaves(string result, string reading)
    {
        _game.Story.AddStoryBlock("No code on this one.", StoryController.BlockType.Player);
        AddOracle(result);
        _game.Story.AddStoryBlock("Nor on this one.", StoryController.BlockType.Player);
        Host.RunUntilIdle();
        var card = _game.Story.StoryChain[1];

        TabTo(card);
        Host.Frame();
        Assert.Equal(reading, Tooltip.CurrentText);
        var tip = Host.Named(MainGameScene.ResultTipName).Transform.WorldRect;
        var cardRect = card.GameObject.Transform.WorldRect;
        Assert.True(Math.Abs(tip.Bottom - cardRect.Y) < 40 || Math.Abs(tip.Y - cardRect.Y) < 40, "the tip stands at the card's top edge");

        // the next card has no code: nothing to read
        Host.Press(Key.Down);
        Host.Frame();
        Assert.NotSame(card.GameObject, ((Component?)Host.Host.Ui.Focused)?.GameObject);
        Assert.Null(Tooltip.CurrentText);

        // back on it, then a click elsewhere takes the ring away and the tip with it
        Host.Press(Key.Up);
        Host.Frame();
        Assert.Equal(reading, Tooltip.CurrentText);
        Host.Click(Host.Named(MainGameScene.StoryModeTextName));
        Host.Frame();
        Assert.Null(Tooltip.CurrentText);
    }
}
