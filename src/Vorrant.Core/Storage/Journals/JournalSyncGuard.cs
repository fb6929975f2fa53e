namespace Vorrant.Journals;

/// <summary>
/// Watches one open journal's file for changes made elsewhere, by a sync tool carrying another machine's saves.
/// It remembers the hash of what this app last wrote or read; when the file no longer has it, the change came from
/// outside. <see cref="Decide"/> says what to do, <see cref="Check"/> does the file work that decision needs, so that
/// neither side's version is ever written over.
/// </summary>
public sealed class JournalSyncGuard
{
    /// <summary>What to do with the open journal.</summary>
    public enum Decision
    {
        /// <summary>The file is as this app left it and nothing changed here: nothing to do.</summary>
        None,

        /// <summary>Only this app changed the journal: save it.</summary>
        Save,

        /// <summary>
        /// The file changed elsewhere: its version is merged with this app's (see <see cref="JournalMerge"/>), whether
        /// or not anything changed here, since a sync tool may have put it in place of a save this app made.
        /// </summary>
        Merge,

        /// <summary>The file was removed elsewhere (deleted on another machine) and nothing changed here: close the journal.</summary>
        Gone,
    }

    private readonly JournalRegistry _registry;

    /// <summary>Guards the journal file <paramref name="fileName"/> of the registry, whose content had hash <paramref name="knownHash"/> when read.</summary>
    public JournalSyncGuard(JournalRegistry registry, string fileName, string? knownHash, TimeProvider? time = null)
    {
        _registry = registry;
        FileName = fileName;
        KnownHash = knownHash;
        Time = time ?? TimeProvider.System;
    }

    /// <summary>The clock a merge takes its time from (the age of tombstones).</summary>
    public TimeProvider Time { get; }

    /// <summary>The guarded journal file.</summary>
    public string FileName { get; }

    /// <summary>The hash of the content this app last wrote to or read from the file; null for no file.</summary>
    public string? KnownHash { get; private set; }

    /// <summary>
    /// The decision for a file whose content now hashes to <paramref name="diskHash"/> (null: no file).
    /// <paramref name="placeTaken"/> says the file is not simply there or gone: a folder stands in its place, or the
    /// data folder itself went. A sync tool deletes files but does neither, so that is never a removal elsewhere:
    /// the story held here is saved whole again.
    /// </summary>
    public static Decision Decide(string? knownHash, string? diskHash, bool changedHere, bool placeTaken = false)
    {
        if (placeTaken)
        {
            return Decision.Save;
        }

        if (string.Equals(knownHash, diskHash, StringComparison.Ordinal))
        {
            return changedHere ? Decision.Save : Decision.None;
        }

        if (diskHash is null)
        {
            // gone elsewhere: what was changed here is still the player's, and saving it brings the file back
            return changedHere ? Decision.Save : Decision.Gone;
        }

        return Decision.Merge;
    }

    /// <summary>Tells the guard that this app has just written or read the file: its current content is the known one.</summary>
    public void Remember() => KnownHash = JournalFile.HashOf(_registry.PathOf(FileName));

    /// <summary>Tells the guard the hash of bytes this app has just written or read.</summary>
    public void Remember(string hash) => KnownHash = hash;

    /// <summary>
    /// Looks at the file and decides. For <see cref="Decision.Merge"/> the outcome carries the bytes to merge (the
    /// very bytes hashed, so a write landing meanwhile is seen at the next check), and the guard takes them as known.
    /// </summary>
    public Outcome Check(bool changedHere)
    {
        var path = _registry.PathOf(FileName);
        if (Directory.Exists(path) || !Directory.Exists(_registry.DataFolder))
        {
            return new Outcome(Decide(KnownHash, null, changedHere, placeTaken: true), null);
        }

        byte[]? bytes = null;
        var reading = Services.SafeFile.ReadBytes(path, JournalFile.MaxFileBytes);
        if (reading.IsRead)
        {
            bytes = reading.Bytes;
        }
        else if (reading.Status != Services.SafeFile.Status.Missing)
        {
            // a file the sync tool holds open now is read at the next check; what is no file is never opened
            return new Outcome(Decision.None, null);
        }

        var diskHash = bytes is null ? null : JournalFile.Hash(bytes);
        var decision = Decide(KnownHash, diskHash, changedHere);
        if (decision == Decision.Merge)
        {
            KnownHash = diskHash;
            return new Outcome(decision, bytes);
        }

        return new Outcome(decision, null);
    }

    internal static string ConflictName(string name, string date)
    {
        var suffix = $" (conflict {date})";
        return name.Length + suffix.Length > JournalNames.MaxNameLength ? JournalNames.Cut(name, JournalNames.MaxNameLength - suffix.Length) + suffix : name + suffix;
    }

    /// <summary>
    /// The result of a <see cref="Check"/>: the decision and, for a merge, the other machine's bytes.
    /// </summary>
    public sealed record Outcome(Decision Decision, byte[]? Theirs);
}
