using Vorrant.Engine;

namespace Vorrant.UI;

/// <summary>Owns the eight popup windows; the only way the rest of the app opens them.</summary>
public sealed class PopupController : Component
{
    /// <summary>The text prompt; its object also carries the <see cref="PlayerInputWindow"/>.</summary>
    public PopupWindow SimpleInput = null!;

    /// <summary>The three yes/no oracles.</summary>
    public PopupWindow YesNoChoice = null!;

    /// <summary>The two kinds of player action.</summary>
    public PopupWindow PlayerActionChoice = null!;

    /// <summary>The dungeon room and entrance generators.</summary>
    public PopupWindow DungeonChoice = null!;

    /// <summary>The hex terrain and event generators.</summary>
    public PopupWindow HexChoice = null!;

    /// <summary>How the app is played.</summary>
    public PopupWindow Tutorial = null!;

    /// <summary>The three export formats.</summary>
    public PopupWindow ExportChoice = null!;

    /// <summary>Asks before the story chain is cleared.</summary>
    public PopupWindow ClearConfirmation = null!;

    /// <summary>
    /// Opens the text prompt with <paramref name="title"/> and <paramref name="description"/>; the text the
    /// player confirms goes to <paramref name="callback"/>. A prompt already open is taken over: its
    /// earlier receiver is never called. A question asked for <paramref name="draftKey"/> starts with what the
    /// player typed the last time that question was closed unanswered.
    /// </summary>
    public void ShowSimpleInput(string title, string description, Action<string> callback, string? draftKey = null)
    {
        var input = SimpleInput.GetComponent<PlayerInputWindow>()
            ?? throw new InvalidOperationException("The text prompt window has no PlayerInputWindow.");
        input.Show(title, description, callback, draftKey);
        SimpleInput.Show(true);
    }

    public void ShowYesNoChoice() => YesNoChoice.Show(true);

    public void ShowPlayerActionChoice() => PlayerActionChoice.Show(true);

    public void ShowDungeonChoice() => DungeonChoice.Show(true);

    public void ShowHexChoice() => HexChoice.Show(true);

    /// <summary>Opens the tutorial; the first-run test calls it on a start with an empty story chain.</summary>
    public void ShowTutorial() => Tutorial.Show(true);

    public void ShowExportChoice() => ExportChoice.Show(true);

    public void ShowClearConfirmation() => ClearConfirmation.Show(true);

    /// <summary>The list of kept copies of the story.</summary>
    public RestoreWindow RestoreChoice = null!;

    /// <summary>Lists the kept copies of the story and opens their window.</summary>
    public void ShowRestoreChoice() => RestoreChoice.Show();
}
