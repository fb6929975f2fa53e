using System.Runtime.InteropServices;

namespace Quendle.Tests.Support;

/// <summary>Sending a POSIX signal to another process, which .NET itself only does for SIGKILL.</summary>
public static partial class Posix
{
    public const int SigHup = 1, SigInt = 2, SigTerm = 15;

    /// <summary>Sends <paramref name="signal"/> to the process <paramref name="pid"/>.</summary>
    /// <exception cref="InvalidOperationException">The signal could not be sent.</exception>
    public static void Send(int pid, int signal)
    {
        if (kill(pid, signal) != 0)
        {
            throw new InvalidOperationException($"The signal {signal} could not be sent to {pid}: error {Marshal.GetLastPInvokeError()}.");
        }
    }

    /// <summary>Whether the process <paramref name="pid"/> ignores <paramref name="signal"/>, as its status in /proc says.</summary>
    public static bool Ignores(int pid, int signal)
    {
        var line = File.ReadLines($"/proc/{pid}/status").First(static l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        var mask = ulong.Parse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        return (mask & (1UL << (signal - 1))) != 0;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
