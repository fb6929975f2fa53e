namespace Vorrant.Datastore;

/// <summary>
/// The one claim on a data folder: an exclusive OS lock on a file in it, held until disposed. The operating system
/// drops it when the process ends, however it ends, so a crash never leaves the folder claimed. Two claims on one
/// folder conflict whether they come from two processes or from one.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "Quendle.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Claims <paramref name="folder"/> (created when missing); null when another claim holds it.</summary>
    /// <exception cref="IOException">The lock file cannot be made at all, for a reason other than another claim.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static DataFolderLock? TryAcquire(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive lock on the open file (flock on Unix, a share mode on Windows)
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            file.SetLength(0);
            file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            file.Flush();
            return new DataFolderLock(file);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    /// <summary>Gives the folder up; the lock file stays, empty of meaning, for the next claim.</summary>
    public void Dispose() => _file.Dispose();
}
