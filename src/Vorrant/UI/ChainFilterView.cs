using System.Globalization;
using Vorrant.Editing;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Managers;

namespace Vorrant.UI;

/// <summary>
/// The find bar's filter: while it is on, the chain shows only the cards the bar's query keeps (see
/// <see cref="ChainFilter"/>), and a strip under the bar says "showing 12 of 240 · Show all". Commands still add
/// to the whole chain: a new card shows whatever the filter says, and the filter follows on the next frame.
/// Closing the bar or "Show all" shows every card again.
/// </summary>
public sealed class ChainFilterView : Component
{
    public FindBar Find = null!;

    public MainController Main = null!;

    /// <summary>The strip under the bar, shown while the filter is on.</summary>
    public GameObject Strip = null!;

    /// <summary>"showing 12 of 240".</summary>
    public Label Shown = null!;

    /// <summary>The strip's height under the bar.</summary>
    public const float StripHeight = 34;

    private string? _applied;
    private int _appliedCount = -1;

    /// <summary>Whether the filter is on.</summary>
    public bool IsOn { get; private set; }

    /// <summary>How many cards the filter shows, and of how many.</summary>
    public (int Shown, int Total) Counts { get; private set; }

    /// <summary>The strip's text for <paramref name="shown"/> of <paramref name="total"/> cards.</summary>
    public static string ShowingText(int shown, int total) =>
        string.Create(CultureInfo.InvariantCulture, $"showing {shown:N0} of {total:N0}");

    /// <summary>Turns the filter on with the bar's query, or off.</summary>
    public void Toggle()
    {
        if (IsOn)
        {
            ShowAll();
        }
        else
        {
            IsOn = true;
            Strip.SetActive(true);
            MakeRoom(StripHeight);
            Apply();
        }
    }

    /// <summary>Shows every card again and turns the filter off.</summary>
    public void ShowAll()
    {
        if (!IsOn)
        {
            return;
        }

        IsOn = false;
        Strip.SetActive(false);
        if (Find.IsOpen)
        {
            MakeRoom(0);
        }
        foreach (var view in Main.StoryController.StoryChain)
        {
            view.GameObject.SetActive(true);
        }

        _applied = null;
    }

    protected override void Update()
    {
        if (!IsOn)
        {
            return;
        }

        if (!Find.IsOpen)
        {
            ShowAll();
            return;
        }

        if (!string.Equals(_applied, Find.Field.Text, StringComparison.Ordinal) || _appliedCount != Main.StoryController.StoryChain.Count)
        {
            Apply();
        }
    }

    // the chain's view starts below the bar and, while the filter is on, below its strip too
    private void MakeRoom(float strip)
    {
        var bar = Find.Bar.Transform;
        var view = Find.Scroll.Transform;
        view.OffsetMin = view.OffsetMin with { Y = bar.OffsetMax.Y - bar.OffsetMin.Y + strip };
    }

    private void Apply()
    {
        var views = Main.StoryController.StoryChain;
        var blocks = Main.StoryController.Blocks;
        // the find bar's index holds every card's plain text while it is as long as the chain
        var index = Find.Search.BlockCount == blocks.Count ? (Func<int, string>)Find.PlainTextOf : null;
        var kept = ChainFilter.Parse(Find.Field.Text).Apply(blocks, Main.Lists, index);
        var shown = 0;
        for (var i = 0; i < views.Count && i < kept.Length; i++)
        {
            if (views[i].GameObject.ActiveSelf != kept[i])
            {
                views[i].GameObject.SetActive(kept[i]);
            }

            shown += kept[i] ? 1 : 0;
        }

        _applied = Find.Field.Text;
        _appliedCount = views.Count;
        Counts = (shown, views.Count);
        Shown.Text = ShowingText(shown, views.Count);
    }
}
