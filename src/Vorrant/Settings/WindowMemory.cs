using System.Globalization;
using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Services;

namespace Vorrant.Settings;

/// <summary>
/// Brings the window's size, place and maximised state, as <see cref="AppSettings.Window"/> keeps them, back at the
/// next start, on a monitor that is still there: a window whose top edge no monitor shows any more is centred on
/// the first one, and one larger than its monitor is shrunk to fit.
/// </summary>
public static class WindowMemory
{
    /// <summary>The smallest window the layout is made for; the desktop window enforces it.</summary>
    public const int MinWidth = 360;

    public const int MinHeight = 480;

    // this much of the window's top edge must lie on a monitor for the player to grab and move it
    private const float GrabWidth = 100;
    private const float GrabHeight = 40;

    /// <summary>
    /// <paramref name="saved"/> moved onto a visible monitor if need be: kept where it is when a monitor shows its top
    /// edge, otherwise centred on the first monitor; never smaller than the minimum nor, where it can, larger than its monitor.
    /// </summary>
    public static WindowPlacement Fit(WindowPlacement saved, IReadOnlyList<Rect> monitors)
    {
        var width = Math.Max(saved.Width, MinWidth);
        var height = Math.Max(saved.Height, MinHeight);
        if (monitors.Count == 0)
        {
            return saved with { Width = width, Height = height };
        }

        var top = new Rect(saved.X, saved.Y, width, GrabHeight);
        foreach (var monitor in monitors)
        {
            var shown = top.Intersect(monitor);
            if (shown.Width >= MathF.Min(GrabWidth, width) && shown.Height >= GrabHeight)
            {
                return saved with { Width = Shrink(width, monitor.Width, MinWidth), Height = Shrink(height, monitor.Height, MinHeight) };
            }
        }

        var first = monitors[0];
        width = Shrink(width, first.Width, MinWidth);
        height = Shrink(height, first.Height, MinHeight);
        return saved with
        {
            X = (int)(first.X + ((first.Width - width) / 2)),
            Y = (int)(first.Y + ((first.Height - height) / 2)),
            Width = width,
            Height = height,
        };
    }

    /// <summary>Puts the window where the settings last saw it; nothing when they hold no placement.</summary>
    public static void Restore(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (AppSettings.Of(host).Window is { } saved)
        {
            var window = host.Backend.Window;
            window.Restore(Fit(saved, window.Monitors));
        }
    }

    private static int Shrink(int size, float available, int least) => Math.Max(least, Math.Min(size, (int)available));
}
