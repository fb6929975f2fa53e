using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Story;

namespace Vorrant.UI;

/// <summary>
/// What the keys do to the card the focus ring is on: Up and Down move to the neighbouring card (scrolling it
/// into view), Delete removes the card, Ctrl+C copies its text, Enter asks for it to be edited. The hooks let the
/// chain's editing take over removing and editing; without them Delete uses the card's own delete.
/// </summary>
public sealed class ChainKeyboard : Component
{
    /// <summary>The chain whose cards the keys move through; set when the scene is built.</summary>
    public StoryController Story = null!;

    /// <summary>Runs with the card's place in the chain when Delete is pressed on it; null uses the card's own delete.</summary>
    public Action<int>? DeleteRequested { get; set; }

    /// <summary>Runs with the card's place in the chain when Enter is pressed on it; null does nothing.</summary>
    public Action<int>? EditRequested { get; set; }

    /// <summary>The place in the chain of the card that holds the focus, or -1.</summary>
    public int FocusedIndex
    {
        get
        {
            var chain = Story.StoryChain;
            for (var i = 0; i < chain.Count; i++)
            {
                if (chain[i].GetComponent<CardKeys>() is { IsFocused: true })
                {
                    return i;
                }
            }

            return -1;
        }
    }

    /// <summary>Puts the focus ring on the card at <paramref name="index"/> (clamped to the chain) and scrolls it into view; false for an empty chain.</summary>
    public bool FocusCard(int index)
    {
        var chain = Story.StoryChain;
        if (chain.Count == 0)
        {
            return false;
        }

        var card = chain[Math.Clamp(index, 0, chain.Count - 1)];
        ShowCard(card.GameObject);
        Host.Ui.FocusFromKeyboard(card.GetComponent<CardKeys>());
        return true;
    }

    internal void Move(StoryBlockDisplay from, int step)
    {
        var index = IndexOf(from);
        var target = index + step;
        if (index >= 0 && target >= 0 && target < Story.StoryChain.Count)
        {
            FocusCard(target);
        }
    }

    internal void Delete(StoryBlockDisplay card)
    {
        var index = IndexOf(card);
        if (index < 0)
        {
            return;
        }

        if (DeleteRequested is { } delete)
        {
            delete(index);
        }
        else
        {
            card.DeleteThisBlock();
        }

        // the ring goes on to the card that took its place, or the one above the last
        if (Story.StoryChain.Count > 0)
        {
            FocusCard(Math.Min(index, Story.StoryChain.Count - 1));
        }
    }

    internal void Edit(StoryBlockDisplay card)
    {
        var index = IndexOf(card);
        if (index >= 0)
        {
            EditRequested?.Invoke(index);
        }
    }

    private int IndexOf(StoryBlockDisplay card)
    {
        var chain = Story.StoryChain;
        for (var i = 0; i < chain.Count; i++)
        {
            if (chain[i] == card)
            {
                return i;
            }
        }

        return -1;
    }

    private void ShowCard(GameObject card)
    {
        var container = Story.StoryContainer;
        if (container.GetComponent<VerticalLayout>() is not { } list)
        {
            return;
        }

        var children = container.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] == card)
            {
                var top = list.ChildTop(i);
                var bottom = i + 1 < children.Count ? list.ChildTop(i + 1) - list.Spacing : list.PreferredHeight(container.Transform.WorldRect.Width) - list.Padding.Bottom;
                Story.StoryScrollView.ScrollIntoView(top - list.Padding.Top, bottom + list.Padding.Bottom);
                return;
            }
        }
    }
}
