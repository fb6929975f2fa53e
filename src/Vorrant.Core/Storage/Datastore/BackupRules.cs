using System.Globalization;

namespace Vorrant.Datastore;

/// <summary>
/// Which kept generations of a journal stay, when the next one is due, and how a generation's file is named. The
/// rules are pure: the persister does the file work around them. A generation stays when any rule keeps it: the
/// <see cref="BeforeChanges"/> newest taken before a change that replaces the story (a clear, an import over it, a
/// restore, a delete); and of the periodic ones (at a start, one an hour of play) the last of each of the
/// <see cref="Hours"/> newest hours that have one, the last of each of the <see cref="Days"/> newest days, and the
/// last of each of the <see cref="Weeks"/> newest weeks. Hours, days and weeks count only those with a periodic
/// generation in them, so a player who plays on Sundays keeps four Sundays; a generation kept before a change never
/// pushes a periodic one out of its hour, so the copy a restore came from stays behind the restore.
/// </summary>
public static class BackupRules
{
    /// <summary>Why a generation was kept; its word is part of the file name.</summary>
    public enum Reason
    {
        /// <summary>Kept by an older version, whose names carry no reason: the day's first start, or before a restore.</summary>
        Kept,

        /// <summary>The story as a start found it.</summary>
        Start,

        /// <summary>One an hour while the player plays.</summary>
        Hourly,

        /// <summary>The story just before the player cleared it.</summary>
        BeforeClear,

        /// <summary>The story just before an import was written over it.</summary>
        BeforeImport,

        /// <summary>The story just before another generation was restored over it.</summary>
        BeforeRestore,

        /// <summary>The journal just before it was deleted.</summary>
        BeforeDelete,
    }

    /// <summary>One kept generation: when it was kept (local time, to the second), the order among those of that second, and why.</summary>
    public readonly record struct Generation(DateTime Time, int Order, Reason Reason)
    {
        /// <summary>
        /// The first hexadecimal digits of its content's hash; null in the names older versions wrote. Two machines
        /// that keep a generation of one journal in one second, through a sync folder, so give two stories two names:
        /// neither writes over the other's file while the sync tool carries it.
        /// </summary>
        public string? Tag { get; init; }

        /// <summary>True for a generation kept before a change that replaced the story.</summary>
        public bool BeforeChange => Reason is Reason.BeforeClear or Reason.BeforeImport or Reason.BeforeRestore or Reason.BeforeDelete;
    }

    /// <summary>How many of the generations kept before a change stay, whatever their age.</summary>
    public const int BeforeChanges = 10;

    /// <summary>How many hours keep their last generation.</summary>
    public const int Hours = 24;

    /// <summary>How many days keep their last generation.</summary>
    public const int Days = 7;

    /// <summary>How many weeks keep their last generation.</summary>
    public const int Weeks = 4;

    /// <summary>How long after the newest generation the next periodic one is due while the player plays.</summary>
    public static readonly TimeSpan Period = TimeSpan.FromHours(1);

    private const string StampFormat = "yyyyMMdd-HHmmss";

    private static readonly (Reason Reason, string Word)[] Words =
    [
        (Reason.Start, "start"),
        (Reason.Hourly, "hourly"),
        (Reason.BeforeClear, "before-clear"),
        (Reason.BeforeImport, "before-import"),
        (Reason.BeforeRestore, "before-restore"),
        (Reason.BeforeDelete, "before-delete"),
    ];

    /// <summary>
    /// Which of <paramref name="generations"/> stay: one flag per generation, in the order given. The order given
    /// does not matter; what counts as newest is the time, then the order within the second.
    /// </summary>
    public static bool[] Keep(IReadOnlyList<Generation> generations)
    {
        var kept = new bool[generations.Count];
        var newestFirst = Enumerable.Range(0, generations.Count)
            .OrderByDescending(i => generations[i].Time)
            .ThenByDescending(i => generations[i].Order)
            .ToList();

        var changes = 0;
        foreach (var i in newestFirst)
        {
            if (generations[i].BeforeChange && changes < BeforeChanges)
            {
                kept[i] = true;
                changes++;
            }
        }

        KeepLastOfEach(generations, newestFirst, kept, Hours, static t => t.Date.AddHours(t.Hour));
        KeepLastOfEach(generations, newestFirst, kept, Days, static t => t.Date);
        KeepLastOfEach(generations, newestFirst, kept, Weeks, static t => ISOWeek.ToDateTime(ISOWeek.GetYear(t), ISOWeek.GetWeekOfYear(t), DayOfWeek.Monday));
        return kept;
    }

