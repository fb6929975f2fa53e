using System.Diagnostics;
using Raylib_cs;
using Vorrant.Engine.Backend;

namespace Quendle.Backend;

/// <summary>
/// The app's one desktop window: resizable, portrait by default, with a minimum size of 360 x 480. Frames are paced by
/// <see cref="FrameLoop"/> (up to <see cref="FramesPerSecond"/>, none while nothing changes). No
/// multisampling: under software rendering 4x multisampling made each frame about 2.5 times dearer, for
/// smoother edges only on the gear and rounded corners (text is drawn from anti-aliased glyphs either way).
/// Raylib allows one window per process.
/// </summary>
public sealed unsafe class RaylibWindow : IWindow, IDisposable
{
    public const string Title = "Quendle";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 900;
    // the smallest window the layout is made for: a phone-sized portrait window
    public const int MinWidth = 360;
    public const int MinHeight = 480;
    public const int FramesPerSecond = 60;

    private static bool _open;
    private bool _disposed;
    private WindowPlacement? _placement;
    private long _placementRead;

    /// <summary>
    /// Opens the window. Throws <see cref="InvalidOperationException"/> when no window can be
    /// opened (no display) or when one is already open.
    /// </summary>
    /// <param name="width">Width of the window in pixels.</param>
    /// <param name="height">Height of the window in pixels.</param>
    /// <param name="iconPaths">PNG files offered to the window manager as the window's icon; unreadable ones are skipped.</param>
    public RaylibWindow(int width = DefaultWidth, int height = DefaultHeight, IReadOnlyList<string>? iconPaths = null)
    {
        if (_open)
            throw new InvalidOperationException("A window is already open; raylib allows one per process.");

        // raylib's start-up report is long; warnings and errors still reach the console
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        // no high-DPI flag: glyphs are rasterised at the size drawn, so a scaled back buffer
        // would only blur them, and pointer positions stay in the same pixels as drawing
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Math.Max(width, MinWidth), Math.Max(height, MinHeight), Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened: no display or no OpenGL driver.");
        _open = true;

        Raylib.SetWindowMinSize(MinWidth, MinHeight);

        // Escape belongs to the app (it closes popups), not to raylib's quit shortcut
        Raylib.SetExitKey(KeyboardKey.Null);
        if (iconPaths is { Count: > 0 })
            SetIcons(iconPaths);
    }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public bool CloseRequested => !_disposed && Raylib.WindowShouldClose();

    /// <summary>
    /// Where the window is. Its size and maximised state are raylib's own; its position is a round trip to the
    /// display server, so a position younger than <see cref="PositionMaxAgeSeconds"/> is reused while the size
    /// and state stay as they were (it is read every frame, the gear's turning ones too).
    /// <see cref="ForgetPosition"/> makes the next reading ask the server.
    /// </summary>
    public WindowPlacement Placement
    {
        get
        {
            var width = Width;
            var height = Height;
            var maximized = Raylib.IsWindowMaximized();
            var now = Stopwatch.GetTimestamp();
            if (_placement is not { } last || last.Width != width || last.Height != height || last.Maximized != maximized
                || Stopwatch.GetElapsedTime(_placementRead, now).TotalSeconds >= PositionMaxAgeSeconds)
            {
                var position = Raylib.GetWindowPosition();
                _placement = new WindowPlacement((int)position.X, (int)position.Y, width, height, maximized);
                _placementRead = now;
            }

            return _placement.Value;
        }
    }

    /// <summary>How long a position read from the display server is reused.</summary>
    public const double PositionMaxAgeSeconds = 0.5;

    /// <summary>Makes the next <see cref="Placement"/> read the position afresh (before it is stored, say).</summary>
    public void ForgetPosition() => _placement = null;

    public IReadOnlyList<Vorrant.Engine.Rect> Monitors
    {
        get
        {
            var count = Raylib.GetMonitorCount();
            var monitors = new List<Vorrant.Engine.Rect>(count);
            for (var i = 0; i < count; i++)
            {
                var origin = Raylib.GetMonitorPosition(i);
                monitors.Add(new Vorrant.Engine.Rect(origin.X, origin.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
            }

            return monitors;
        }
    }

    public void Restore(WindowPlacement placement)
    {
        if (_disposed)
            return;
        _placement = null;
        if (Raylib.IsWindowMaximized())
            Raylib.RestoreWindow();
        Raylib.SetWindowSize(Math.Max(placement.Width, MinWidth), Math.Max(placement.Height, MinHeight));
        Raylib.SetWindowPosition(placement.X, placement.Y);
        if (placement.Maximized)
            Raylib.MaximizeWindow();
    }

    private static void SetIcons(IReadOnlyList<string> paths)
    {
        var images = new List<Image>();
        try
        {
            foreach (var path in paths)
            {
                if (!File.Exists(path))
                    continue;
                var image = Raylib.LoadImage(path);
                if (!Raylib.IsImageValid(image))
                    continue;
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images.Add(image);
            }

            if (images.Count == 0)
                return;
            var array = images.ToArray();
            fixed (Image* first = array)
                Raylib.SetWindowIcons(first, array.Length);
        }
        finally
        {
            foreach (var image in images)
                Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _open = false;
        Raylib.CloseWindow();
    }
}
