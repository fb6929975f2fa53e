using Vorrant.Data;
using Vorrant.Journals;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Journals;

/// <summary>The card a legacy file's identity is derived from.</summary>
public sealed class JournalInfoTests
{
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
        var store = new MemoryRecords();
        foreach (var id in ids)
        {
            store.Seed(new StoryBlock { Id = id, Message = $"card {id}", ParsedBlockType = BlockKind.Player });
        }

        var earliest = JournalInfo.EarliestCard(store);

        Assert.Equal(ids.Length == 0 ? null : ids.Min(), earliest?.Id);
    }
}