    /// <summary>Whether a periodic generation is due at <paramref name="now"/>, the newest kept being of <paramref name="newest"/> (null: none).</summary>
    public static bool PeriodicDue(DateTime? newest, DateTime now) => newest is not { } last || now - last >= Period || now < last;

    /// <summary>The file name of a generation of the save named <paramref name="saveName"/>: "name-20261223-101500[-2][.tag].reason.save".</summary>
    public static string FileName(string saveName, Generation generation, string extension)
    {
        var stamp = generation.Time.ToString(StampFormat, CultureInfo.InvariantCulture);
        var order = generation.Order > 1 ? string.Create(CultureInfo.InvariantCulture, $"-{generation.Order}") : "";
        var tag = generation.Tag is { } t ? "." + t : "";
        var word = Words.FirstOrDefault(w => w.Reason == generation.Reason).Word;
        return $"{saveName}-{stamp}{order}{tag}{(word is null ? "" : "." + word)}{extension}";
    }

    /// <summary>How many hexadecimal digits of its content's hash a generation's name carries.</summary>
    public const int TagLength = 8;

    /// <summary>The tag of a generation holding <paramref name="content"/>.</summary>
    public static string TagOf(ReadOnlySpan<byte> content) => TagOfHash(System.Security.Cryptography.SHA256.HashData(content));

    /// <summary>The tag of a generation whose content has the SHA-256 hash <paramref name="hash"/>.</summary>
    public static string TagOfHash(ReadOnlySpan<byte> hash) => Convert.ToHexStringLower(hash)[..TagLength];

    private static bool IsTag(string text) => text.Length == TagLength && text.All(char.IsAsciiHexDigitLower);

    /// <summary>
    /// Reads a generation's file name without its extension, as <see cref="FileName"/> writes it or as older versions
    /// did (no reason); null for a name that is not one of the save named <paramref name="saveName"/>.
    /// </summary>
    public static Generation? Parse(string saveName, string nameWithoutExtension)
    {
        var prefix = saveName + "-";
        if (!nameWithoutExtension.StartsWith(prefix, StringComparison.Ordinal) || nameWithoutExtension.Length < prefix.Length + StampFormat.Length)
        {
            return null;
        }

        var rest = nameWithoutExtension[prefix.Length..];
        if (!DateTime.TryParseExact(rest[..StampFormat.Length], StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time))
        {
            return null;
        }

        rest = rest[StampFormat.Length..];
        var reason = Reason.Kept;
        string? tag = null;
        var dot = rest.IndexOf('.', StringComparison.Ordinal);
        if (dot >= 0)
        {
            var word = rest[(dot + 1)..];
            var next = word.IndexOf('.', StringComparison.Ordinal);
            if (next >= 0 && IsTag(word[..next]))
            {
                tag = word[..next];
                word = word[(next + 1)..];
            }

            if (!Words.Any(w => w.Word == word))
            {
                return null;
            }

            reason = Words.First(w => w.Word == word).Reason;
            rest = rest[..dot];
        }

        var order = 1;
        if (rest.Length > 0 && (rest[0] != '-' || !int.TryParse(rest[1..], NumberStyles.None, CultureInfo.InvariantCulture, out order) || order < 2))
        {
            return null;
        }

        return new Generation(time, order, reason) { Tag = tag };
    }

    private static void KeepLastOfEach(IReadOnlyList<Generation> generations, List<int> newestFirst, bool[] kept, int count, Func<DateTime, DateTime> period)
    {
        var seen = new HashSet<DateTime>();
        foreach (var i in newestFirst.Where(i => !generations[i].BeforeChange))
        {
            if (seen.Count == count && !seen.Contains(period(generations[i].Time)))
            {
                return;
            }

            if (seen.Add(period(generations[i].Time)))
            {
                kept[i] = true;
            }
        }
    }
}
