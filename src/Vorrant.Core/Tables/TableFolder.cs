using Vorrant.Services;

namespace Vorrant.Tables;

/// <summary>
/// The player's tables folder: every *.md, *.txt and *.json file in it (ours, or a format other apps share tables
/// in), read once and then again whenever
/// <see cref="Refresh"/> finds it changed (by its write time and length), added or removed. A file that
/// cannot be read keeps the tables it had and is reported; a file's mistakes never hide another file's tables.
/// </summary>
public sealed class TableFolder
{
    /// <summary>Largest file read, so a stray big file in the folder cannot stall the app.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private readonly Dictionary<string, FileState> _files = new(StringComparer.Ordinal);

    public TableFolder(string path)
    {
        Path = path;
    }

    /// <summary>The folder's full path; it need not exist yet.</summary>
    public string Path { get; }

    /// <summary>How many times the tables changed through <see cref="Refresh"/>; lets a window know it must redraw.</summary>
    public int Version { get; private set; }

    /// <summary>Every table of every file, files in name order and tables in file order.</summary>
    public IEnumerable<OwnTable> Tables =>
        InFileOrder().SelectMany(f => f.Value.Tables);

    /// <summary>Every mistake found in the files, by file name and then line.</summary>
    public IEnumerable<TableProblem> Problems =>
        InFileOrder().SelectMany(f => f.Value.Problems);

    /// <summary>Rereads the files that changed since the last call, forgets removed ones; true when anything changed.</summary>
    public bool Refresh() => Apply(Scan());

    /// <summary>
    /// Reads the files that changed since the last <see cref="Apply"/>, without changing what the folder holds: safe
    /// off the frame's thread while nothing applies, so a start never waits on the player's files.
    /// </summary>
    public FolderScan Scan()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var changed = new List<(string Name, FileInfo Info, FileState? Known)>();
        foreach (var path in ListFiles())
        {
            var name = System.IO.Path.GetFileName(path);
            seen.Add(name);
            FileInfo info;
            try
            {
                info = new FileInfo(path);
                _ = info.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            if (_files.TryGetValue(name, out var known) && known.WriteTime == info.LastWriteTimeUtc && known.Length == info.Length)
            {
                continue;
            }

            changed.Add((name, info, known));
        }

        // files are independent, so a start with many of them reads them side by side; results land in a fixed order
        var states = new FileState[changed.Count];
        if (changed.Count > 4)
        {
            Parallel.For(0, changed.Count, i => states[i] = ReadFile(changed[i].Name, changed[i].Info, changed[i].Known));
        }
        else
        {
            for (var i = 0; i < changed.Count; i++)
            {
                states[i] = ReadFile(changed[i].Name, changed[i].Info, changed[i].Known);
            }
        }

        return new FolderScan(seen, [.. changed.Select((c, i) => (c.Name, states[i]))]);
    }

    /// <summary>Takes in what <paramref name="scan"/> read; true when anything changed.</summary>
    public bool Apply(FolderScan scan)
    {
        ArgumentNullException.ThrowIfNull(scan);
        foreach (var (name, state) in scan.Read)
        {
            _files[name] = state;
        }

        var removed = _files.Keys.Where(name => !scan.Seen.Contains(name)).ToList();
        foreach (var gone in removed)
        {
            _files.Remove(gone);
        }

        if (scan.Read.Count == 0 && removed.Count == 0)
        {
            return false;
        }

        Version++;
        return true;
    }

    // by name without the extension, so "New table.md" comes before "New table 2.md"
    private IEnumerable<KeyValuePair<string, FileState>> InFileOrder() =>
        _files.OrderBy(f => System.IO.Path.GetFileNameWithoutExtension(f.Key), StringComparer.OrdinalIgnoreCase)
            .ThenBy(f => f.Key, StringComparer.Ordinal);

    private IEnumerable<string> ListFiles()
    {
        try
        {
            return Directory.Exists(Path)
                ? Directory.EnumerateFiles(Path).Where(f => Import.ForeignTables.Extensions.Contains(System.IO.Path.GetExtension(f).ToLowerInvariant())).ToArray()
                : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static FileState ReadFile(string name, FileInfo info, FileState? previous)
    {
        if (info.Length > MaxFileBytes)
        {
            return new FileState(info.LastWriteTimeUtc, info.Length, [], [TooLarge(name)]);
        }

        // a pipe or device named like a table file is never opened: the read could wait or run for ever
        var (reading, text) = SafeFile.ReadText(info.FullName, MaxFileBytes);
        switch (reading.Status)
        {
            case SafeFile.Status.TooLarge:
                return new FileState(info.LastWriteTimeUtc, info.Length, [], [TooLarge(name)]);
            case SafeFile.Status.NotAFile:
                return new FileState(info.LastWriteTimeUtc, info.Length, [],
                    [new TableProblem(name, 0, "The file is not read: " + SafeFile.Describe(reading) + ".")]);
            case SafeFile.Status.Missing or SafeFile.Status.Unreadable:
                // a file being written by an editor may be locked for a moment: keep what it had, and try again next
                // time (the unknown write time makes the next refresh read it again)
                return new FileState(DateTime.MinValue, -1, previous?.Tables ?? [],
                    [new TableProblem(name, 0, "The file could not be read: " + SafeFile.Describe(reading) + ".")]);
        }

        try
        {
            var (tables, problems) = Import.ForeignTables.Read(text, name);
            return new FileState(info.LastWriteTimeUtc, info.Length, tables, problems);
        }
        catch (Exception e)
        {
            // a reader fault on strange input must cost only this file, never the start
            return new FileState(info.LastWriteTimeUtc, info.Length, [],
                [new TableProblem(name, 0, "The file could not be read as tables: " + e.Message)]);
        }
    }

    private static TableProblem TooLarge(string name) =>
        new(name, 0, FormattableString.Invariant($"The file is larger than {MaxFileBytes / 1024:N0} KiB and is not read."));

    /// <summary>What one <see cref="Scan"/> found: every file name there, and the files it read.</summary>
    public sealed class FolderScan
    {
        internal FolderScan(HashSet<string> seen, List<(string Name, FileState State)> read)
        {
            Seen = seen;
            Read = read;
        }

        internal HashSet<string> Seen { get; }

        internal List<(string Name, FileState State)> Read { get; }
    }

    internal sealed record FileState(DateTime WriteTime, long Length, List<OwnTable> Tables, List<TableProblem> Problems);
}
