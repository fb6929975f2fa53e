using Vorrant.Engine.Backend;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>The find bar's filter on the real main screen: only the kept cards show, commands still add, Show all.</summary>
public sealed class ChainFilterScreenTests : IDisposable
{
    private readonly MainGameRunner _game = new(new ScriptedRandom());

    public void Dispose() => _game.Dispose();

    private Engine.Headless.HeadlessHost Host => _game.Host;

    private ChainFilterView Filter => _game.Main.ChainEditing.Find.Filter!;

    private IEnumerable<int> Shown => Enumerable.Range(0, _game.Story.StoryChain.Count).Where(i => _game.Story.StoryChain[i].GameObject.ActiveSelf);

    [Fact]
    public void Filter_ShowsOnlyTheKeptCards_NewCardsGoToTheWholeChain_AndShowAllBringsThemBack()
    {
        _game.AddPlayerCard("We meet [[Isolde]].");
        _game.AddPlayerCard("Rain.");
        _game.AddPlayerCard("[[Isolde]] lies.");
        Host.Press(Key.F, KeyModifiers.Control);
        Host.Type("@Isolde");
        Host.ClickNamed(MainGameScene.FindFilterName);
        Host.RunUntilIdle();

        Assert.Equal([0, 2], Shown);
        Assert.Equal("showing 2 of 3", Filter.Shown.Text);

        _game.Story.AddStoryBlock("A new card.", StoryController.BlockType.Player);
        Host.RunUntilIdle();
        Assert.Equal(4, _game.StoredBlocks.Count);
        Assert.Equal("showing 2 of 4", Filter.Shown.Text);

        Host.ClickNamed(MainGameScene.ShowAllName);
        Host.RunUntilIdle();
        Assert.Equal([0, 1, 2, 3], Shown);
        Assert.False(Filter.IsOn);
    }

    [Fact]
    public void ClosingTheFindBar_ShowsEveryCard()
    {
        _game.AddPlayerCard("one");
        _game.AddPlayerCard("two");
        _game.Main.ChainEditing.Find.Open();
        Host.Type("one");
        Filter.Toggle();
        Host.RunUntilIdle();
        Assert.Equal([0], Shown);

        Host.Press(Key.Escape);
        Host.RunUntilIdle();

        Assert.Equal([0, 1], Shown);
    }
}
