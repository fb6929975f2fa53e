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

    /// <summary>The strip's pickers of a card type, a list item and a scene or session, each cycling through its choices.</summary>
    public Button TypePicker = null!;

    public Button ItemPicker = null!;

    public Button WithinPicker = null!;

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

    /// <summary>The card types a picker offers, as the filter reads them.</summary>
    public static IReadOnlyList<string> TypeChoices { get; } =
        [.. Enum.GetValues<Data.BlockKind>().Select(static t => t.ToString().ToLowerInvariant())];

    /// <summary>Writes the next card type into the query ("type:oracle"), after the last none.</summary>
    public void NextType() => Pick(FilterQuery.TypePrefix, TypeChoices, ChainFilter.Parse(Find.Field.Text).Type?.ToString());

    /// <summary>Writes the next open item of the lists into the query ("@Isolde"), after the last none.</summary>
    public void NextItem()
    {
        List<string> names = Main.Lists is { } lists
            ? [.. Enum.GetValues<Lists.ListItem.Kind>().SelectMany(k => lists.OpenItems(k)).Select(static i => i.Name ?? "").Where(static n => n.Length > 0)]
            : [];
        Pick(FilterQuery.ItemPrefix, names, ChainFilter.Parse(Find.Field.Text).Item);
    }

    /// <summary>Writes the next scene's or session's title into the query ("in:\"At the ford\""), after the last none.</summary>
    public void NextWithin()
    {
        var titles = Story.StoryHeaders.Outline(Main.StoryController.Blocks).Select(static e => e.Title ?? "").Where(static t => t.Length > 0).Distinct(StringComparer.OrdinalIgnoreCase).ToList();
        Pick(FilterQuery.WithinPrefix, titles, ChainFilter.Parse(Find.Field.Text).Within);
    }

    private void Pick(string prefix, IReadOnlyList<string> choices, string? current)
    {
        Find.Field.Text = FilterQuery.With(Find.Field.Text, prefix, FilterQuery.Next(choices, current));
        ShowPicks();
    }

    // each picker says what the query asks for now, so one typed by hand reads the same
    private void ShowPicks()
    {
        var filter = ChainFilter.Parse(Find.Field.Text);
        SetText(TypePicker, filter.Type is { } type && Enum.IsDefined(type) ? type.ToString() : "Any type");
        SetText(ItemPicker, filter.Item is { } item ? "@" + item : "Any item");
        SetText(WithinPicker, filter.Within is { } within ? "in: " + within : "Anywhere");
    }

    private static void SetText(Button button, string text)
    {
        if (button?.GameObject.GetComponentInChildren<Label>() is { } label && !string.Equals(label.Text, text, StringComparison.Ordinal))
        {
            label.Text = text;
        }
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
        ShowPicks();
    }
}
