using System.Globalization;
using Vorrant.Engine;
using Vorrant.Engine.Accessibility;
using Vorrant.Engine.Backend;
using Vorrant.Story;

namespace Vorrant.UI;

/// <summary>
/// How every card of the chain reads to a screen reader: by its text, then its type and place ("Oracle. Card 12
/// of 240"), with the actions edit, copy and delete that its keys have. One for the whole chain.
/// </summary>
public sealed class CardAccessibility(StoryController story) : IAccessibleSource
{
    /// <summary>What a card's place in the chain reads as: "Card 12 of 240".</summary>
    public static string Place(int index, int count) =>
        string.Create(CultureInfo.InvariantCulture, $"Card {index + 1} of {count}");

    /// <summary>A card's text as read: its message without the markup.</summary>
    public static string Read(StoryBlockDisplay view) => AccessibleView.PlainText(view.AsPlainText(view.Message));

    public string NameOf(GameObject node) => node.GetComponent<StoryBlockDisplay>() is { } view ? Read(view) : "";

    public string DescriptionOf(GameObject node)
    {
        if (node.GetComponent<StoryBlockDisplay>() is not { } view)
        {
            return "";
        }

        var chain = story.StoryChain;
        var index = IndexOf(chain, view);
        return index < 0 ? view.BlockType.ToString() : view.BlockType + ". " + Place(index, chain.Count);
    }

    public AccessibleStates StatesOf(GameObject node) => AccessibleStates.Selectable;

    public void ActionsOf(GameObject node, List<AccessibleAction> into)
    {
        if (node.GetComponent<StoryBlockDisplay>() is not { } view)
        {
            return;
        }

        into.Add(new AccessibleAction("edit", "Edits the card", KeyBinding.Of(Key.Enter),
            () => Common.Helpers.FindMainController().ChainEditing.EditCard(view)));
        into.Add(new AccessibleAction("copy", "Copies the card's text", KeyBinding.Of(Key.C, KeyModifiers.Control), view.CopyToClipboard));
        if (NpcCardAction.IsNpc(view))
        {
            into.Add(new AccessibleAction("add to characters", "Offers the NPC's name to the Characters list",
                KeyBinding.Of(NpcCardAction.Shortcut, KeyModifiers.Control), () => NpcCardAction.Offer(view)));
        }

        into.Add(new AccessibleAction("delete", "Deletes the card; Ctrl+Z brings it back", KeyBinding.Of(Key.Delete), () =>
        {
            if (story.GetComponent<ChainKeyboard>() is { } keyboard)
            {
                keyboard.Delete(view);
            }
            else
            {
                view.DeleteThisBlock();
            }
        }));
    }

    // from the end: the cards read most are the newest
    private static int IndexOf(IReadOnlyList<StoryBlockDisplay> chain, StoryBlockDisplay view)
    {
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(chain[i], view))
            {
                return i;
            }
        }

        return -1;
    }
}
