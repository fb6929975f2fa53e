using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Vorrant.Services;

/// <summary>
/// Reads the small files the app keeps for later (and the files a player hands it) without trusting them: only a
/// regular file is opened, never a folder, a FIFO, a device or a link to one, which could hang the read or never
/// end it; the size is checked before the read and again while reading, so a file that grows cannot take more
/// than the limit; and nothing it meets is thrown, every outcome is a <see cref="Reading"/>. A file that turned
/// out damaged is moved aside with <see cref="KeepAside"/>, never overwritten.
/// </summary>
public static class SafeFile
{
    /// <summary>What lies at a path.</summary>
    public enum Kind
    {
        /// <summary>Nothing, or a link to nothing.</summary>
        Missing,

        /// <summary>A regular file, or a link to one.</summary>
        RegularFile,

        /// <summary>A folder, or a link to one.</summary>
        Folder,

        /// <summary>A FIFO, a device, a socket, or a link to one of them.</summary>
        Special,
    }

    /// <summary>How a read ended.</summary>
    public enum Status
    {
        /// <summary>The bytes were read whole.</summary>
        Read,

        /// <summary>Nothing is at the path.</summary>
        Missing,

        /// <summary>A folder, a FIFO, a device or a socket is at the path; it was not opened.</summary>
        NotAFile,

        /// <summary>The file is, or grew while it was read, larger than the limit; the rest was not read.</summary>
        TooLarge,

        /// <summary>The system refused the read.</summary>
        Unreadable,
    }

    private const int ChunkBytes = 81920;

    /// <summary>
    /// The temporary file a write of <paramref name="path"/> goes through before it is renamed over it: beside it, so
    /// the rename stays on one file system and is atomic, and named so the sync tools leave it alone while it is
    /// written. "~syncthing~" before the name and ".tmp" after it is Syncthing's own temporary name, which it never
    /// carries; Nextcloud and ownCloud skip "~*.tmp", and Dropbox "~*tmp", by default.
    /// </summary>
    public static string TemporaryFor(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", SyncSkippedPrefix + Path.GetFileName(path) + ".tmp");

    /// <summary>The temporary file an earlier version wrote beside <paramref name="path"/>, which a sync tool carried.</summary>
    public static string OldTemporaryFor(string path) => path + ".tmp";

    private const string SyncSkippedPrefix = "~syncthing~";

    /// <summary>Reads the file at <paramref name="path"/> whole, as long as it is a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static Reading ReadBytes(string path, long maxBytes)
    {
        var reading = ReadBytes(path, maxBytes, out var length);
        if (reading.IsRead && reading.Bytes.Length != length)
        {
            return reading with { Bytes = reading.Bytes[..length] };
        }

        return reading;
    }

    /// <summary>
    /// As <see cref="ReadBytes(string, long)"/>, the bytes being the first <paramref name="length"/> of
    /// <see cref="Reading.Bytes"/>, which may be longer: a large file is not copied once more to trim its buffer.
    /// </summary>
    public static Reading ReadBytes(string path, long maxBytes, out int length)
    {
        length = 0;
        var stream = OpenRead(path, maxBytes, out var refusal, out var size);
        if (stream is null)
        {
            return refusal;
        }

        try
        {
            using (stream)
            {
                // one byte more than the file's size tells, without another read, whether it grew meanwhile
                var buffer = GC.AllocateUninitializedArray<byte>((int)Math.Min(size + 1, Math.Min(maxBytes + 1, Array.MaxLength)));
                var filled = 0;
                while (true)
                {
                    if (filled == buffer.Length)
                    {
                        if (filled > maxBytes)
                        {
                            return TooLarge(maxBytes);
                        }

                        Array.Resize(ref buffer, (int)Math.Min(Math.Min((long)buffer.Length * 2, maxBytes + 1), Array.MaxLength));
                    }

                    var read = stream.Read(buffer, filled, Math.Min(buffer.Length - filled, ChunkBytes));
                    if (read == 0)
                    {
                        break;
                    }

                    filled += read;
                }

                if (filled > maxBytes)
                {
                    return TooLarge(maxBytes);
                }

                length = filled;
                return new Reading(Status.Read, buffer, null);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new Reading(Status.Unreadable, [], error.Message.TrimEnd('.'));
        }
    }

    /// <summary>
    /// Opens the file at <paramref name="path"/> for reading when it is a regular file of at most
    /// <paramref name="maxBytes"/> bytes; null otherwise, with the reason in <paramref name="refusal"/>. A caller that
    /// reads it in pieces stops itself once past <paramref name="maxBytes"/>: the file may grow while it is read.
    /// </summary>
    public static Stream? OpenRead(string path, long maxBytes, out Reading refusal, out long length)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        (var kind, length) = Probe(path);
        refusal = default;
        switch (kind)
        {
            case Kind.Missing:
                refusal = new Reading(Status.Missing, [], null);
                return null;
            case Kind.Folder:
                refusal = new Reading(Status.NotAFile, [], "it is a folder, not a file");
                return null;
            case Kind.Special:
                refusal = new Reading(Status.NotAFile, [], "it is not a regular file (a pipe, a device or a link to one)");
                return null;
        }

        if (length > maxBytes)
        {
            refusal = TooLarge(maxBytes);
            return null;
        }

        // where a kind cannot be asked, only a file with a length is opened: pipes and devices have none, and an
        // empty regular file holds nothing to read
        if (length == 0 && !CanTellKinds)
        {
            return new MemoryStream([], writable: false);
        }

        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
        }
        catch (Exception error) when (error is FileNotFoundException or DirectoryNotFoundException)
        {
            refusal = new Reading(Status.Missing, [], null);
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            refusal = new Reading(Status.Unreadable, [], error.Message.TrimEnd('.'));
            return null;
        }
    }

