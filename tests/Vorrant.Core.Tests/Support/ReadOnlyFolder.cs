using System.Diagnostics;

namespace Vorrant.Tests.Support;

/// <summary>
/// Makes a folder read-only as the system sees it: for root (whom modes do not stop) by a read-only bind mount
/// of the folder on itself, for anyone else by taking away its write bits. <see cref="Dispose"/> makes it writable
/// again. <see cref="Unavailable"/> says why neither could be done here, for a test to skip.
/// </summary>
public sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _path;
    private readonly bool _mounted;

    private ReadOnlyFolder(string path, bool mounted)
    {
        _path = path;
        _mounted = mounted;
    }

    /// <summary>Why a read-only folder cannot be made on this machine; null when it can.</summary>
    public static string? Unavailable { get; } = Probe();

    /// <summary>Makes <paramref name="path"/> read-only until disposed.</summary>
    public static ReadOnlyFolder Make(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            throw new InvalidOperationException("Read-only folders are made by bind mounts or Unix modes.");
        }

        if (!Environment.IsPrivilegedProcess)
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return new ReadOnlyFolder(path, mounted: false);
        }

        if (!Run("mount", "--bind", path, path))
        {
            throw new InvalidOperationException("The folder could not be bound on itself.");
        }

        if (!Run("mount", "-o", "remount,ro,bind", path, path))
        {
            Run("umount", path);
            throw new InvalidOperationException("The folder could not be mounted read-only.");
        }

        return new ReadOnlyFolder(path, mounted: true);
    }

    public void Dispose()
    {
        if (_mounted)
        {
            Run("umount", _path);
        }
        else if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "Read-only folders are made by bind mounts or Unix modes, which this system does not have.";
        }

        using var folder = new TempFolder();
        try
        {
            using (Make(folder.Path))
            {
                try
                {
                    File.WriteAllText(folder.File("probe"), "x");
                    return "A folder made read-only here could still be written (a capability that ignores modes?).";
                }
                catch (Exception error) when (error is IOException or UnauthorizedAccessException)
                {
                    return null;
                }
            }
        }
        catch (Exception error) when (error is InvalidOperationException or System.ComponentModel.Win32Exception or IOException or UnauthorizedAccessException)
        {
            return "This user can neither take a folder's write bits away nor mount it read-only: " + error.Message;
        }
    }

    private static bool Run(string command, params string[] arguments)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode == 0;
    }
}
