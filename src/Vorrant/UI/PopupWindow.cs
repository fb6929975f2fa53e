using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.UI;

namespace Vorrant.UI;

/// <summary>
/// One modal window. Showing scales its own transform up from nothing while the dimming background behind it
/// fades in and starts catching all pointer input; hiding does the reverse. The scene lays it out hidden:
/// scale zero, background alpha zero, background not catching input.
/// </summary>
public sealed class PopupWindow : Component
{
    /// <summary>The dimming layer behind the window; catches pointer input while the window is visible.</summary>
    public Image ModalBackground = null!;

    /// <summary>Duration of the show and hide animations, in seconds; set by the scene.</summary>
    public float AnimationTime;

    /// <summary>Alpha of <see cref="ModalBackground"/> while the window is visible.</summary>
    public float ModalAlpha = 0.8f;

    /// <summary>A listener of <see cref="OnVisibilityChanged"/>.</summary>
    public delegate void PopupCallback();

    /// <summary>Raised at once after every change of <see cref="IsVisible"/>, before the animations end.</summary>
    public event PopupCallback? OnVisibilityChanged;

    /// <summary>Whether the window is shown or being shown.</summary>
    public bool IsVisible { get; private set; }

    /// <summary>
    /// Subscribes <paramref name="listener"/> to the popup window on <paramref name="part"/>'s object, if it
    /// has one, and returns that window for <see cref="Unwatch"/>. Parts call it from whichever of Awake or
    /// Start comes after the window is added to their object.
    /// </summary>
    public static PopupWindow? Watch(Component part, PopupCallback listener)
    {
        var window = part.GetComponent<PopupWindow>();
        if (window is not null)
        {
            window.OnVisibilityChanged += listener;
        }

        return window;
    }

    /// <summary>Undoes <see cref="Watch"/>; nothing happens without a window.</summary>
    public static void Unwatch(PopupWindow? window, PopupCallback listener)
    {
        if (window is not null)
        {
            window.OnVisibilityChanged -= listener;
        }
    }

    protected override void Start()
    {
        IsVisible = false;
    }

    /// <summary>The window's frame (the panel's parent, with the dimming) is drawn in front of the other windows of its layer.</summary>
    public GameObject Frame => GameObject.Parent ?? GameObject;

    private void RaiseInLayer()
    {
        if (Frame.Parent is { } layer)
        {
            Frame.SetSiblingIndex(layer.Children.Count - 1);
        }
    }

    /// <summary>
    /// Shows (true) or hides (false) the window; nothing happens when it is already in that state. The
    /// background catches input from this moment when showing and stops at once when hiding.
    /// </summary>
    public void Show(bool visible)
    {
        if (IsVisible == visible)
        {
            return;
        }

        IsVisible = visible;
        if (visible)
        {
            // a window opened while another is open (a roll's question over the Tables window) is drawn above it,
            // so its dimming shades the other and the clicks, keys and focus are its own until it closes
            RaiseInLayer();
        }

        var background = ModalBackground;
        Platform.Tweens.Fade(() => background.Color, c => background.Color = c, visible ? ModalAlpha : 0f, AnimationTime)
            .SetTarget(GameObject);
        background.RaycastTarget = visible;
        // an earlier animation still running is left alone: the newer one starts later and so has the last word
        Platform.Tweens.Scale(Transform, visible ? Vector3.One : Vector3.Zero, AnimationTime).SetTarget(GameObject);
        OnVisibilityChanged?.Invoke();
    }
}
