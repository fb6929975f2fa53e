using Quendle.Backend;
using Vorrant.Engine.Headless;

namespace Quendle.Tests.Support;

/// <summary>
/// The one real window of the test run, opened by the first test that asks for it and closed
/// after the last. Opening it fails with a clear message when no window can be had.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private RaylibBackend? _backend;

    public RaylibBackend Backend => _backend ??= Open();

    private static RaylibBackend Open()
    {
        if (!WindowSupport.HasDisplay)
            throw new InvalidOperationException($"CI is set but DISPLAY is not: {WindowSupport.NoDisplayReason}.");
        try
        {
            var backend = RaylibBackend.Create(new RecordingShareTarget(), RepoPaths.Assets);
            // the tests step a manual clock, so waiting out real 60ths of a second between frames only makes them slow
            Raylib_cs.Raylib.SetTargetFPS(0);
            return backend;
        }
        catch (InvalidOperationException e)
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            throw new InvalidOperationException($"DISPLAY is '{display}' but no window could be opened ({e.Message}); is the X server running and Mesa's libgl1-mesa-dri installed?", e);
        }
    }

    /// <summary>
    /// Puts back what a test of looks changed: the dark theme, text at 100 % and the window at its first size, so the
    /// next test of the shared window starts as a new player would.
    /// </summary>
    public void ResetLook()
    {
        Vorrant.Scenes.Theme.Current = Vorrant.Scenes.Palette.Dark;
        Vorrant.Scenes.Theme.TextScale = 1;
        if (WindowSupport.SkipReason is null)
        {
            Backend.Window.Restore(new Vorrant.Engine.Backend.WindowPlacement(0, 0, RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight, false));
        }
    }

    public void Dispose() => _backend?.Dispose();
}
