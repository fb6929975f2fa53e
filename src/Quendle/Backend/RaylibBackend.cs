using Vorrant.Engine.Backend;

namespace Quendle.Backend;

/// <summary>
/// The desktop backend: the window and everything that needs it, built in order and closed in
/// reverse. <see cref="Bundle"/> is what the engine's host runs on.
/// </summary>
public sealed class RaylibBackend : IDisposable
{
    private bool _disposed;

    private RaylibBackend(RaylibWindow window, RaylibFonts fonts, RaylibAudio audio, IShareTarget share)
    {
        Window = window;
        Fonts = fonts;
        Audio = audio;
        Renderer = new RaylibRenderer(fonts);
        Input = new RaylibInput();
        Clipboard = new RaylibClipboard();
        Bundle = new HostBackend
        {
            Window = window,
            Renderer = Renderer,
            TextMeasurer = fonts,
            Input = Input,
            Audio = audio,
            Clipboard = Clipboard,
            Share = share,
        };
    }

    /// <summary>The folder of the app's fonts, sounds and icons beside the executable.</summary>
    public static string DefaultAssetsDirectory => Path.Combine(AppContext.BaseDirectory, "assets");

    public HostBackend Bundle { get; }

    public RaylibWindow Window { get; }

    public RaylibRenderer Renderer { get; }

    public RaylibFonts Fonts { get; }

    public RaylibInput Input { get; }

    public RaylibAudio Audio { get; }

    public RaylibClipboard Clipboard { get; }

    /// <summary>
    /// Opens the window and loads fonts and sounds from <paramref name="assetsDirectory"/>
    /// (fonts/, sounds/, icons/; default: beside the executable). Throws
    /// <see cref="InvalidOperationException"/> when no window can be opened and
    /// <see cref="FileNotFoundException"/> when a font is missing; a missing sound device only
    /// makes the app silent.
    /// </summary>
    public static RaylibBackend Create(
        IShareTarget share,
        string? assetsDirectory = null,
        bool enableAudio = true,
        int width = RaylibWindow.DefaultWidth,
        int height = RaylibWindow.DefaultHeight)
    {
        ArgumentNullException.ThrowIfNull(share);
        var assets = assetsDirectory ?? DefaultAssetsDirectory;
        var icons = Path.Combine(assets, "icons");
        var window = new RaylibWindow(width, height, [Path.Combine(icons, "quendle-256.png"), Path.Combine(icons, "quendle-64.png")]);
        RaylibFonts? fonts = null;
        try
        {
            fonts = new RaylibFonts(Path.Combine(assets, "fonts"));
            var audio = new RaylibAudio(Path.Combine(assets, "sounds"), enableAudio);
            return new RaylibBackend(window, fonts, audio, share);
        }
        catch
        {
            fonts?.Dispose();
            window.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Saves the screen as a PNG at an absolute path (a relative one is taken against the current
    /// folder). Inside a frame it saves what is drawn so far and returns true; between frames it
    /// saves the next frame as that frame ends and returns false.
    /// </summary>
    public bool Screenshot(string path) => Renderer.Screenshot(path);

    /// <summary>Closes audio, fonts and the window, in that order.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Renderer.EndFrame();
        Audio.Dispose();
        Fonts.Dispose();
        Window.Dispose();
    }
}
