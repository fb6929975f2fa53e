using Vorrant.Journals;
using Vorrant.Tests.Support;
using static Vorrant.Story.StoryController;

namespace Vorrant.Tests.Journals;

/// <summary>The identity the app's own start stores in a legacy file, the same on every machine.</summary>
public sealed class JournalIdentityAtStartTests : IDisposable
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
}
