using System.ComponentModel;
using System.Diagnostics;
using Vorrant.Journals;

namespace Quendle.Desktop;

/// <summary>
/// Opens a folder with the desktop's own handler: xdg-open on Linux and the BSDs, open on macOS, the explorer on
/// Windows. The handler is started and left to run; nothing waits for it.
/// </summary>
public sealed class DesktopFolderOpener : IFolderOpener
{
    private readonly string _command;

    /// <summary>Uses <paramref name="command"/> when given, else the desktop's handler.</summary>
    public DesktopFolderOpener(string? command = null)
    {
        _command = command ?? (OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open");
    }

    public string? Open(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return $"The folder {folder} is not there.";
        }

        try
        {
            // the folder goes as one argument, never through a shell
            using var process = Process.Start(new ProcessStartInfo(_command, [folder]) { UseShellExecute = false });
            return process is null ? $"The folder {folder} could not be opened." : null;
        }
        catch (Win32Exception)
        {
            return $"The folder {folder} could not be opened: this desktop has no {_command}. The file is there all the same.";
        }
    }
}
