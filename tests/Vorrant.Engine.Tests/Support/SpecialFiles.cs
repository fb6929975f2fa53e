using System.Diagnostics;

namespace Vorrant.Engine.Tests.Support;

/// <summary>What a hostile folder holds instead of a file: a FIFO nobody writes to, a link to an endless device.</summary>
internal static class SpecialFiles
{
    /// <summary>Makes a FIFO at <paramref name="path"/>; opening it for reading waits for a writer that never comes.</summary>
    public static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>Runs <paramref name="read"/> on another thread and fails, instead of hanging the suite, when it has not ended in time.</summary>
    public static T Within<T>(Func<T> read, int seconds = 20)
    {
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), "the read did not end: it waited on a pipe or read an endless file");
        return task.Result;
    }
}
