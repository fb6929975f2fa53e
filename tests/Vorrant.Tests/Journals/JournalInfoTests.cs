using Vorrant.Journals;
using Vorrant.Tests.Support;
using static Vorrant.Story.StoryController;

namespace Vorrant.Tests.Journals;

/// <summary>The identity the app's own start stores in a legacy file, and the card it is derived from.</summary>
public sealed class JournalInfoTests : IDisposable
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
}
