/*
 * Builds a small session of headers and cards and checks how the outline, the page keys, undo and
 * a restart treat them. BuildSession stores six blocks in a fixed order, with headers at positions
 * 0, 1 and 3, and the expected numbers in the tests follow from that order. Jumps are read through
 * Focused, the position the chain's keyboard handling reports. Changing the session's order or
 * length means changing those expectations too.
 */
using Vorrant.Engine.Backend;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>Session and scene headers on the real main screen: the prompt, the outline, Ctrl+Page Up and Down.</summary>
public sealed class HeadersScreenTests : IDisposable
{
    private readonly MainGameRunner _game = new(new ScriptedRandom());

    public void Dispose() => _game.Dispose();

    private Engine.Headless.HeadlessHost Host => _game.Host;

    private int Focused => _game.Story.GetComponent<ChainKeyboard>()!.FocusedIndex;

    [Fact]
    public void Headers_ListInTheOutlineWithTheirCounts_AndTheOutlineJumps()
    {
        BuildSession();

        Host.Press(Key.O, KeyModifiers.Control);
        Host.RunUntilIdle();
        var outline = _game.Main.OutlineWindow!;
        Assert.True(outline.Window!.IsVisible);
        // Headers are not counted as cards. The session's count takes in those of its scenes, 1 +
        // 2 = 3.
        Assert.Equal(
            ["Into the marsh   ·   3 cards", "      At the ford   ·   1 card", "      The toll house   ·   2 cards"],
            outline.Rows.Select(r => r.Button.GameObject.GetComponentInChildren<Engine.UI.Label>()!.Text));

        Host.Click(outline.Rows[2].Button.GameObject);
        Host.RunUntilIdle();

        Assert.False(outline.Window!.IsVisible);
        // The third row of the outline is the header at position 3 in the chain, because the
        // outline leaves out the card at position 2.
        Assert.Equal(3, Focused);
    }

    [Fact]
    public void CtrlPageKeys_GoFromHeaderToHeader()
    {
        BuildSession();
        var seen = new List<int>();

        // Each direction has one press more than it has headers to reach. The fourth Page Down
        // stays on 3 and the third Page Up stays on 0, so the keys stop at the ends and do not
        // wrap round.
        foreach (var (key, times) in new[] { (Key.PageDown, 4), (Key.PageUp, 3) })
        {
            for (var i = 0; i < times; i++)
            {
                Host.Press(key, KeyModifiers.Control);
                Host.RunUntilIdle();
                seen.Add(Focused);
            }
        }

        Assert.Equal([0, 1, 3, 3, 1, 0, 0], seen);
    }

    [Fact]
    public void AHeader_IsUndoneLikeACard_AndKeepsItsKindThroughARestart()
    {
        BuildSession();
        Host.Press(Key.Z, KeyModifiers.Control);
        Assert.Equal(5, _game.StoredBlocks.Count);

        _game.Restart();

        var kinds = _game.StoredBlocks.Select(b => StoryHeaders.KindOf(b)).ToList();
        Assert.Equal([StoryHeaders.Kind.Session, StoryHeaders.Kind.Scene, null, StoryHeaders.Kind.Scene, null], kinds);
        Assert.Equal("The toll house", StoryHeaders.TitleOf(_game.StoredBlocks[3]));
        // The text after the title's line is stored in the header's message, so the note must
        // survive the restart too.
        Assert.Contains("Pay or swim.", _game.StoredBlocks[3].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ABlankTitle_AddsNoHeader()
    {
        // A title of only spaces and a line break counts as blank: the call returns false and
        // stores nothing.
        Assert.False(MainGameScene.AddHeader(_game.Main, StoryHeaders.Kind.Scene, " \n "));
        Assert.Empty(_game.StoredBlocks);
    }

    // session, scene, card, scene with a note, card, card
    private void BuildSession()
    {
        _game.Main.Commands.Find("New session")!.Run();
        _game.Answer("Into the marsh");
        _game.Main.Commands.Find("New scene")!.Run();
        _game.Answer("At the ford");
        _game.AddPlayerCard("We wade across.");
        MainGameScene.AddHeader(_game.Main, StoryHeaders.Kind.Scene, "The toll house\nPay or swim.");
        _game.AddPlayerCard("I pay.");
        _game.AddPlayerCard("He lies.");
        Host.RunUntilIdle();
        Assert.Equal(6, _game.StoredBlocks.Count);
    }
}
