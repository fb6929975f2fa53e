using Vorrant.Common;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Story;

namespace Vorrant.UI;

/// <summary>
/// A second click on a card within <see cref="DoubleClickSeconds"/> of engine time opens its editor; the click
/// that first shows the card's delete button builds the Edit control beside it.
/// </summary>
public sealed class CardGestures : Component, IPointerClickHandler
{
    /// <summary>Builds the card's Edit control under its delete button; called once, when that button first shows.</summary>
    public Action<StoryBlockDisplay>? EditControlBuilder;

    /// <summary>The longest pause between the two clicks of a double-click.</summary>
    public float DoubleClickSeconds = 0.4f;

    private double _lastClick = double.NegativeInfinity;

    public void OnPointerClick(PointerEvent pointer)
    {
        // the card's own handler, added before this one, has toggled its delete button already
        if (EditControlBuilder is { } build && GetComponent<StoryBlockDisplay>() is { HasContent: true } shown && shown.TrashButton.GameObject.ActiveSelf)
        {
            EditControlBuilder = null;
            build(shown);
        }

        var now = Platform.Host.Time;
        if (now - _lastClick <= DoubleClickSeconds)
        {
            _lastClick = double.NegativeInfinity;
            if (GetComponent<StoryBlockDisplay>() is { } card)
            {
                // the two single clicks toggled the card's controls twice, which leaves them as they were
                Helpers.FindMainController().ChainEditing.EditCard(card);
            }

            return;
        }

        _lastClick = now;
    }
}
