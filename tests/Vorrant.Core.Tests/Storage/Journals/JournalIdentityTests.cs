/*
 * Checks where a journal's identity comes from. Derive computes one from the file name and the
 * first card's text, and the registry gives a new journal, a duplicate and an adopted conflict
 * copy one each.
 */
using Vorrant.Data;
using Vorrant.Journals;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Journals;

/// <summary>A journal's identity: kept in its file, derived for a file from before journals had one, and its own for every new file.</summary>
public sealed class JournalIdentityTests : IDisposable
{
    private readonly TempFolder _home = new();

    public void Dispose() => _home.Dispose();

    public static TheoryData<string, string?, bool> Derivations => new()
    {
        // file name, first card's text, whether it is the journal of Datastore_Default.save with "A." first
        { JournalNames.FirstFileName, "A.", true },
        { JournalNames.FirstFileName, "B.", false },
        { "coast.k3f9q2ab.save", "A.", false },
        { JournalNames.FirstFileName, null, false },
    };

    [Theory]
    [MemberData(nameof(Derivations))]
    public void Derive_FollowsFromTheFileNameAndTheFirstCardsTextAlone(string fileName, string? firstText, bool same)
    {
        var reference = JournalIdentity.Derive(JournalNames.FirstFileName, new JournalBlock(BlockKind.Player, "A."));
        // The card carries a fresh identity and another machine's name, which the reference card
        // lacks. If Derive used either, the first row would fail.
        var card = firstText is null ? null : new JournalBlock(BlockKind.Player, firstText, new CardData(CardStamps.NewIdentity(), null, null, "elsewhere", null, CardParts.Typed(firstText)));

        var derived = JournalIdentity.Derive(fileName, card);

        Assert.Equal(same, reference.Id == derived.Id);
        // Holds for a journal without cards too, where the card is null.
        Assert.True(JournalIdentity.IsWellFormed(derived.Id));
    }

    [Fact]
    public void ACopy_AConflictCopyTakenIn_AndANewJournal_EachHaveAnIdentityOfTheirOwn()
    {
        var registry = new JournalRegistry(_home.File("data"));
        var made = registry.Create("Coast");
        var copy = registry.Duplicate(made.FileName);
        // A plain file copy still holds the identity of the journal it was made from, so adopting
        // it has to give it a new one.
        File.Copy(made.Path, Path.Combine(registry.DataFolder, "gone.k3f9q2ab.sync-conflict-20261231-120000-ABCDEFG.save"));
        var adopted = registry.AdoptSyncConflictCopy(Path.Combine(registry.DataFolder, "gone.k3f9q2ab.sync-conflict-20261231-120000-ABCDEFG.save"));

        var ids = new[] { made.JournalId, copy.JournalId, adopted.JournalId, registry.Create("Other").JournalId };
        Assert.All(ids, static id => Assert.True(JournalIdentity.IsWellFormed(id)));
        Assert.Equal(ids.Length, ids.Distinct().Count());
        // The search must lead back to the first journal, although two others began as copies of
        // its content.
        Assert.Equal(made.JournalId, registry.FindByIdentity(made.JournalId!)!.JournalId);
        Assert.Equal(made.FileName, registry.FindByIdentity(made.JournalId!)!.FileName);
    }
}
