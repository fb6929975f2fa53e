/*
 * Checks the shared window's initial state, its default size and no close request, and that a
 * second window is refused while one is open.
 */
using Quendle.Backend;
using Quendle.Tests.Support;

namespace Quendle.Tests.Backend;

[Collection(WindowCollection.Name)]
public sealed class RaylibWindowTests
{
    private readonly WindowFixture _window;

    public RaylibWindowTests(WindowFixture window)
    {
        _window = window;
    }

    [WindowFact]
    public void New_OpensPortraitAtTheDefaultSizeAndStaysOpen()
    {
        var window = _window.Backend.Window;

        Assert.Equal(RaylibWindow.DefaultWidth, window.Width);
        Assert.Equal(RaylibWindow.DefaultHeight, window.Height);
        Assert.False(window.CloseRequested);
    }

    [WindowFact]
    public void New_WhileAWindowIsOpen_Throws()
    {
        // Reads the shared backend first, so a window is open by the time the second one is
        // constructed.
        _ = _window.Backend;

        var error = Assert.Throws<InvalidOperationException>(() => new RaylibWindow());

        Assert.Contains("already open", error.Message);
    }
}
