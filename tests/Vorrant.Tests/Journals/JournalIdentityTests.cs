using Vorrant.Journals;
using Vorrant.Tests.Support;
using static Vorrant.Story.StoryController;

namespace Vorrant.Tests.Journals;

/// <summary>A journal's identity: kept in its file, and for a file from before journals had one, the same wherever it is opened.</summary>
public sealed class JournalIdentityTests : IDisposable
{
    private readonly TempFolder _home = new();

    public void Dispose() => _home.Dispose();

    // the legacy first journal, as an earlier version left it, synced to two machines that each open it
    [Fact]
    public void AFileFromBeforeIdentities_GetsTheSameIdentityOnEveryMachineThatOpensIt()
    {
        var legacy = JournalFiles.WriteLegacySave(_home.File("origin"), storyMode: true, (BlockType.Player, "The first card."), (BlockType.Oracle, "Yes"));
        var listed = new JournalRegistry(_home.File("origin")).Find(JournalNames.FirstFileName)!.JournalId;
        var stored = new List<string?>();
        foreach (var machine in new[] { "desk", "laptop" })
        {
            var root = _home.File(machine);
            Directory.CreateDirectory(Path.Combine(root, "data"));
            File.Copy(legacy, Path.Combine(root, "data", JournalNames.FirstFileName));
            using var app = new MainGameRunner(folder: root);
            app.AddCard($"Played on the {machine}.");
            stored.Add(JournalInfo.StoredIdentity(app.Datastore)?.Id);
        }

        Assert.True(JournalIdentity.IsWellFormed(listed));
        Assert.Equal([listed, listed], stored);
    }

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
        var reference = JournalIdentity.Derive(JournalNames.FirstFileName, new JournalBlock(BlockType.Player, "A."));
        var card = firstText is null ? null : new JournalBlock(BlockType.Player, firstText, new Vorrant.Data.CardData(Vorrant.Data.CardStamps.NewIdentity(), null, null, "elsewhere", null, Vorrant.Data.CardParts.Typed(firstText)));

        var derived = JournalIdentity.Derive(fileName, card);

        Assert.Equal(same, reference.Id == derived.Id);
        Assert.True(JournalIdentity.IsWellFormed(derived.Id));
    }

    public static TheoryData<long[]> StoredIds => new()
    {
        // the Ids of a journal's cards, as deletes and copies leave them
        Array.Empty<long>(),
        new long[] { 1, 2, 3 },
        new long[] { 7, 9, 4_000 },
        new long[] { 4_000, 2_500, 1_999 },
        new long[] { 5 },
        new long[] { 1 },
        new long[] { -3, 0, 1, 8 },
        new long[] { long.MaxValue - 1, long.MaxValue },
    };

    // the first card gives a legacy file its identity, so it must be the first even when the lowest Ids are gone
    [Theory]
    [MemberData(nameof(StoredIds))]
    public void EarliestCard_IsTheOneWithTheLowestId(long[] ids)
    {
        var store = new Vorrant.Engine.GameObject("store").AddComponent<MemoryDatastore>();
        foreach (var id in ids)
        {
            store.Seed(new Vorrant.Data.StoryBlock { Id = id, Message = $"card {id}", ParsedBlockType = BlockType.Player });
        }

        var earliest = JournalInfo.EarliestCard(store);

        Assert.Equal(ids.Length == 0 ? null : ids.Min(), earliest?.Id);
    }

    [Fact]
    public void ACopy_AConflictCopyTakenIn_AndANewJournal_EachHaveAnIdentityOfTheirOwn()
    {
        var registry = new JournalRegistry(_home.File("data"));
        var made = registry.Create("Coast");
        var copy = registry.Duplicate(made.FileName);
        File.Copy(made.Path, Path.Combine(registry.DataFolder, "gone.k3f9q2ab.sync-conflict-20261231-120000-ABCDEFG.save"));
        var adopted = registry.AdoptSyncConflictCopy(Path.Combine(registry.DataFolder, "gone.k3f9q2ab.sync-conflict-20261231-120000-ABCDEFG.save"));

        var ids = new[] { made.JournalId, copy.JournalId, adopted.JournalId, registry.Create("Other").JournalId };
        Assert.All(ids, static id => Assert.True(JournalIdentity.IsWellFormed(id)));
        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.Equal(made.JournalId, registry.FindByIdentity(made.JournalId!)!.JournalId);
        Assert.Equal(made.FileName, registry.FindByIdentity(made.JournalId!)!.FileName);
    }
}
