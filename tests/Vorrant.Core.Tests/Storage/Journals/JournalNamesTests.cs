/*
 * Checks the rules for journal names and for the file names made from them. A name typed by a
 * player passes through `Normalize`, gets a number from `Unique` when it is taken, and is turned
 * by `Slug` and `NewFileName` into a file name that `IsJournalFileName` must accept. The tests
 * call these static methods directly and share no state, so the order they run in does not matter.
 * The long list of refused file names matters most: a folder scan that goes by this check must not
 * take a backup or a sync tool's copy for a journal.
 */
using Vorrant.Journals;

namespace Vorrant.Tests.Journals;

public sealed class JournalNamesTests
{
    /// <summary>
    /// Two shapes pass: the exact, case-sensitive `Datastore_Default.save`, and slug, dot,
    /// eight-character tag, `.save`. The tag is lower case and not every digit is allowed:
    /// `a2b3c4d5` passes, `abcdefg1` does not. A slug may neither start with a hyphen nor hold two
    /// in a row. Null and empty give false, not an exception.
    /// </summary>
    [Theory]
    [InlineData("Datastore_Default.save", true)]
    [InlineData("the-iron-coast.abcdefgh.save", true)]
    [InlineData("journal.a2b3c4d5.save", true)]
    [InlineData("con-journal.abcdefgh.save", true)]

    // the app's own siblings of a save
    [InlineData("Datastore_Default.save.tmp", false)]
    [InlineData("Datastore_Default.save.bak", false)]
    [InlineData("Datastore_Default.save.damaged-20261223-101500", false)]
    [InlineData("the-iron-coast.abcdefgh.save.tmp", false)]
    [InlineData("the-iron-coast.abcdefgh.save.bak", false)]
    [InlineData("journals.json", false)]
    [InlineData("preferences.json", false)]

    // Syncthing
    [InlineData(".syncthing.Datastore_Default.save.tmp", false)]
    [InlineData(".syncthing.the-iron-coast.abcdefgh.save.tmp", false)]
    [InlineData("~syncthing~Datastore_Default.save.tmp", false)]
    [InlineData("Datastore_Default.sync-conflict-20261223-101500-ABCDEFG.save", false)]
    [InlineData("the-iron-coast.abcdefgh.sync-conflict-20261223-101500-ABCDEFG.save", false)]

    // Nextcloud and ownCloud, LibreOffice locks, Dropbox
    [InlineData("Datastore_Default.save.part", false)]
    [InlineData("the-iron-coast.abcdefgh.save.part", false)]
    [InlineData(".~lock.Datastore_Default.save#", false)]
    [InlineData("Datastore_Default (conflicted copy 2026-12-23 101500).save", false)]
    [InlineData("the-iron-coast.abcdefgh (conflicted copy 2026-12-23 101500).save", false)]
    [InlineData("Datastore_Default (Anna's conflicted copy 2026-12-23).save", false)]
    [InlineData("the-iron-coast.abcdefgh (Anna's conflicted copy).save", false)]

