/*
 * Checks how a popup window shows and hides: its flags and its event must change inside the Show
 * call, while scale and background alpha follow over later frames. The constructor takes the
 * window from a scene fixture and counts its visibility events, and the tests then mix Show calls
 * with simulated time from _scene.Run or _scene.Frame. Asserting before a frame has run sees the
 * immediate part, and asserting after half a second sees the finished animation.
 */
using System.Numerics;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.UI;

public sealed class PopupWindowTests : IDisposable
{
    private readonly GeneratorScene _scene = new();
    private readonly PopupWindow _window;
    /// <summary>
    /// xUnit builds a new instance for each test, so the count starts at zero and covers just that
    /// test's Show calls.
    /// </summary>
    private int _events;

    public PopupWindowTests()
    {
        _window = _scene.PromptWindow;
        _window.OnVisibilityChanged += () => _events++;
    }

    public void Dispose() => _scene.Dispose();

    private float Alpha => _window.ModalBackground.Color.A;

    [Fact]
    public void Start_LeavesTheWindowHiddenAndTheBackgroundLetThrough()
    {
        Assert.False(_window.IsVisible);
        Assert.False(_window.ModalBackground.RaycastTarget);
        Assert.Equal(Vector3.Zero, _window.Transform.LocalScale);
    }

    [Fact]
    public void Show_True_CatchesInputAndRaisesAtOnceThenScalesUpAndDims()
    {
        _window.Show(true);

        Assert.True(_window.IsVisible);
        Assert.True(_window.ModalBackground.RaycastTarget);
        Assert.Equal(1, _events);
        Assert.Equal(0f, Alpha);

        _scene.Run(0.5);

        Assert.Equal(Vector3.One, _window.Transform.LocalScale);
        Assert.Equal(0.8f, Alpha, 3);
    }

    [Fact]
    public void Show_False_StopsCatchingInputAtOnceWhileStillFading()
    {
        _window.Show(true);
        _scene.Run(0.5);

        _window.Show(false);
        _scene.Frame();

        Assert.False(_window.IsVisible);
        Assert.False(_window.ModalBackground.RaycastTarget);
        Assert.Equal(2, _events);
        // One frame after hiding, alpha must still be near the 0.8 it had when shown; a jump
        // straight to 0 fails here.
        Assert.True(Alpha > 0.5f, "the fade has only just begun");

        _scene.Run(0.5);

        Assert.Equal(Vector3.Zero, _window.Transform.LocalScale);
        Assert.Equal(0f, Alpha, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Show_SameStateAsNow_DoesNothingAndRaisesNothing(bool state)
    {
        if (state)
        {
            _window.Show(true);
            _scene.Run(0.5);
        }

        // Taken after the setup, since the true case has already raised an event; only what the
        // repeated call adds is compared.
        var events = _events;
        var tweens = _scene.Headless.Host.Tweens.Count;

        _window.Show(state);

        Assert.Equal(events, _events);
        Assert.Equal(tweens, _scene.Headless.Host.Tweens.Count);
        Assert.Equal(state, _window.IsVisible);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.1)]
    public void Show_ReversedBeforeTheAnimationEnds_EndsInTheLastAskedState(double pause)
    {
        _window.Show(true);
        _scene.Run(pause);
        _window.Show(false);
        _scene.Run(1);

        Assert.Equal(Vector3.Zero, _window.Transform.LocalScale);
        Assert.Equal(0f, Alpha, 3);

        _window.Show(true);
        _scene.Run(pause);
        // Hide and show follow each other with no frame between, so the last call has to win over
        // a hide that never got to animate.
        _window.Show(false);
        _window.Show(true);
        _scene.Run(1);

        Assert.Equal(Vector3.One, _window.Transform.LocalScale);
        Assert.Equal(0.8f, Alpha, 3);
    }

    [Fact]
    public void Show_AnotherModalAlpha_DimsToThatAlpha()
    {
        _window.ModalAlpha = 0.5f;

        _window.Show(true);
        _scene.Run(0.5);

        Assert.Equal(0.5f, Alpha, 3);
    }
}
