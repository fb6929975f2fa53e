using System.Runtime.InteropServices;

namespace Quendle.Backend;

/// <summary>
/// Sleeps until the window has an event to read (a key, the pointer, a focus change, an exposure, a close), another
/// thread calls <see cref="Wake"/>, or a timeout passes: the idle loop needs no fixed polling pace, so a first key
/// or click is read the moment it arrives and a window at rest wakes only when something is due. The wait is on
/// the X display connection the window's GL context uses, together with a pipe of its own for the wake; where
/// there is no such connection (another platform, a display that is not X) <see cref="TryCreate"/> answers null.
/// Only the thread that owns the window calls <see cref="Wait"/>.
/// </summary>
internal sealed unsafe class DisplayEventWait : IDisposable
{
    private const string LibGl = "libGL.so.1";
    private const string LibX11 = "libX11.so.6";
    private const string LibC = "libc";
    private const short PollIn = 0x1;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;

    private readonly IntPtr _display;
    private readonly int _connection;
    private readonly int _wakeRead;
    private readonly int _wakeWrite;
    private readonly Lock _pipe = new();
    private bool _disposed;

    // 1 while a wake is on its way: many asks between two waits write to the pipe once
    private int _woken;

    private DisplayEventWait(IntPtr display, int connection, int wakeRead, int wakeWrite)
    {
        _display = display;
        _connection = connection;
        _wakeRead = wakeRead;
        _wakeWrite = wakeWrite;
    }

    /// <summary>The wait for the window whose GL context is current on the calling thread, or null where it cannot be had.</summary>
    public static DisplayEventWait? TryCreate()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            var display = glXGetCurrentDisplay();
            if (display == IntPtr.Zero)
                return null;
            var connection = XConnectionNumber(display);
            var pipe = stackalloc int[2];
            if (connection < 0 || pipe2(pipe, NonBlocking | CloseOnExec) != 0)
                return null;
            return new DisplayEventWait(display, connection, pipe[0], pipe[1]);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Ends a <see cref="Wait"/> in progress, or the next one, at once; safe from any thread.</summary>
    public void Wake()
    {
        if (Interlocked.Exchange(ref _woken, 1) != 0)
            return;
        lock (_pipe)
        {
            if (_disposed)
                return;
            byte one = 1;
            // a full pipe already holds a wake, so a write that cannot go through loses nothing
            _ = write(_wakeWrite, &one, 1);
        }
    }

    /// <summary>
    /// Returns when the display has an event to read, a wake came, or <paramref name="seconds"/> passed. Events the
    /// display connection already read off the socket (while answering another request) count: they are not
    /// waited for a second time.
    /// </summary>
    public void Wait(double seconds)
    {
        // also sends what the connection still buffers, so the server is not waiting on us while we wait on it
        if (XPending(_display) > 0)
            return;

        var fds = stackalloc PollFd[2];
        fds[0] = new PollFd { Fd = _connection, Events = PollIn };
        fds[1] = new PollFd { Fd = _wakeRead, Events = PollIn };
        var milliseconds = (int)Math.Clamp(Math.Ceiling(seconds * 1000), 0, int.MaxValue);
        if (poll(fds, 2, milliseconds) > 0 && (fds[1].Revents & PollIn) != 0)
        {
            // emptied before the next wake may write: a wake that finds the flag still set was asked before
            // this return, and the loop looks at what it asked for before it waits again
            Drain();
            Volatile.Write(ref _woken, 0);
        }
    }

    private void Drain()
    {
        var buffer = stackalloc byte[64];
        while (read(_wakeRead, buffer, 64) == 64)
        {
        }
    }

    public void Dispose()
    {
        // under the lock: a wake from another thread must not write to a number the system has given out again
        lock (_pipe)
        {
            if (_disposed)
                return;
            _disposed = true;
            _ = close(_wakeRead);
            _ = close(_wakeWrite);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [DllImport(LibGl)]
    private static extern IntPtr glXGetCurrentDisplay();

    [DllImport(LibX11)]
    private static extern int XConnectionNumber(IntPtr display);

    [DllImport(LibX11)]
    private static extern int XPending(IntPtr display);

    [DllImport(LibC, SetLastError = true)]
    private static extern int pipe2(int* fds, int flags);

    [DllImport(LibC, SetLastError = true)]
    private static extern int poll(PollFd* fds, nuint count, int timeout);

    [DllImport(LibC, SetLastError = true)]
    private static extern nint read(int fd, byte* buffer, nuint count);

    [DllImport(LibC, SetLastError = true)]
    private static extern nint write(int fd, byte* buffer, nuint count);

    [DllImport(LibC, SetLastError = true)]
    private static extern int close(int fd);
}
