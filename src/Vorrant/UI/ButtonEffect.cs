using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.Audio;
using Vorrant.Engine.Tweening;
using Vorrant.Engine.UI;

namespace Vorrant.UI;

/// <summary>Makes a button swell when the pointer enters, settle when it leaves and jolt when clicked, with a short sound.</summary>
public sealed class ButtonEffect : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    private Tween? _animationHandle;
    private SoundSource _audio = null!;
    private SoundClip? _mouseOverSound;
    private SoundClip? _mouseClickSound;

    /// <summary>How much a hovered button grows when it has room for it.</summary>
    public const float Swell = 1.06f;

    /// <summary>The scale animation started last, or null.</summary>
    public Tween? AnimationHandle => _animationHandle;

    protected override void Start()
    {
        _audio = GameObject.AddComponent<SoundSource>();
        _audio.Volume = 0.5f;
        _mouseOverSound = SoundClip.Load(Host, "mouse_over");
        _mouseClickSound = SoundClip.Load(Host, "button_click");
    }

    // the player's "Reduce motion" keeps the button still; its sounds still play
    private bool MotionReduced => Settings.AppSettings.Of(Host).ReduceMotion;

    public void OnPointerEnter(PointerEvent pointer)
    {
        _animationHandle?.Kill();
        Transform.LocalScale = Vector3.One;
        if (MotionReduced)
        {
            _animationHandle = null;
            _audio?.PlayOneShot(_mouseOverSound);
            return;
        }

        var swell = SwellScale();
        _animationHandle = Host.Tweens.Scale(Transform, new Vector3(swell, swell, swell), 0.4f).SetEase(Ease.OutElastic);
        _audio?.PlayOneShot(_mouseOverSound);
    }

    public void OnPointerExit(PointerEvent pointer)
    {
        _animationHandle?.Kill();
        if (MotionReduced && Transform.LocalScale == Vector3.One)
        {
            _animationHandle = null;
            return;
        }

        _animationHandle = Host.Tweens.Scale(Transform, Vector3.One, 0.1f).SetEase(Ease.OutSine);
    }

    public void OnPointerClick(PointerEvent pointer)
    {
        _animationHandle?.Kill();
        if (MotionReduced)
        {
            _animationHandle = null;
            _audio?.PlayOneShot(_mouseClickSound);
            return;
        }

        var scale = Transform.LocalScale;
        _animationHandle = Host.Tweens.PunchScale(Transform, scale * -0.1f, 0.2f, 10, 1);
        _audio?.PlayOneShot(_mouseClickSound);
    }

    /// <summary>
    /// The largest scale up to <see cref="Swell"/> at which the button, grown about its pivot (the elastic
    /// overshoot included), stays clear of every sibling beside it, so it never covers a neighbour's label.
    /// Siblings it already overlaps (a backdrop) are not neighbours.
    /// </summary>
    public float SwellScale()
    {
        var rect = Transform.WorldRect;
        if (GameObject.Parent is not { } parent || rect.Width <= 0 || rect.Height <= 0)
        {
            return Swell;
        }

        var pivot = new Vector2(rect.X + (Transform.Pivot.X * rect.Width), rect.Y + (Transform.Pivot.Y * rect.Height));
        var scale = Swell;
        foreach (var sibling in parent.Children)
        {
            var other = sibling.Transform.WorldRect;
            if (sibling == GameObject || !sibling.ActiveSelf || other.Width <= 0 || other.Height <= 0 || other.Overlaps(rect))
            {
                continue;
            }

            // the grown button meets the sibling only once it reaches it along both axes
            var reach = MathF.Max(
                Reach(rect.X, rect.Right, pivot.X, other.X, other.Right),
                Reach(rect.Y, rect.Bottom, pivot.Y, other.Y, other.Bottom));
            scale = MathF.Min(scale, 1 + ((reach - 1) / ElasticOvershoot));
        }

        // nor past the view that clips it: a row as wide as its list would lose its edges, and its text its padding
        if (ClipAround() is { } clip)
        {
            var fit = MathF.Min(
                Fit(rect.X, rect.Right, pivot.X, clip.X, clip.Right),
                Fit(rect.Y, rect.Bottom, pivot.Y, clip.Y, clip.Bottom));
            scale = MathF.Min(scale, 1 + ((fit - 1) / ElasticOvershoot));
        }

        return MathF.Max(1, scale);
    }

    // the rectangle the nearest clipping layout above keeps this button's drawing in, if any
    private Rect? ClipAround()
    {
        var child = GameObject;
        for (var parent = child.Parent; parent is not null; child = parent, parent = parent.Parent)
        {
            if (parent.GetComponent<IClipper>() is { } clipper && (!clipper.PinsChildren || clipper.Clips(child)))
            {
                return clipper.ClipRect(parent.Transform.WorldRect);
            }
        }

        return null;
    }

    // the largest scale at which [low, high], grown about pivot, stays within [clipLow, clipHigh]; 1 when it does not now
    private static float Fit(float low, float high, float pivot, float clipLow, float clipHigh)
    {
        if (low < clipLow || high > clipHigh)
        {
            return 1;
        }

        var below = pivot > low ? (pivot - clipLow) / (pivot - low) : float.PositiveInfinity;
        var above = high > pivot ? (clipHigh - pivot) / (high - pivot) : float.PositiveInfinity;
        return MathF.Max(1, MathF.Min(below, above));
    }

    // the elastic ease swings past its end by up to 37 % of the way before settling
    private const float ElasticOvershoot = 1.4f;

    // the scale at which [low, high], grown about pivot, first touches [otherLow, otherHigh]; 1 when they already share that axis
    private static float Reach(float low, float high, float pivot, float otherLow, float otherHigh)
    {
        if (otherLow >= high)
        {
            return high > pivot ? (otherLow - pivot) / (high - pivot) : float.PositiveInfinity;
        }

        if (otherHigh <= low)
        {
            return pivot > low ? (pivot - otherHigh) / (pivot - low) : float.PositiveInfinity;
        }

        return 1;
    }
}
