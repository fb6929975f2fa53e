using Vorrant.Common;
using Vorrant.Engine;
using Vorrant.Story;

namespace Vorrant.UI;

/// <summary>
/// Shows a card's "Add to characters" button only while the card shows an NPC: a card is built once and shows
/// whichever block the chain gives it.
/// </summary>
public sealed class NpcCardAction : Component
{
    /// <summary>The key that, with Ctrl, offers a focused NPC card to the characters.</summary>
    public const Engine.Backend.Key Shortcut = Engine.Backend.Key.L;

    public GameObject Button = null!;

    private Data.StoryBlock? _shown;

    private bool _first = true;

    /// <summary>Whether <paramref name="view"/> shows an NPC card, which has a name to offer.</summary>
    public static bool IsNpc(StoryBlockDisplay view) =>
        view is { StoryBlock: { } block } && string.Equals(block.SourceName, ListRolls.NpcSource, StringComparison.Ordinal);

    /// <summary>Opens the Characters list with the card's NPC name offered; nothing for a card of another kind.</summary>
    public static void Offer(StoryBlockDisplay view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (IsNpc(view))
        {
            Scenes.MainGameScene.OfferToCharacters(Helpers.FindMainController(), view.StoryBlock);
        }
    }

    protected override void LateUpdate()
    {
        var view = GetComponent<StoryBlockDisplay>();
        var block = view?.StoryBlock;
        if (!_first && ReferenceEquals(block, _shown))
        {
            return;
        }

        _first = false;
        _shown = block;
        Button.SetActive(view is not null && IsNpc(view));
    }
}
