/*
 * Tests how a button's scale and sounds react to the pointer entering, leaving and clicking. The
 * constructor loads a one-button scene into a headless host and runs a frame before it keeps the
 * button and its effect in fields for the tests. The hover test moves the pointer and so covers
 * input routing too, while the others call the effect's handlers directly. Frame and Run then
 * advance the animation before the scale is read.
 */
using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.Headless;
using Vorrant.Engine.Tweening;
using Vorrant.Engine.UI;
using Vorrant.UI;

namespace Vorrant.Tests.UIEffects;

public sealed class ButtonEffectTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GameObject _button;
    private readonly ButtonEffect _effect;

    public ButtonEffectTests()
    {
        _host.Host.Scenes.Register("S", scene =>
        {
            var button = scene.CreateObject("button");
            button.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 60), new Vector2(0.5f, 0.5f));
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            button.AddComponent<ButtonEffect>();
        });
        _host.Host.Scenes.LoadScene("S");
        _host.Frame();
        _button = _host.Scene!.Roots[0];
        _effect = _button.GetComponent<ButtonEffect>()!;
    }

    /// <summary>
    /// Also runs after the test that has already disposed _host itself, so HeadlessHost has to
    /// accept a second Dispose.
    /// </summary>
    public void Dispose() => _host.Dispose();

    private Vector3 Scale => _button.Transform.LocalScale;

    [Fact]
    public void PointerEnter_SwellsElasticallyToOnePointZeroSixAndPlaysTheHoverSound()
    {
        _host.Input.MoveTo(new Vector2(270, 450));
        _host.Frame();
        _host.Run(0.5);

        Assert.Equal(1.06f, Scale.X, 4);
        Assert.Equal([("mouse_over", 0.5f)], _host.Backend.Audio.Played);
    }

    [Fact]
    public void PointerExit_MidSwell_ShrinksBackFromWhereItIsInATenthOfASecond()
    {
        _effect.OnPointerEnter(new PointerEvent());
        _host.Frame();
        _host.Frame(0.1);
        var midSwell = Scale.X;

        _effect.OnPointerExit(new PointerEvent());
        _host.Frame();
        // The frame right after the exit must not move the scale: the shrink starts from the size
        // reached, not from the full swell.
        Assert.Equal(midSwell, Scale.X, 4);
        // Slightly more than a tenth of a second, so the shrink is over when the scale is read.
        _host.Frame(0.11);

        // Guards the test itself: had the swell not begun, ending at 1 would prove nothing.
        Assert.NotEqual(1f, midSwell);
        Assert.Equal(1f, Scale.X, 4);
    }

    [Fact]
    public void Click_WhileSwollen_PunchesRelativeToTheCurrentScale()
    {
        // Set by hand instead of by hovering, so the start value is known exactly and the click
        // sound is the only one in the played list.
        _button.Transform.LocalScale = new Vector3(1.06f, 1.06f, 1.06f);

        _effect.OnPointerClick(new PointerEvent());
        _host.Frame();
        var punch = Assert.IsType<PunchTween>(_effect.AnimationHandle);
        _host.Run(0.25);

        Assert.Equal(new Vector3(1.06f, 1.06f, 1.06f), punch.StartValue);
        // A tenth of the current scale, inwards: 1.06 * -0.1 = -0.106. A punch sized from a scale
        // of 1 would give -0.1.
        Assert.Equal(-0.106f, punch.PunchVector.X, 4);
        Assert.Equal(1.06f, Scale.X, 4);
        Assert.Equal([("button_click", 0.5f)], _host.Backend.Audio.Played);
    }

    [Fact]
    public void Enter_DuringTheClickPunch_StopsItResetsToOneAndSwellsAgain()
    {
        _effect.OnPointerClick(new PointerEvent());
        _host.Frame();
        _host.Frame(0.03);
        var punch = _effect.AnimationHandle!;

        _effect.OnPointerEnter(new PointerEvent());

        Assert.False(punch.IsActive);
        // No frame has run since the enter, so the reset must happen inside OnPointerEnter.
        Assert.Equal(Vector3.One, Scale);
        _host.Run(0.5);
        Assert.Equal(1.06f, Scale.X, 4);
    }

    [Fact]
    public void MissingSounds_StillAnimateAndPlayNothing()
    {
        // one live host at a time: this test needs its own, without sounds
        _host.Dispose();
        using var silent = new HeadlessHost(sounds: []);
        silent.Host.Scenes.Register("S", scene => scene.CreateObject("b").AddComponent<ButtonEffect>());
        silent.Host.Scenes.LoadScene("S");
        var effect = silent.Scene!.Roots[0].GetComponent<ButtonEffect>()!;

        effect.OnPointerEnter(new PointerEvent());
        effect.OnPointerClick(new PointerEvent());
        effect.OnPointerEnter(new PointerEvent());
        silent.Run(0.5);

        Assert.Equal(1.06f, effect.Transform.LocalScale.X, 4);
        Assert.Empty(silent.Backend.Audio.Played);
    }
}
