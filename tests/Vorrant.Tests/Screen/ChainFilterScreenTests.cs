/*
 * Applies the find bar's filter to a running game and reads which cards are still active. The
 * filter's words live in the search field: typing changes them, the pickers rewrite them, and the
 * pickers' captions follow what the field says. Filtering only hides cards, so new ones still join
 * the chain and the store, and the tests check that turning the filter off or closing the bar
 * shows the whole chain again.
 */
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

    /// <summary>
    /// Gives the indices of the active cards in chain order. It is evaluated when read, so each use
    /// sees the present state.
    /// </summary>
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

        // The new card does not mention Isolde, so it is stored but hidden: the total rises to 4
        // while the shown count stays at 2.
        _game.Story.AddStoryBlock("A new card.", StoryController.BlockType.Player);
        Host.RunUntilIdle();
        Assert.Equal(4, _game.StoredBlocks.Count);
        Assert.Equal("showing 2 of 4", Filter.Shown.Text);

        Host.ClickNamed(MainGameScene.ShowAllName);
        Host.RunUntilIdle();
        Assert.Equal([0, 1, 2, 3], Shown);
        Assert.False(Filter.IsOn);
    }

    /// <summary>
    /// Escape closes the bar and ends its filter with it; otherwise cards would stay hidden with no
    /// bar left to show them again.
    /// </summary>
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

    /// <summary>
    /// The headers are cards too, so the indices are 0 "At the ford", 1 the meeting, 2 the oracle's
    /// answer, 3 "The toll house" and 4 the lie.
    /// </summary>
    [Fact]
    public void ThePickers_WriteTheFiltersWords_AndReadWhatWasTyped()
    {
        MainGameScene.AddHeader(_game.Main, StoryHeaders.Kind.Scene, "At the ford");
        _game.AddPlayerCard("We meet [[Isolde]].");
        _game.Story.AddStoryBlock("Yes.", StoryController.BlockType.Oracle);
        MainGameScene.AddHeader(_game.Main, StoryHeaders.Kind.Scene, "The toll house");
        _game.AddPlayerCard("[[Isolde]] lies.");
        // Isolde has to be in the lists for the item picker to offer her.
        _game.Main.Lists!.Add(Vorrant.Lists.ListItem.Kind.Characters, "Isolde", null, out _)!.Apply(null!);
        _game.Main.ChainEditing.Find.Open();
        Host.Type("lies");
        Filter.Toggle();
        Host.RunUntilIdle();
        var steps = new List<(string Query, string Shown)>();

        foreach (var picker in new[] { MainGameScene.FilterWithinPickerName, MainGameScene.FilterWithinPickerName, MainGameScene.FilterItemPickerName, MainGameScene.FilterWithinPickerName })
        {
            Host.ClickNamed(picker);
            Host.RunUntilIdle();
            // Shown is joined into text at once, so each step keeps its own result. "At the ford"
            // gives an empty text because no card of that scene contains "lies".
            steps.Add((_game.Main.ChainEditing.Find.Field.Text, string.Join(',', Shown)));
        }

        Assert.Equal(
        [
            ("lies in:\"At the ford\"", ""),
            ("lies in:\"The toll house\"", "4"),
            ("lies in:\"The toll house\" @Isolde", "4"),
            ("lies @Isolde", "4"),
        ], steps);
        Assert.Equal(("Any type", "@Isolde", "Anywhere"), Picks());

        // Set as if typed, without a picker: the type picker must read "Oracle" from it, and its
        // next click goes on from there to the generator type.
        _game.Main.ChainEditing.Find.Field.Text = "type:oracle";
        Host.RunUntilIdle();
        Assert.Equal([2], Shown);
        Assert.Equal("Oracle", Picks().Type);
        Host.ClickNamed(MainGameScene.FilterTypePickerName);
        Host.RunUntilIdle();
        Assert.Equal("type:generator", _game.Main.ChainEditing.Find.Field.Text);
    }

    private (string Type, string Item, string Within) Picks() =>
        (Text(Filter.TypePicker), Text(Filter.ItemPicker), Text(Filter.WithinPicker));

    /// <summary>
    /// The caption is a label somewhere beneath the button's object, so it is read there as the
    /// player sees it.
    /// </summary>
    private static string Text(Engine.UI.Button button) => button.GameObject.GetComponentInChildren<Engine.UI.Label>()!.Text;
}
