/*
 * Checks the chooser that works on one folder of exports, and the fallback that puts a second
 * chooser behind a first. The folder tests use real files, whose names and write times decide what
 * is listed and in which order. The fallback tests use Fixed, which gives the same preset answer
 * to opening and saving, so one row covers both calls.
 */
using Vorrant.Journals;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Journals;

public sealed class QuendleFolderChooserTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ListJournalFiles_OffersOnlyTheExports_NewestFirst()
    {
        var older = Touch("Coast.quendle", 2);
        var newer = Touch("Marsh (conflict 2026-12-23 10:15).quendle", 1);
        foreach (var leftover in new[] { "notes.txt", ".syncthing.Coast.quendle.tmp", "~syncthing~Coast.quendle.tmp", "Coast.sync-conflict-20261223-101500-ABCDEFG.quendle", "Coast.quendle.part", "Coast (conflicted copy 2026-12-23).quendle", ".hidden.quendle", "Coast.QUENDLE.bak" })
        {
            // An age of zero hours makes these the newest files, so one let through by mistake
            // would head the list.
            Touch(leftover, 0);
        }

        Assert.Equal([newer, older], new QuendleFolderChooser(_folder.Path).ListJournalFiles());
    }

    [Fact]
    public void ListJournalFiles_OfAMissingFolder_IsEmpty()
    {
        // The path is only named, never created, so the listing has to cope with a folder that
        // does not exist.
        Assert.Empty(new QuendleFolderChooser(_folder.File("none")).ListJournalFiles());
    }

    [Fact]
    public async Task Save_GivesAFreeNameInTheFolder_AndOpenLeavesTheListToTheApp()
    {
        var chooser = new QuendleFolderChooser(_folder.File("Documents/Quendle"));
        Directory.CreateDirectory(chooser.Folder);
        // Takes the requested name, which forces the save to move on to "Coast (2).quendle".
        File.WriteAllText(Path.Combine(chooser.Folder, "Coast.quendle"), "");

        var save = await chooser.SaveAsync(new FileChooserRequest("Export", "Coast.quendle"));
        var open = await chooser.OpenAsync(new FileChooserRequest("Import"));

        Assert.Equal(FileChoice.Chosen(Path.Combine(chooser.Folder, "Coast (2).quendle")), save);
        Assert.Equal(FileChoice.Status.Unavailable, open.Outcome);
    }

    [Theory]
    [InlineData(FileChoice.Status.Chosen, FileChoice.Status.Chosen, "first")]
    [InlineData(FileChoice.Status.Cancelled, FileChoice.Status.Cancelled, null)]
    [InlineData(FileChoice.Status.Unavailable, FileChoice.Status.Chosen, "fallback")]
    public async Task Fallback_IsAskedOnlyWhenTheFirstHasNoChooser(FileChoice.Status first, FileChoice.Status expected, string? expectedPath)
    {
        // Cancelled counts as an answer and ends the matter with a null path; only Unavailable
        // passes the request on to the second chooser.
        var chooser = new FallbackFileChooser(new Fixed(first, "first"), new Fixed(FileChoice.Status.Chosen, "fallback"));

        var open = await chooser.OpenAsync(new FileChooserRequest("Import"));
        var save = await chooser.SaveAsync(new FileChooserRequest("Export"));

        Assert.Equal((expected, expectedPath), (open.Outcome, open.Path));
        Assert.Equal((expected, expectedPath), (save.Outcome, save.Path));
    }

    private string Touch(string name, int hoursAgo)
    {
        var path = _folder.File(name);
        File.WriteAllText(path, "{}");
        // Set after the write, since writing the text would move the time back to now.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddHours(-hoursAgo));
        return path;
    }

    private sealed class Fixed(FileChoice.Status status, string path) : IFileChooser
    {
        public Task<FileChoice> OpenAsync(FileChooserRequest request, CancellationToken cancellation = default) => Task.FromResult(Answer());

        public Task<FileChoice> SaveAsync(FileChooserRequest request, CancellationToken cancellation = default) => Task.FromResult(Answer());

        private FileChoice Answer() => status switch
        {
            FileChoice.Status.Chosen => FileChoice.Chosen(path),
            FileChoice.Status.Cancelled => FileChoice.Cancelled(),
            _ => FileChoice.Unavailable("none"),
        };
    }
}
