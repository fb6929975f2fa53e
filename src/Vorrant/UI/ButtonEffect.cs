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

    /// <summary>The scale animation started last, or null.</summary>
    public Tween? AnimationHandle => _animationHandle;

    protected override void Start()
    {
        _audio = GameObject.AddComponent<SoundSource>();
        _audio.Volume = 0.5f;
        _mouseOverSound = SoundClip.Load(Host, "mouse_over");
        _mouseClickSound = SoundClip.Load(Host, "button_click");
    }

    public void OnPointerEnter(PointerEvent pointer)
    {
        _animationHandle?.Kill();
        Transform.LocalScale = Vector3.One;
        _animationHandle = Platform.Tweens.Scale(Transform, new Vector3(1.06f, 1.06f, 1.06f), 0.4f).SetEase(Ease.OutElastic);
        _audio?.PlayOneShot(_mouseOverSound);
    }

    public void OnPointerExit(PointerEvent pointer)
    {
        _animationHandle?.Kill();
        _animationHandle = Platform.Tweens.Scale(Transform, Vector3.One, 0.1f).SetEase(Ease.OutSine);
    }

    public void OnPointerClick(PointerEvent pointer)
    {
        _animationHandle?.Kill();
        var scale = Transform.LocalScale;
        _animationHandle = Platform.Tweens.PunchScale(Transform, scale * -0.1f, 0.2f, 10, 1);
        _audio?.PlayOneShot(_mouseClickSound);
    }
}
