/*
 * Puts a collecting handler in place of JournalFile.Warn, inserts two records with one StringId
 * into a new store, and checks that the second is refused and reported.
 */
using Vorrant.Data;
using Vorrant.Journals;

namespace Vorrant.Tests.Journals;

/// <summary>The stores journal files open with no app around them.</summary>
public sealed class JournalFileStoreTests
{
    [Fact]
    public void ARecordRefusedForItsStringId_IsToldWhereTheAppSays_AndTheStoreKeepsTheFirst()
    {
        var told = new List<string>();
        var before = JournalFile.Warn;
        JournalFile.Warn = message =>
        {
            // Warn is static, so stores used by tests running in parallel may call this handler
            // too.
            lock (told)
            {
                told.Add(message);
            }
        };
        var store = JournalFile.Create("Marsh");
        try
        {
            Assert.True(store.Insert(new UserSettings { StringId = "same", StoryMode = true }, ""));

            Assert.False(store.Insert(new UserSettings { StringId = "same", StoryMode = false }, ""));

            // StoryMode tells the two records apart: true is the first.
            Assert.True(Assert.Single(store.GetAll<UserSettings>(""), s => s.StringId == "same").StoryMode);
            lock (told)
            {
                Assert.Contains(told, m => m.StartsWith("Default: UserSettings already holds a record with StringId \"same\"", StringComparison.Ordinal));
            }
        }
        finally
        {
            store.Close();
            JournalFile.Warn = before;
        }
    }
}