    // near misses
    [InlineData("datastore_default.save", false)]
    [InlineData("Datastore_Other.save", false)]
    [InlineData("The-Iron-Coast.abcdefgh.save", false)]
    [InlineData("the-iron-coast.abcdefg.save", false)]
    [InlineData("the-iron-coast.abcdefgh1.save", false)]
    [InlineData("the--iron.abcdefgh.save", false)]
    [InlineData("-iron.abcdefgh.save", false)]
    [InlineData(".abcdefgh.save", false)]
    [InlineData("iron.abcdefgh.SAVE", false)]
    [InlineData("iron.abcdefgh.quendle", false)]
    [InlineData("iron.ABCDEFGH.save", false)]
    [InlineData("iron.abcdefg1.save", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsJournalFileName_TakesOnlyJournalFiles(string? fileName, bool expected)
    {
        Assert.Equal(expected, JournalNames.IsJournalFileName(fileName));
    }

    /// <summary>
    /// Runs of other characters become one hyphen, outer hyphens go and accents are stripped, so
    /// `../../etc/passwd` gives `etc-passwd`. A name with nothing left, such as one in Cyrillic,
    /// falls back to `journal`. Windows reserves device names like CON and COM1 even with an
    /// extension, hence the suffix, which `Console` does not need. The cut to length must not leave
    /// a hyphen at the end, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData("The Iron Coast", "the-iron-coast")]
    [InlineData("  Café crème  ", "cafe-creme")]
    [InlineData("../../etc/passwd", "etc-passwd")]
    [InlineData("..", "journal")]
    [InlineData("a/b\\c:d*e?f\"g<h>i|j", "a-b-c-d-e-f-g-h-i-j")]
    [InlineData("CON", "con-journal")]
    [InlineData("nul", "nul-journal")]
    [InlineData("Com1", "com1-journal")]
    [InlineData("lpt9", "lpt9-journal")]
    [InlineData("Console", "console")]
    [InlineData("Дневник", "journal")]
    [InlineData("🐉 Dragons 🐉", "dragons")]
    [InlineData("x.y.z", "x-y-z")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa b", "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    public void Slug_IsSafeAsciiForAnyName(string name, string expected)
    {
        Assert.Equal(expected, JournalNames.Slug(name));
    }

    [Theory]
    [InlineData("The Iron Coast")]
    [InlineData("../../etc/passwd")]
    [InlineData("CON")]
    [InlineData("Дневник")]
    [InlineData("a very long name that goes on and on well past the length any file name should have in a data folder")]
    public void NewFileName_IsAlwaysAJournalFileNameInsideTheFolder(string name)
    {
        var fileName = JournalNames.NewFileName(name);

        // The maker and the checker must agree, or a journal just created would be missing from
        // the list. The file name is passed as the failure message.
        Assert.True(JournalNames.IsJournalFileName(fileName), fileName);
        // `Path.GetFileName` returns its input unchanged only when there is no folder part in it.
        Assert.Equal(fileName, Path.GetFileName(fileName));
        // The same name asked for twice gives two file names, so journals with equal slugs do not
        // land on one file.
        Assert.NotEqual(fileName, JournalNames.NewFileName(name));
    }

    /// <summary>
    /// The messages are compared whole, so rewording one means changing it here too.
    /// `Assert.Throws` wants exactly `JournalException`, not a type derived from it.
    /// </summary>
    [Theory]
    [InlineData("", "A journal needs a name.")]
    [InlineData("   ", "A journal needs a name.")]
    [InlineData("two\nlines", "A journal's name must fit on one line.")]
    [InlineData("tab\there", "A journal's name must fit on one line.")]
    public void Normalize_RefusesNamesWithAClearReason(string name, string expected)
    {
        Assert.Equal(expected, Assert.Throws<JournalException>(() => JournalNames.Normalize(name)).Message);
    }

    [Fact]
    public void Normalize_TrimsAndComposes()
    {
        // The input spells the last letter as `e` plus a combining accent. Composing it makes
        // names that look the same compare as equal.
        Assert.Equal("Café", JournalNames.Normalize("  Cafe\u0301 "));
        // One character over the limit is refused, not cut.
        Assert.Throws<JournalException>(() => JournalNames.Normalize(new string('x', JournalNames.MaxNameLength + 1)));
    }

    /// <summary>
    /// Counting starts at 2 and ignores case: with `Coast`, `Coast (2)` and `COAST (3)` taken, the
    /// first free name is `Coast (4)`.
    /// </summary>
    [Theory]
    [InlineData("Coast", new string[0], "Coast")]
    [InlineData("Coast", new[] { "coast" }, "Coast (2)")]
    [InlineData("Coast", new[] { "Coast", "Coast (2)", "COAST (3)" }, "Coast (4)")]
    public void Unique_CountsUpPastTakenNames(string wanted, string[] taken, string expected)
    {
        Assert.Equal(expected, JournalNames.Unique(wanted, taken));
    }

    [Fact]
    public void Unique_ShortensALongNameRatherThanSplitACharacter()
    {
        // The emoji takes two UTF-16 units, so this name is exactly `MaxNameLength` long and has
        // no room for a suffix.
        var name = new string('x', JournalNames.MaxNameLength - 2) + "🐉";

        var unique = JournalNames.Unique(name, [name]);

        Assert.EndsWith(" (2)", unique, StringComparison.Ordinal);
        Assert.True(unique.Length <= JournalNames.MaxNameLength);
        // A name that `Normalize` leaves unchanged is valid as it stands and can be stored.
        Assert.Equal(unique, JournalNames.Normalize(unique));
        // The suffix is four characters long, so `^5` is the last character kept from the name. A
        // high surrogate there would be half a character.
        Assert.False(char.IsHighSurrogate(unique[^5]));
    }
}
