using System.Runtime.InteropServices;

namespace Quendle.Backend;

/// <summary>
/// Shows a part of the back buffer in the window without swapping, through GLX's copy-sub-buffer extension. A
/// copy leaves the back buffer as it was, so a frame that draws only the area that changed (a turning gear)
/// shows the rest of the last frame unchanged. Used only where a full frame is dear: rendering in software
/// (Mesa's llvmpipe, softpipe), where one full frame of the main screen costs some 20 ms of processor time.
/// Elsewhere (a GPU, another platform) <see cref="TryCreate"/> answers null and frames swap whole.
/// </summary>
internal sealed unsafe class GlxPartialPresent
{
    private const string LibGl = "libGL.so.1";
    private const uint GlRenderer = 0x1F01;
    private const int GlxWidth = 0x801D;
    private const int GlxHeight = 0x801E;

    private readonly IntPtr _display;
    private readonly IntPtr _drawable;
    private readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> _copy;

    private GlxPartialPresent(IntPtr display, IntPtr drawable, IntPtr copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy;
    }

    /// <summary>The presenter for the window whose context is current, or null when partial frames cannot be shown (or do not pay).</summary>
    public static GlxPartialPresent? TryCreate()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("QUENDLE_FULL_FRAMES") == "1")
            return null;
        try
        {
            var display = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero)
                return null;
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, 0)) ?? "";
            var renderer = Marshal.PtrToStringAnsi(glGetString(GlRenderer)) ?? "";
            if (!extensions.Contains("GLX_MESA_copy_sub_buffer", StringComparison.Ordinal) || !IsSoftware(renderer))
                return null;
            var copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            return copy == IntPtr.Zero ? null : new GlxPartialPresent(display, drawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Shows the window-space rectangle (y down) of the back buffer in a window <paramref name="windowHeight"/>
    /// pixels tall. The rectangle is cut to the drawable as the X server sees it: while the window is being
    /// resized the server's size runs ahead of the one raylib reports, and a copy reaching past the drawable
    /// is an X protocol error, which ends the process.
    /// </summary>
    public void Present(int x, int y, int width, int height, int windowHeight)
    {
        glXQueryDrawable(_display, _drawable, GlxWidth, out var drawableWidth);
        glXQueryDrawable(_display, _drawable, GlxHeight, out var drawableHeight);

        // GL's y runs up from the bottom of the drawable
        var bottom = windowHeight - y - height;
        var left = Math.Max(0, x);
        var right = Math.Min((int)drawableWidth, x + width);
        var low = Math.Max(0, bottom);
        var high = Math.Min((int)drawableHeight, bottom + height);
        if (right > left && high > low)
            _copy(_display, _drawable, left, low, right - left, high - low);
    }

    internal static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    [DllImport(LibGl)]
    private static extern IntPtr glXGetCurrentDisplay();

    [DllImport(LibGl)]
    private static extern IntPtr glXGetCurrentDrawable();

    [DllImport(LibGl)]
    private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [DllImport(LibGl, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr glXGetProcAddressARB([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport(LibGl)]
    private static extern IntPtr glGetString(uint name);

    // the drawable is GLX's, which the X server's own geometry request does not know
    [DllImport(LibGl)]
    private static extern void glXQueryDrawable(IntPtr display, IntPtr drawable, int attribute, out uint value);
}
