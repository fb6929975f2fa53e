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

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file, bool isReadOnly)
    {
        _file = file;
        IsReadOnly = isReadOnly;
    }

    /// <summary>
    /// True when the folder cannot be written (a read-only file system, or no permission): the claim still keeps a
    /// second copy out where the lock file could be opened, but nothing can be saved in the folder.
    /// </summary>
    public bool IsReadOnly { get; }

    /// <summary>
    /// Claims <paramref name="folder"/> (created when missing); null only when another claim holds it. A folder
    /// that cannot be written is claimed as far as it can be and answers <see cref="IsReadOnly"/>. With
    /// <paramref name="stateFolder"/>, this machine's own folder for the data folder, the lock file lives there, where
    /// no sync tool carries it to another machine, and a lock file an earlier version left in the data folder goes.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be made or read at all.</exception>
    public static DataFolderLock? TryAcquire(string folder, string? stateFolder = null)
    {
        if (stateFolder is not null)
        {
            return TryAcquireIn(folder, stateFolder);
        }

        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);

            // FileShare.None is an exclusive lock on the open file (flock on Unix, a share mode on Windows)
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            file.SetLength(0);
            file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            file.Flush();
            return new DataFolderLock(file, isReadOnly: false);
        }
        catch (IOException error) when (IsHeldByAnother(error))
        {
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException && Directory.Exists(folder) && !CanWriteIn(folder))
        {
            return ClaimToRead(path);
        }
    }

    private static DataFolderLock? TryAcquireIn(string folder, string stateFolder)
    {
        Directory.CreateDirectory(folder);
        var claim = TryAcquire(stateFolder);
        if (claim is null || !CanWriteIn(folder))
        {
            claim?.Dispose();
            return claim is null ? null : TryAcquireReadOnly(stateFolder);
        }

        if (OldLockHeld(Path.Combine(folder, FileName)))
        {
            // a copy of an earlier version holds the folder the old way
            claim.Dispose();
            return null;
        }

        return claim;
    }

    private static DataFolderLock? TryAcquireReadOnly(string stateFolder)
    {
        var claim = TryAcquire(stateFolder);
        if (claim is null)
        {
            return null;
        }

        claim.Dispose();
        return ClaimToRead(Path.Combine(stateFolder, FileName));
    }

    // the lock an earlier version kept in the data folder travels with it; one no copy holds any more is removed
    private static bool OldLockHeld(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }

            using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None, bufferSize: 1))
            {
            }

            File.Delete(path);
            return false;
        }
        catch (IOException error) when (IsHeldByAnother(error))
        {
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Gives the folder up; the lock file stays, empty of meaning, for the next claim.</summary>
    public void Dispose() => _file?.Dispose();

    // a folder that cannot be written still has its lock file taken, for reading: an exclusive lock needs no
    // write access, so a second copy on the same read-only folder is still told apart
    private static DataFolderLock? ClaimToRead(string path)
    {
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, bufferSize: 1), isReadOnly: true);
        }
        catch (IOException error) when (IsHeldByAnother(error))
        {
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // no lock file to take, and none can be made: nothing can be saved here by any copy
            return new DataFolderLock(null, isReadOnly: true);
        }
    }

    // a lock another open file holds, as the system reports it: EWOULDBLOCK from flock (11 on Linux, 35 on the
    // BSDs and macOS), a sharing or lock violation on Windows
    private static bool IsHeldByAnother(IOException error)
    {
        if (OperatingSystem.IsWindows())
        {
            return (error.HResult & 0xFFFF) is 32 or 33;
        }

        return error.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    private static bool CanWriteIn(string folder)
    {
        var probe = Path.Combine(folder, ".quendle-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.DeleteOnClose))
            {
            }

            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
