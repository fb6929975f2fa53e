using System.Runtime.InteropServices;

namespace Quendle.Tests.Support;

/// <summary>
/// Another client on the test's X display, as a desktop's window manager or a player would be: it finds the window
/// of a process, resizes it, reads its size and presses keys into it (XTest). Keys go to the window it focused.
/// </summary>
public sealed unsafe class X11Remote : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXtst = "libXtst.so.6";

    /// <summary>Keysyms the tests press.</summary>
    public const ulong ControlL = 0xffe3, AltL = 0xffe9;

    private readonly IntPtr _display;

    private X11Remote(IntPtr display)
    {
        _display = display;
    }

    /// <summary>A connection to the display named <paramref name="name"/>, or null when none can be opened.</summary>
    public static X11Remote? Open(string name)
    {
        try
        {
            var display = XOpenDisplay(name);
            return display == IntPtr.Zero ? null : new X11Remote(display);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The first top-level window whose _NET_WM_PID is <paramref name="pid"/>, or zero.</summary>
    public ulong WindowOf(int pid)
    {
        var atom = XInternAtom(_display, "_NET_WM_PID", onlyIfExists: 1);
        return atom == 0 ? 0 : Find(XDefaultRootWindow(_display), atom, pid, depth: 0);
    }

    /// <summary>Asks for a new size, as a desktop would when the player drags an edge.</summary>
    public void Resize(ulong window, int width, int height)
    {
        XResizeWindow(_display, window, (uint)width, (uint)height);
        XSync(_display, 0);
    }

    /// <summary>The window's size as the display server has it.</summary>
    public (int Width, int Height) SizeOf(ulong window)
    {
        // XWindowAttributes starts with x, y, width and height as ints; the rest is room
        var attributes = stackalloc int[64];
        return XGetWindowAttributes(_display, window, attributes) == 0 ? (0, 0) : (attributes[2], attributes[3]);
    }

    /// <summary>Gives the window the keyboard and presses <paramref name="key"/> with <paramref name="modifier"/> held.</summary>
    public void PressChord(ulong window, ulong modifier, char key)
    {
        XSetInputFocus(_display, window, revertTo: 2, time: 0);
        XSync(_display, 0);
        var held = XKeysymToKeycode(_display, modifier);
        var pressed = XKeysymToKeycode(_display, key);

        // each change in its own frame of the app: a press and release read in one poll of its input would cancel out
        foreach (var (code, down) in new[] { (held, 1), (pressed, 1), (pressed, 0), (held, 0) })
        {
            XTestFakeKeyEvent(_display, code, down, 0);
            XSync(_display, 0);
            Thread.Sleep(100);
        }
    }

    public void Dispose() => XCloseDisplay(_display);

    private ulong Find(ulong window, ulong atom, int pid, int depth)
    {
        if (PidOf(window, atom) == pid)
        {
            return window;
        }

        if (depth > 2 || XQueryTree(_display, window, out _, out _, out var children, out var count) == 0)
        {
            return 0;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                if (Find(children[i], atom, pid, depth + 1) is var found and not 0)
                {
                    return found;
                }
            }

            return 0;
        }
        finally
        {
            if (children != null)
            {
                XFree((IntPtr)children);
            }
        }
    }

    private long PidOf(ulong window, ulong atom)
    {
        const ulong Cardinal = 6;
        if (XGetWindowProperty(_display, window, atom, 0, 1, 0, Cardinal, out _, out var format, out var items, out _, out var data) != 0 || data == IntPtr.Zero)
        {
            return -1;
        }

        try
        {
            // a 32-bit property comes back as C longs
            return format == 32 && items == 1 ? Marshal.ReadInt64(data) : -1;
        }
        finally
        {
            XFree(data);
        }
    }

    [DllImport(LibX11)]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport(LibX11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(LibX11)]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport(LibX11)]
    private static extern ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [DllImport(LibX11)]
    private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out ulong* children, out uint count);

    [DllImport(LibX11)]
    private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

    [DllImport(LibX11)]
    private static extern int XFree(IntPtr data);

    [DllImport(LibX11)]
    private static extern int XResizeWindow(IntPtr display, ulong window, uint width, uint height);

    [DllImport(LibX11)]
    private static extern int XGetWindowAttributes(IntPtr display, ulong window, int* attributes);

    [DllImport(LibX11)]
    private static extern int XSetInputFocus(IntPtr display, ulong window, int revertTo, ulong time);

    [DllImport(LibX11)]
    private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [DllImport(LibX11)]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport(LibXtst)]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
}
