/*
 * Checks the two halves of SafeFile: reading a file within a byte limit without being caught by
 * FIFOs, devices or folders, and moving an unusable entry aside under a stamped name. Make turns a
 * case's name into a real entry in the test's temporary folder and returns the path to try. Reads
 * that could hang run through NonRegularFiles.Within, which fails the test when its time is up.
 */
using Vorrant.Services;
using Vorrant.Engine.Tests.Support;

namespace Vorrant.Engine.Tests.Services;

public sealed class SafeFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quendle-safefile-" + Guid.NewGuid().ToString("N"));

    public SafeFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A link is judged by what it leads to: a regular file is read, a FIFO or device is refused,
    /// and a target that does not exist counts as missing. The last case holds 65 bytes against the
    /// limit of 64 used below.
    /// </summary>
    public static TheoryData<string, SafeFile.Status> Places => new()
    {
        { "regular", SafeFile.Status.Read },
        { "empty", SafeFile.Status.Read },
        { "missing", SafeFile.Status.Missing },
        { "dangling link", SafeFile.Status.Missing },
        { "a folder", SafeFile.Status.NotAFile },
        { "a fifo", SafeFile.Status.NotAFile },
        { "link to a fifo", SafeFile.Status.NotAFile },
        { "a link to /dev/zero", SafeFile.Status.NotAFile },
        { "/dev/zero", SafeFile.Status.NotAFile },
        { "link to a regular file", SafeFile.Status.Read },
        { "one byte over", SafeFile.Status.TooLarge },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void ReadBytes_OpensOnlyRegularFilesWithinTheLimit(string place, SafeFile.Status expected)
    {
        var path = Make(place);

        var reading = NonRegularFiles.Within(() => SafeFile.ReadBytes(path, 64));

        Assert.Equal(expected, reading.Status);
        if (expected == SafeFile.Status.Read)
        {
            Assert.Equal(place == "empty" ? "" : "hello", System.Text.Encoding.UTF8.GetString(reading.Bytes));
        }
        else
        {
            // A refused read hands back no bytes. A missing file is an ordinary outcome and
            // carries no problem text, while a folder, a device or too large a file does.
            Assert.Empty(reading.Bytes);
            Assert.Equal(expected == SafeFile.Status.Missing, reading.Problem is null);
        }
    }

    [Fact]
    public void ReadBytes_ExactlyAtTheLimit_IsRead()
    {
        var path = Path.Combine(_folder, "exact");
        File.WriteAllBytes(path, new byte[64]);

        // The limit is inclusive: 64 bytes pass a limit of 64 and are too large for 63.
        Assert.Equal(64, SafeFile.ReadBytes(path, 64).Bytes.Length);
        Assert.Equal(SafeFile.Status.TooLarge, SafeFile.ReadBytes(path, 63).Status);
    }

    [Fact]
    public void ReadText_DropsTheByteOrderMarkAndReplacesBytesThatAreNoUtf8()
    {
        var path = Path.Combine(_folder, "text");
        // The first three bytes are the UTF-8 byte order mark. ED A0 80 would encode the surrogate
        // U+D800, which UTF-8 does not allow, so it must be replaced. How many replacement
        // characters that gives is left open; the checks only want the text to run from "a" to "b"
        // with no surrogate in it.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'a', 0xED, 0xA0, 0x80, (byte)'b']);

        var (reading, text) = SafeFile.ReadText(path, 64);

        Assert.True(reading.IsRead);
        Assert.StartsWith("a", text, StringComparison.Ordinal);
        Assert.EndsWith("b", text, StringComparison.Ordinal);
        Assert.DoesNotContain(text, char.IsSurrogate);
    }

    [Theory]
    [InlineData("regular")]
    [InlineData("a folder")]
    [InlineData("a fifo")]
    [InlineData("a link to /dev/zero")]
    public void KeepAside_MovesTheEntryItselfUnderAFreeStampedName(string place)
    {
        var path = Make(place);
        var time = new FixedTime(new DateTimeOffset(2026, 12, 31, 23, 59, 58, TimeSpan.Zero));
        // The name for this second is already taken, so the entry must go to the next free one,
        // ending in "-2", and the earlier file must keep its content.
        File.WriteAllText(path + ".damaged-20261231-235958", "an earlier one");

        var aside = SafeFile.KeepAside(path, time);

        Assert.NotNull(aside);
        Assert.Equal(path + ".damaged-20261231-235958-2", aside);
        Assert.Equal(SafeFile.Kind.Missing, SafeFile.KindOf(path));
        // For a link, the link itself has to be gone from the old path, not only its target.
        Assert.False(new FileInfo(path).LinkTarget is not null);
        Assert.True(File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null);
        Assert.Equal("an earlier one", File.ReadAllText(path + ".damaged-20261231-235958"));
    }

    [Fact]
    public void KeepAside_OfNothing_IsNull() =>
        Assert.Null(SafeFile.KeepAside(Path.Combine(_folder, "none"), TimeProvider.System));

    /// <summary>
    /// Kinds shared with other tests are made by NonRegularFiles and the rest here. "missing"
    /// matches no case on purpose of the table's expectation: nothing is made and the path leads
    /// nowhere.
    /// </summary>
    private string Make(string place)
    {
        var path = Path.Combine(_folder, "x");
        if (NonRegularFiles.Make(path, place, 64))
        {
            return path;
        }

        switch (place)
        {
            case "regular":
                File.WriteAllText(path, "hello");
                break;
            case "empty":
                File.WriteAllText(path, "");
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, Path.Combine(_folder, "nowhere"));
                break;
            case "link to a fifo":
                // The FIFO or real file stands beside the link under a name of its own, so that
                // path is the link and nothing else.
                NonRegularFiles.MakeFifo(path + ".fifo");
                File.CreateSymbolicLink(path, path + ".fifo");
                break;
            case "/dev/zero":
                // The device itself is the place to read, so nothing is made in the folder.
                return "/dev/zero";
            case "link to a regular file":
                File.WriteAllText(path + ".real", "hello");
                File.CreateSymbolicLink(path, path + ".real");
                break;
            case "one byte over":
                File.WriteAllBytes(path, new byte[65]);
                break;
        }

        return path;
    }
}
