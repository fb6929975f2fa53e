using System.Diagnostics;

namespace Quendle.Tests.Support;

/// <summary>
/// A window fact that sends real key events to the window through Debian's xdotool: skipped with a reason when
/// there is no display, or no xdotool (CI installs it).
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class XdotoolWindowFactAttribute : FactAttribute
{
    public XdotoolWindowFactAttribute()
    {
        if (WindowSupport.SkipReason is { } reason)
            Skip = reason;
        else if (!Xdotool.IsInstalled)
            Skip = "xdotool is not installed: it sends the chords to the window (apt-get install xdotool).";
    }
}

/// <summary>The X server's test extension, driven by xdotool: key events as a keyboard sends them, to the app's window.</summary>
public static class Xdotool
{
    public static bool IsInstalled
    {
        get
        {
            try
            {
                using var probe = Process.Start(new ProcessStartInfo("xdotool", "version") { RedirectStandardOutput = true, RedirectStandardError = true });
                probe!.WaitForExit(5000);
                return probe.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return false;
            }
        }
    }

    /// <summary>Focuses the window titled <paramref name="title"/> and sends <paramref name="chord"/> ("shift+Return"), every event at once.</summary>
    public static void Keys(string title, string chord)
    {
        var arguments = $"search --sync --name \"^{title}$\" windowfocus --sync key --clearmodifiers --delay 0 {chord}";
        using var run = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true });
        run!.WaitForExit(10000);
        Assert.True(run.ExitCode == 0, "xdotool: " + run.StandardError.ReadToEnd());
    }
}
