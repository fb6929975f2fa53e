using System.IO.Compression;

namespace Vorrant.Datastore;

public partial class StorePersister
{
    // beside the log, this machine's own: the save file as it was when the log began, which is the image the log
    // follows, kept by a second link to the file (or a copy where no link can be made), so a log a crash left still
    // has its image when something else wrote the file meanwhile
    internal string LogBasePath => LogPath + ".base";

    // a crashed session's log and its image, put where the next log cannot write over them until they are merged
    private string LeftLogPath => LogPath + ".left";

    private string LeftBasePath => LogBasePath + ".left";

    private byte[]? _leftByCrash;

    /// <summary>
    /// The store as this machine left it when it stopped without writing its change log into the save file, while
    /// something else (another machine, through a sync folder) wrote the file meanwhile: the log applied to the image
    /// it was written against, in the save file's form. Null when there is none. The owner merges it into the store
    /// as it now is, then calls <see cref="TookChangesLeftByCrash"/>; until then it is kept on disk.
    /// </summary>
    internal byte[]? ChangesLeftByCrash => _leftByCrash;

    /// <summary>Tells the persister that <see cref="ChangesLeftByCrash"/> is in the store and saved: its files go.</summary>
    internal void TookChangesLeftByCrash()
    {
        _leftByCrash = null;
        if (!IsReadOnly)
        {
            TryDelete(LeftLogPath);
            TryDelete(LeftBasePath);
        }
    }

    // the save file as it is now, which the log about to begin follows: a link costs nothing and holds that image
    // whatever later renames over the file; the base is only a help, so a failure costs nothing but the warning
    private void KeepLogBase()
    {
        var basePath = LogBasePath;
        try
        {
            TryDelete(basePath);
            if (OperatingSystem.IsWindows() || Link(_savePath, basePath) != 0)
            {
                File.Copy(_savePath, basePath, overwrite: true);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            _host.Log.Warning($"The image the change log {LogPath} follows could not be kept: {error.GetType().Name}: {error.Message}");
            TryDelete(basePath);
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int LinkNative(string existing, string link);

    private static int Link(string existing, string link)
    {
        try
        {
            return LinkNative(existing, link);
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    // a log that follows another image than the file's, with the image it does follow beside it: both are put
    // where the next log leaves them alone, and read together once the load is done; true when so
    private bool KeepLogLeftByCrash()
    {
        if (IsReadOnly || !File.Exists(LogBasePath))
        {
            return false;
        }

        try
        {
            File.Move(LogPath, LeftLogPath, overwrite: true);
            File.Move(LogBasePath, LeftBasePath, overwrite: true);
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            _host.Log.Warning($"The change log {LogPath} and its image could not be put aside to be merged: {error.GetType().Name}: {error.Message}");
            return false;
        }
    }

    // after a load: a crashed session's log and its image, left here by this load or one before it whose owner never
    // merged them, become the store as that session left it; a pair that does not fit goes aside, as a log of
    // another save always did, and the player is told
    private void ReadLeftByCrash()
    {
        _leftByCrash = null;
        if (!UsesFile || IsReadOnly || !File.Exists(LeftLogPath))
        {
            return;
        }

        try
        {
            var log = ImageLog.Parse(ReadRegularFile(LeftLogPath));
            // read as the journal's own file is: a pipe or an endless device there must not hold the start
            var (baseRead, baseText) = Services.SafeFile.ReadText(LeftBasePath, Journals.JournalFile.MaxFileBytes);
            var image = baseRead.IsRead ? DocumentStore.ApplyLogTo(Convert.FromBase64String(baseText), log) : null;
            if (image is not null)
            {
                _leftByCrash = System.Text.Encoding.ASCII.GetBytes(Convert.ToBase64String(image));
                return;
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
        {
            _host.Log.Warning($"The change log {LeftLogPath} a crash left could not be read with its image: {error.GetType().Name}: {error.Message}");
        }

        TryDelete(LeftBasePath);
        if (MoveAside(LeftLogPath) is { } aside)
        {
            _host.Log.Warning($"The change log {LeftLogPath} follows another version of the save, so none of it applied; it was kept as {aside}.");
            RaiseNotice(PersisterNotices.LogOfAnotherSave(PlayerName(aside)));
        }
    }
}
