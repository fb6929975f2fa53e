using Vorrant.Tests.Support;

namespace Vorrant.Tests.Screen;

/// <summary>
/// The files the app keeps for later in this machine's state folder for the data folder, each damaged in every way before a start of the real app:
/// the start goes on, the file is kept aside, a lasting notice names where, and the next save works afresh.
/// </summary>
public sealed class KeptFilesTests : IDisposable
{
    private readonly MainGameRunner _game = new();

    public void Dispose() => _game.Dispose();

    public static TheoryData<string, string> Damage()
    {
        var cases = new TheoryData<string, string>();
        foreach (var file in new[] { "preferences.json", "journals.json" })
        {
            foreach (var kind in DamagedFiles.Kinds)
            {
                cases.Add(file, kind);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedAtStart_IsKeptAsideAndNamedInALastingNotice_AndTheAppGoesOn(string file, string kind)
    {
        _game.AddPlayerCard("before");
        // both are this machine's own, kept outside the data folder
        var folder = _game.Host.Host.Paths.StateFor(_game.DataFolder);
        var path = Path.Combine(folder, file);
        if (file == "preferences.json")
        {
            // the table pins are kept there; a first start writes nothing yet
            _game.Main.TablesController.SetPinned("Weather", pinned: true);
        }

        Assert.True(File.Exists(path), file + " is written by now");
        var valid = File.ReadAllText(path);

        _game.Restart(() =>
        {
            File.Delete(path);
            DamagedFiles.Make(path, kind, valid);
        });
        _game.Host.Frame();

        var aside = Assert.Single(Directory.GetFileSystemEntries(folder, file + ".damaged-*"));
        Assert.True(_game.Notices.IsLasting, "a lasting notice");
        Assert.Contains(aside, _game.Notices.CurrentNotice, StringComparison.Ordinal);
        Assert.Equal(["before"], _game.ChainMessages);

        _game.AddPlayerCard("after");
        _game.Restart();
        Assert.Equal(["before", "after"], _game.ChainMessages);
        Assert.Single(Directory.GetFileSystemEntries(folder, file + ".damaged-*"));
        Assert.False(_game.Notices.IsLasting, "the file written afresh reads back");
    }
}
