/*
 * Runs the caller's drawing inside one frame of the real window, takes the screenshot while that
 * frame is still open, and loads the saved file back as pixels.
 */
using Quendle.Backend;
using Color = Vorrant.Engine.Color;

namespace Quendle.Tests.Support;

/// <summary>Draws one frame in the real window and returns its screenshot, saved under artifacts/screenshots.</summary>
public static class FrameCapture
{
    public static readonly Color Background = Color.White;

    public static ScreenImage Draw(RaylibBackend backend, string name, Action<RaylibRenderer> draw)
    {
        var path = RepoPaths.Screenshot(name);
        // Removes an earlier run's image, so the one loaded below comes from this frame.
        File.Delete(path);
        var renderer = backend.Renderer;
        renderer.BeginFrame(Background);
        try
        {
            draw(renderer);
            Assert.True(renderer.Screenshot(path), $"The screenshot {path} was not written.");
        }
        finally
        {
            renderer.EndFrame();
        }

        return ScreenImage.Load(path);
    }
}
