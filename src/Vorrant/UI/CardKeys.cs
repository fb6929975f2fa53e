using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Engine.UI;
using Vorrant.Common;
using Vorrant.Story;

namespace Vorrant.UI;

/// <summary>
/// Makes a story card a stop of Tab's focus ring; while the ring is on it, its keys go to the chain's
/// <see cref="ChainKeyboard"/>: Up, Down, Delete, Ctrl+C and Enter; Ctrl+L offers an NPC card to the characters. A click never focuses a card.
/// </summary>
public sealed class CardKeys : Component, IFocusRingTarget
{
    private ChainKeyboard? _keyboard;

    /// <summary>Whether the card holds the keyboard focus.</summary>
    public bool IsFocused { get; private set; }

    public bool CanTakeFocus => GetComponent<StoryBlockDisplay>() is { StoryBlock: not null } && Transform.LocalScale.Y > 0;

    public void OnFocusChanged(bool focused) => IsFocused = focused;

    public void OnKeyboard(InputSnapshot input)
    {
        if (GetComponent<StoryBlockDisplay>() is not { } card || Keyboard() is not { } keyboard)
        {
            return;
        }

        var control = (input.Modifiers & KeyModifiers.Control) != 0;
        var alt = (input.Modifiers & KeyModifiers.Alt) != 0;
        if (alt)
        {
            return;
        }

        if (control)
        {
            if (input.WasPressed(Key.C))
            {
                card.CopyToClipboard();
            }
            else if (input.WasPressed(NpcCardAction.Shortcut))
            {
                NpcCardAction.Offer(card);
            }

            return;
        }

        if (input.WasPressed(Key.Up))
        {
            keyboard.Move(card, -1);
        }
        else if (input.WasPressed(Key.Down))
        {
            keyboard.Move(card, 1);
        }
        else if (input.WasPressed(Key.Delete))
        {
            keyboard.Delete(card);
        }
        else if (input.WasPressed(Key.Enter))
        {
            keyboard.Edit(card);
        }
        else if (Button.IsWriting(input.TypedText))
        {
            // the player is writing, not moving through the chain
            Host.Ui.Focus(null);
        }
    }

    private ChainKeyboard? Keyboard() =>
        _keyboard ??= Helpers.FindMainController().StoryController.GetComponent<ChainKeyboard>();
}
