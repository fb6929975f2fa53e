using System.Buffers;
using System.Buffers.Text;

namespace Vorrant.Datastore;

public partial class StorePersister
{
    /// <summary>Wraps the stream the save file is written through; lets a test make the write fail part-way.</summary>
    internal Func<Stream, Stream>? WrapSaveStream { get; set; }

    // the Base64 text goes straight from the zipped image into the file's bytes: it is ASCII, so its UTF-8 form
    // is the text itself, with no byte-order mark and no line end
    private void SaveToFile(byte[] zippedImage)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(Base64.GetMaxEncodedToUtf8Length(zippedImage.Length));
        try
        {
            Base64.EncodeToUtf8(zippedImage, buffer, out _, out var written);
            ClearSavePlace();
            _writtenStamp = WriteAtomically(_savePath, new ArraySegment<byte>(buffer, 0, written));
            FileWritten?.Invoke(buffer.AsSpan(0, written));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// The length and time stamp of the save file this persister last wrote, as the file had them before it took the
    /// save's place; null before the first write.
    /// </summary>
    internal (long Length, DateTime Time)? WrittenStamp => _writtenStamp;

    private (long Length, DateTime Time)? _writtenStamp;

    // a crash or a failed write must never leave a half-written save: the text goes to a temporary file beside
    // the target, is flushed to the disk, and only then takes the target's place by a rename. The image it
    // replaces is dropped: the .bak holds the last image that loaded and verified, and is refreshed only then.
    // Answers the written file's stamp, taken from the file itself: a sync tool may put another machine's file in
    // its place the moment after the rename, and a look at the path then would take theirs for this one
    private (long Length, DateTime Time) WriteAtomically(string path, ArraySegment<byte> content) =>
        WriteAtomically(path, content.Count, stream => stream.Write(content));

    // as above, for content of the given length that write puts into the stream, in as many writes as it likes
    private (long Length, DateTime Time) WriteAtomically(string path, long length, Action<Stream> write)
    {
        var temporary = Services.SafeFile.TemporaryFor(path);
        (long Length, DateTime Time) stamp;
        try
        {
            // no buffer of its own, and the file's room reserved up front
            using var file = new FileStream(temporary, new FileStreamOptions
            {
                Mode = FileMode.Create,
                Access = FileAccess.Write,
                Share = FileShare.None,
                BufferSize = 0,
                PreallocationSize = length,
            });
            var stream = WrapSaveStream?.Invoke(file) ?? file;
            write(stream);
            stream.Flush();
            file.Flush(flushToDisk: true);
            stamp = (file.Length, File.GetLastWriteTimeUtc(file.SafeFileHandle));
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }

        File.Move(temporary, path, overwrite: true);

        // one an earlier version's crash left under the old name is never written over again, so it goes here
        TryDelete(Services.SafeFile.OldTemporaryFor(path));
        return stamp;
    }

    // the story in memory is the one to keep: a data folder that went is made again, and a folder or link where
    // the save belongs is moved aside, so the whole story can be written in its place
    private void ClearSavePlace()
    {
        var folder = Path.GetDirectoryName(_savePath)!;
        if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder);
            _host.Log.Warning($"The folder {folder} had gone; it was made again for {_savePath}.");
            FolderMadeAgain?.Invoke(folder);
            RaiseNotice(PersisterNotices.FolderMadeAgain(folder), isLoadNotice: false);
        }

        if (StandsInTheWay(_savePath))
        {
            var aside = MoveAside(_savePath) ?? throw new IOException($"{_savePath} is taken by something that cannot be moved aside");
            _host.Log.Warning($"Something that is not a save stood at {_savePath}; it was kept as {aside}.");
            RaiseNotice(PersisterNotices.SavePlaceTaken(PlayerName(aside)), isLoadNotice: false);
        }
    }

    /// <summary>Raised with the folder a save made again because it had gone, before the save writes into it.</summary>
    internal event Action<string>? FolderMadeAgain;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // a leftover temporary file is harmless: the next save starts it afresh
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