    /// <summary>
    /// Reads the file as <see cref="ReadBytes(string, long)"/> does and decodes it as UTF-8 (a byte-order mark dropped, bytes that
    /// are no UTF-8 shown as U+FFFD, so no half character survives).
    /// </summary>
    public static (Reading Reading, string Text) ReadText(string path, long maxBytes)
    {
        var reading = ReadBytes(path, maxBytes);
        if (reading.Status != Status.Read)
        {
            return (reading, "");
        }

        ReadOnlySpan<byte> bytes = reading.Bytes;
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        return (reading, Encoding.UTF8.GetString(bytes));
    }

    /// <summary>What is at <paramref name="path"/>, following links.</summary>
    public static Kind KindOf(string path) => Probe(path).Kind;

    /// <summary>
    /// Moves whatever is at <paramref name="path"/> (a file, a folder, a pipe, a link) aside under
    /// "path.damaged-yyyyMMdd-HHmmss" (with "-2", "-3"... when that is taken), its content untouched; returns the
    /// new path, or null when nothing was there or it could not be moved.
    /// </summary>
    public static string? KeepAside(string path, TimeProvider time)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(time);
        var stamp = time.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + ".damaged-" + stamp;
        for (var n = 2; Occupied(aside); n++)
        {
            aside = string.Create(CultureInfo.InvariantCulture, $"{path}.damaged-{stamp}-{n}");
        }

        try
        {
            // the entry itself moves: a link is moved as a link, never the file or device it points to
            var info = new FileInfo(path);
            if (info.LinkTarget is null && Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else if (info.Exists || info.LinkTarget is not null)
            {
                File.Move(path, aside);
            }
            else
            {
                return null;
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        return aside;
    }

    /// <summary>The words a notice gives a read that found no usable file.</summary>
    public static string Describe(Reading reading) => reading.Status switch
    {
        Status.Read => "it was read",
        Status.Missing => "it is missing",
        _ => reading.Problem ?? "it could not be read",
    };

    private static Reading TooLarge(long maxBytes) =>
        new(Status.TooLarge, [], string.Create(CultureInfo.InvariantCulture, $"it is larger than {maxBytes:N0} bytes"));

    private static bool Occupied(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    private static bool CanTellKinds => OperatingSystem.IsLinux() && _statx;

    private static bool _statx = true;

    // the kind and length of what the path leads to, links followed
    private static (Kind Kind, long Length) Probe(string path)
    {
        if (OperatingSystem.IsLinux() && _statx && ProbeLinux(path) is { } probed)
        {
            return probed;
        }

        try
        {
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
            if (Directory.Exists(target))
            {
                return (Kind.Folder, 0);
            }

            var info = new FileInfo(target);
            if (!info.Exists)
            {
                return (Kind.Missing, 0);
            }

            return (Kind.RegularFile, info.Length);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return (Kind.Missing, 0);
        }
    }

    // statx answers the same layout on every Linux architecture, unlike stat
    private static (Kind, long)? ProbeLinux(string path)
    {
        const int currentFolder = -100;
        const uint typeAndSize = 0x0001 | 0x0200;
        var buffer = new byte[256];
        int result;
        try
        {
            result = Statx(currentFolder, path, 0, typeAndSize, buffer);
        }
        catch (Exception error) when (error is EntryPointNotFoundException or DllNotFoundException)
        {
            _statx = false;
            return null;
        }

        if (result != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            const int noSuchEntry = 2;
            const int notAFolder = 20;
            const int noSuchCall = 38;
            if (errno == noSuchCall)
            {
                _statx = false;
                return null;
            }

            return errno is noSuchEntry or notAFolder ? (Kind.Missing, 0) : null;
        }

        var mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        var size = BitConverter.ToInt64(buffer, 40);
        return mode switch
        {
            0x8000 => (Kind.RegularFile, size),
            0x4000 => (Kind.Folder, 0),
            _ => (Kind.Special, 0),
        };
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [In, Out] byte[] buffer);

    /// <summary>What a read found: its status, the bytes (empty unless read), and for a refusal, why, in a few words.</summary>
    public readonly record struct Reading(Status Status, byte[] Bytes, string? Problem)
    {
        /// <summary>Whether the file was there and read whole.</summary>
        public bool IsRead => Status == Status.Read;
    }
}
