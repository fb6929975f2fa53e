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

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
