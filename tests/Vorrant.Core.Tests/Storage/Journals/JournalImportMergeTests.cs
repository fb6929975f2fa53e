/*
 * Tests the import of a .quendle file whose journal may already be in the folder. The import has
 * two ways in: ReadImport reads the file and names the journal here with the same identity, after
 * which MergeImported takes in the missing cards, while Import alone always adds a journal.
 * OneJournalOnTwoFolders sets up the shared start, a journal in a desk and a laptop folder under
 * one identity, and the tests then exchange exports between the two. The last tests write files by
 * hand, with no identity, an unknown one or a damaged one.
 */
using System.Text;
using Vorrant.Data;
using Vorrant.Journals;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Journals;

/// <summary>
/// A .quendle file of a journal this folder already holds: its identity travels in the file, so the import knows it,
/// and a merge by the journal rules takes in what it brings. Each case is run both ways round: the export of one
/// folder's version imported into the other's.
/// </summary>
public sealed class JournalImportMergeTests : IDisposable
{
    private readonly TempFolder _home = new();

    public void Dispose() => _home.Dispose();

    // one journal on two machines: the desk made it, the laptop took it in by an import of the desk's export, and
    // each then added its own cards
    private (JournalRegistry Desk, string DeskFile, JournalRegistry Laptop, string LaptopFile) OneJournalOnTwoFolders(string[] deskCards, string[] laptopCards)
    {
        var desk = new JournalRegistry(_home.File("desk"));
        var made = desk.Create("Coast");
        // Added before the export, so this card is in both folders and a merge must not count or
        // double it.
        JournalFiles.AddCards(made.Path, [(BlockKind.Player, "Shared.")]);
        var laptop = new JournalRegistry(_home.File("laptop"));
        var taken = laptop.Import(desk.Export(made.FileName, _home.File("carried")));
        // The laptop has no journal with this identity, so the import keeps the one in the file.
        // The merge tests rest on this.
        Assert.Equal(desk.Find(made.FileName)!.JournalId, taken.JournalId);
        // Added after the export, so neither side knows the other's cards. The desk comes first
        // because the expected order after a merge depends on which cards were made earlier.
        JournalFiles.AddCards(made.Path, [.. deskCards.Select(static c => (BlockKind.Player, c))]);
        JournalFiles.AddCards(taken.Path, [.. laptopCards.Select(static c => (BlockKind.Player, c))]);
        return (desk, made.FileName, laptop, taken.FileName);
    }

