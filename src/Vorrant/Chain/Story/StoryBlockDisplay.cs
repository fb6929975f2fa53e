using System.Numerics;
using Vorrant.Common;
using Vorrant.Data;
using Vorrant.Engine;
using Vorrant.Engine.Tweening;
using Vorrant.Engine.UI;
using Vorrant.Managers;
using Vorrant.UI;

namespace Vorrant.Story;

/// <summary>
/// The card of one story block: its message in the message markup on a background tinted by the block's type,
/// a frame for every type but <see cref="StoryController.BlockType.Player"/>, and a delete button that a click
/// on the card toggles. The conversions of the message live in the other part of this class.
/// </summary>
public partial class StoryBlockDisplay : Component, IDeferredContent, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    private static readonly Vector3 PunchStrength = new(0.1f, 0.1f, 0.1f);
    private const int PunchVibrato = 10;
    private const float PunchElasticity = 1;

    // what only a built or animated card holds: a long chain restored at start is mostly shells, each kept small
    private BuiltParts? _built;
    private bool _hasContent;

    private sealed class BuiltParts
    {
        public Label? MessageField;
        public Image? Border;
        public Button? TrashButton;
        public GameObject? ButtonRoom;

        // the card's own components before its content was built: those after them came with the content
        public int ShellComponents;
        public Tween? AnimationHandle;
    }

    private BuiltParts Built => _built ??= new BuiltParts();

    private static MainController Main => Helpers.FindMainController();

    /// <summary>
    /// Builds the card's children (frame, message, buttons) into a shell and sets <see cref="MessageField"/>,
    /// <see cref="Border"/> and <see cref="TrashButton"/>; null when the card was built whole.
    /// </summary>
    public Action<StoryBlockDisplay>? ContentBuilder { get; set; }

    /// <summary>Whether the card's children are built; a card restored far from the view stays a shell until it comes near.</summary>
    public bool HasContent => _hasContent || ContentBuilder is null;

    /// <summary>The rich-text label that shows the message; asking for it builds the card's content.</summary>
    public Label MessageField
    {
        get => Part(ref Built.MessageField);
        set => Built.MessageField = value;
    }

    /// <summary>The frame of the card; its object is shown or hidden as a whole. Asking for it builds the card's content.</summary>
    public Image Border
    {
        get => Part(ref Built.Border);
        set => Built.Border = value;
    }

    /// <summary>
    /// The delete button; its object is shown or hidden as a whole, and it invokes <see cref="DeleteThisBlock"/>.
    /// Asking for it builds the card's content.
    /// </summary>
    public Button TrashButton
    {
        get => Part(ref Built.TrashButton);
        set => Built.TrashButton = value;
    }

    /// <summary>The message shown; set only by <see cref="Show"/>.</summary>
    public string Message { get; private set; } = "";

    /// <summary>The type shown; set only by <see cref="Show"/>.</summary>
    public BlockKind BlockType { get; private set; }

    /// <summary>The record shown: the very object the story controller inserted or loaded; set only by <see cref="Show"/>.</summary>
    public StoryBlock StoryBlock { get; private set; } = null!;

    /// <summary>Shows <paramref name="model"/>: its message, its type's colour, and the frame unless it is a player's block.</summary>
    public void Show(StoryBlock model)
    {
        StoryBlock = model;
        Message = model.Message ?? "";
        var background = GetComponent<Image>();
        if (background is not null)
        {
            background.Color = Main.StoryController.GetColorForBlockType(model.ParsedBlockType);
        }

        BlockType = model.ParsedBlockType;

        // a shell gets its message and frame when its content is built
        if (HasContent)
        {
            ShowInContent();
        }
    }

    public void EnsureContent()
    {
        if (HasContent || GameObject is null)
        {
            return;
        }

        _hasContent = true;
        Built.ShellComponents = GameObject.Components.Count;
        ContentBuilder!(this);
        if (StoryBlock is not null)
        {
            ShowInContent();
        }
    }

    /// <summary>
    /// Back to a shell: the children and what the builder put on the card go, and the card is built again when it
    /// next comes near the view. A card that holds the keyboard focus, shows its buttons or still animates keeps
    /// its content.
    /// </summary>
    public bool ReleaseContent()
    {
        if (!_hasContent || ContentBuilder is null || GameObject is not { Scene: { } scene } card || InUse(card))
        {
            return false;
        }

        for (var i = card.Components.Count - 1; i >= _built!.ShellComponents; i--)
        {
            scene.Destroy(card.Components[i]);
        }

        for (var i = card.Children.Count - 1; i >= 0; i--)
        {
            scene.Destroy(card.Children[i]);
        }

        _built.MessageField = null;
        _built.Border = null;
        _built.TrashButton = null;
        _hasContent = false;
        return true;
    }

    private bool InUse(GameObject card)
    {
        if (_built is { AnimationHandle.IsActive: true } || _built is { TrashButton.GameObject.ActiveSelf: true })
        {
            return true;
        }

        for (var node = (Host.Ui.Focused as Component)?.GameObject; node is not null; node = node.Parent)
        {
            if (ReferenceEquals(node, card))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Punches the card's scale over <paramref name="duration"/> seconds, restarting from scale 1 if a punch still runs.</summary>
    public void AnimateIn(float duration)
    {
        _built?.AnimationHandle?.Kill();

        // the punch springs back to the scale it starts from, so a restart must begin at rest, not mid-swing
        Transform.LocalScale = Vector3.One;
        if (Settings.AppSettings.Of(Host).ReduceMotion)
        {
            if (_built is not null)
            {
                _built.AnimationHandle = null;
            }

            return;
        }

        Built.AnimationHandle = Platform.Tweens.PunchScale(Transform, PunchStrength, duration, PunchVibrato, PunchElasticity);
    }

    /// <summary>Shrinks the card's height to nothing over <paramref name="duration"/> seconds.</summary>
    public void AnimateOut(float duration)
    {
        _built?.AnimationHandle?.Kill();
        Built.AnimationHandle = Platform.Tweens.ScaleY(Transform, 0, duration);
    }

    /// <summary>Removes this block from the chain and the store.</summary>
    public void DeleteThisBlock() => Main.StoryController.RemoveStoryBlock(this);

    /// <summary>Hides the card's delete button; a shell has none to hide.</summary>
    public void HideTrashButton()
    {
        if (HasContent)
        {
            ShowTrash(false);
        }
    }

    /// <summary>
    /// An object shown while the delete button is, that holds the card tall enough for it (a one-line card is
    /// shorter than its two buttons); null for none.
    /// </summary>
    public GameObject? ButtonRoom
    {
        get => _built?.ButtonRoom;
        set => Built.ButtonRoom = value;
    }

    private void ShowTrash(bool shown)
    {
        TrashButton.GameObject.SetActive(shown);
        ButtonRoom?.SetActive(shown);
    }

    public virtual void OnPointerEnter(PointerEvent pointer)
    {
    }

    public virtual void OnPointerExit(PointerEvent pointer)
    {
    }

    /// <summary>Toggles this card's delete button; showing it hides every other card's first.</summary>
    public virtual void OnPointerClick(PointerEvent pointer)
    {
        if (TrashButton.GameObject.ActiveSelf)
        {
            ShowTrash(false);
            return;
        }

        Main.StoryController.HideAllTrashButtons();
        ShowTrash(true);
    }

    private void ShowInContent()
    {
        MessageField.Text = Message;
        // a session or scene header is a player's card that stands out by a heavy frame
        var header = StoryHeaders.KindOf(StoryBlock) is not null;
        Border.GameObject.SetActive(header || BlockType != StoryController.BlockType.Player);
        Border.OutlineThickness = header ? Scenes.Theme.CardFrameOutline * 2.5f : Scenes.Theme.CardFrameOutline;
    }

    private T Part<T>(ref T? part)
        where T : class
    {
        if (part is null)
        {
            EnsureContent();
        }

        return part ?? throw new InvalidOperationException("The story card has no such part; its builder did not set it.");
    }
}
