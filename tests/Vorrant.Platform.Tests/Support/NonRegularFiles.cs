using System.Diagnostics;

namespace Vorrant.Engine.Tests.Support;

/// <summary>What a hostile folder holds instead of a file: a FIFO nobody writes to, a link to an endless device.</summary>
internal static class NonRegularFiles
{
    /// <summary>Makes a FIFO at <paramref name="path"/>; opening it for reading waits for a writer that never comes.</summary>
    public static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// Puts at <paramref name="path"/> what stands where a file is wanted: "a folder" (with a file inside), "a fifo",
    /// "a link to /dev/zero", or "too large", a sparse file one byte past <paramref name="maxBytes"/>. False for any
    /// other kind, which is the caller's to make.
    /// </summary>
    public static bool Make(string path, string kind, long maxBytes)
    {
        switch (kind)
        {
            case "a folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                return true;
            case "a fifo":
                MakeFifo(path);
                return true;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            case "too large":
                using (var file = File.Create(path))
                {
                    file.SetLength(maxBytes + 1);
                }

                return true;
            default:
                return false;
        }
    }

    /// <summary>Runs <paramref name="read"/> on another thread and fails, instead of hanging the suite, when it has not ended in time.</summary>
    public static T Within<T>(Func<T> read, int seconds = 20)
    {
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), "the read did not end: it waited on a pipe or read an endless file");
        return task.Result;
    }
}