    /// <summary>
    /// The counts cross over: in the first case the laptop has two cards of its own and the desk
    /// one, so the desk takes 2 and the laptop takes 1. The shared card counts for neither.
    /// </summary>
    public static TheoryData<string, string[], string[], int, int> Cases => new()
    {
        // what, desk's cards, laptop's cards, cards the desk takes from the laptop's export, and the other way round
        { "both added", ["Desk 1."], ["Laptop 1.", "Laptop 2."], 2, 1 },
        { "only one side added", [], ["Laptop 1."], 1, 0 },
        { "nothing new", [], [], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnImportOfAJournalHeldHere_IsFoundByItsIdentity_AndMergesToOneJournalEitherWayRound(string what, string[] deskCards, string[] laptopCards, int deskTakes, int laptopTakes)
    {
        var (desk, deskFile, laptop, laptopFile) = OneJournalOnTwoFolders(deskCards, laptopCards);
        // Both exports are made before either merge, so each file holds only its own side's
        // version, and the second merge does not build on the first.
        var fromDesk = desk.Export(deskFile, _home.File("from-desk"));
        var fromLaptop = laptop.Export(laptopFile, _home.File("from-laptop"));

        using (var read = desk.ReadImport(fromLaptop, null, CancellationToken.None))
        {
            Assert.Equal(deskFile, read.Existing?.FileName);
            // The return value is the number of cards taken in, not the number the file holds:
            // with "Shared." the laptop's export has three in the first case, and the result is 2.
            Assert.Equal(deskTakes, desk.MergeImported(read, deskFile));
        }

        using (var read = laptop.ReadImport(fromDesk, null, CancellationToken.None))
        {
            Assert.Equal(laptopFile, read.Existing?.FileName);
            Assert.Equal(laptopTakes, laptop.MergeImported(read, laptopFile));
        }

        var deskCardsNow = desk.ReadContent(deskFile).Blocks.Select(static b => b.Text).ToList();
        // Compared in order, so both folders must agree on the sequence of the cards as well as on
        // which ones there are.
        Assert.Equal(deskCardsNow, laptop.ReadContent(laptopFile).Blocks.Select(static b => b.Text));
        // the desk's cards were made before the laptop's, and stand so on both sides
        Assert.True(deskCardsNow.SequenceEqual(["Shared.", .. deskCards, .. laptopCards]), $"{what}: {string.Join(", ", deskCardsNow)}");
        // A merge goes into the journal already there; a second entry would mean that the import
        // had made a copy.
        Assert.Single(desk.List());
        Assert.Single(laptop.List());
        Assert.Equal(desk.List()[0].JournalId, laptop.List()[0].JournalId);
    }

    [Fact]
    public void AnImportOfAJournalHeldHere_WithoutAnAnswer_ComesAsACopyOfItsOwn()
    {
        var (desk, deskFile, laptop, laptopFile) = OneJournalOnTwoFolders(["Desk 1."], ["Laptop 1."]);

        // The laptop's export carries the identity of the desk's own journal. Import does not ask
        // or merge, so the file comes in beside it under a counted-up name.
        var copy = desk.Import(laptop.Export(laptopFile, _home.File("from-laptop")));

        Assert.Equal("Coast (2)", copy.Name);
        // Two journals in one folder must not share an identity, or a search by it could not tell
        // them apart, so the copy gets a new one.
        Assert.NotEqual(desk.Find(deskFile)!.JournalId, copy.JournalId);
        Assert.Equal(2, desk.List().Select(static e => e.JournalId).Distinct().Count());
    }

    // no identity, as files before journals had one, or one no journal here has
    public static TheoryData<string?> Identities => new()
    {
        null,
        "\"journal\": {\"id\": \"0123456789abcdef0123456789abcdef\", \"machine\": \"laptop\"}, ",
    };

    [Theory]
    [MemberData(nameof(Identities))]
    public void AnImportOfAJournalNewHere_IsAJournalOfItsOwn_AsAlways(string? member)
    {
        var desk = new JournalRegistry(_home.File("desk"));
        // Takes the name "Coast" but has an identity of its own, so the import clashes by name
        // only.
        desk.Create("Coast");
        var path = _home.File("incoming.quendle");
        // A null member adds nothing to the string, so that case is a file with no "journal" at
        // all.
        File.WriteAllText(path, "{\"format\": \"Quendle journal\", \"formatVersion\": 1, \"name\": \"Coast\", " + member
            + "\"settings\": {\"storyMode\": true}, \"blocks\": [{\"order\": 1, \"type\": \"Player\", \"text\": \"a\"}]}", new UTF8Encoding(false));

        using (var read = desk.ReadImport(path, null, CancellationToken.None))
        {
            // The same name is not enough for a match; only the identity counts.
            Assert.Null(read.Existing);
        }

        var entry = desk.Import(path);

        Assert.Equal("Coast (2)", entry.Name);
        Assert.True(JournalIdentity.IsWellFormed(entry.JournalId));
        // An identity no journal here has is kept as it stands, and its machine becomes MadeOn.
        // The file gives no "made" time, and that is accepted. Without the member, only the form
        // of the new identity can be checked.
        if (member is not null)
        {
            Assert.Equal("0123456789abcdef0123456789abcdef", entry.JournalId);
            Assert.Equal("laptop", entry.MadeOn);
        }
    }

    /// <summary>
    /// The id must be there and be 32 lowercase hex digits, so the same digits in capitals are
    /// refused. "made" and "machine" may be left out, but a value that is no time or no text is
    /// damage. An id given twice is refused by name, with its path "journal.id".
    /// </summary>
    public static TheoryData<string, string> DamagedIdentities => new()
    {
        { "\"journal\": 5, ", "its journal identity is damaged" },
        { "\"journal\": {\"id\": \"not an id\"}, ", "its journal identity is damaged" },
        { "\"journal\": {\"id\": \"0123456789ABCDEF0123456789ABCDEF\"}, ", "its journal identity is damaged" },
        { "\"journal\": {\"machine\": \"laptop\"}, ", "its journal identity is damaged" },
        { "\"journal\": {\"id\": \"0123456789abcdef0123456789abcdef\", \"made\": \"yesterday\"}, ", "its journal identity is damaged" },
        { "\"journal\": {\"id\": \"0123456789abcdef0123456789abcdef\", \"machine\": 7}, ", "its journal identity is damaged" },
        { "\"journal\": {\"id\": \"0123456789abcdef0123456789abcdef\", \"id\": \"0123456789abcdef0123456789abcdee\"}, ", "its \"journal.id\" is given twice" },
    };

    [Theory]
    [MemberData(nameof(DamagedIdentities))]
    public void AnImportWithADamagedIdentity_IsRefused_AndNothingChanges(string member, string reason)
    {
        var desk = new JournalRegistry(_home.File("desk"));
        desk.Create("Coast");
        // The incoming file is written outside the desk's folder, so the snapshot covers only the
        // journals.
        var before = JournalFiles.Snapshot(desk.DataFolder);
        var path = _home.File("incoming.quendle");
        File.WriteAllText(path, "{\"format\": \"Quendle journal\", \"formatVersion\": 2, \"name\": \"Coast\", " + member
            + "\"settings\": {\"storyMode\": true}, \"blocks\": []}", new UTF8Encoding(false));

        var error = Assert.Throws<JournalException>(() => desk.Import(path));

        // Only the reason is looked for here, not the whole sentence around it.
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        // A damaged identity refuses the whole file; it is not treated as a file without one,
        // which would have been imported.
        Assert.Equal(before, JournalFiles.Snapshot(desk.DataFolder));
    }
}
