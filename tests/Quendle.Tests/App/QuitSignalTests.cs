using System.Diagnostics;
using Quendle.Tests.Support;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Engine.Headless;
using Vorrant.Managers;
using Vorrant.Scenes;
using Vorrant.Settings;
using Xunit.Abstractions;

namespace Quendle.Tests.App;

/// <summary>
/// The real app, as a process on a display of the test's own, ended by the signals a desktop sends: each runs the quit the
/// window's close runs, so the size the player gave the window comes back and the changes logged beside a large
/// journal are in its file.
/// </summary>
public sealed class QuitSignalTests : IDisposable
{
    // enough cards of text that does not pack small for a save file past the size from which changes are logged
    private const int Cards = 700;
    private const int CardLength = 1000;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly TempFolder _folder = new("quendle-quit-");
    private readonly ITestOutputHelper _output;

    public QuitSignalTests(ITestOutputHelper output)
    {
        _output = output;
    }

    private string Home => Path.Combine(_folder.Path, "home");

    // the change log is this machine's: in the state folder the app keeps for the data folder
    private bool LogExists() => LogFile() is not null;

    private string? LogFile()
    {
        var state = Path.Combine(Home, "state", "Quendle");
        return Directory.Exists(state) ? Directory.EnumerateFiles(state, Path.GetFileName(SaveFile) + ".log", SearchOption.AllDirectories).FirstOrDefault() : null;
    }

    // 0 while there is no log
    private long LogLength() => LogFile() is { } log && new FileInfo(log) is { Exists: true } info ? info.Length : 0;

    private string DataFolder => Path.Combine(_folder.Path, "data");

    private string SaveFile => Path.Combine(DataFolder, "Datastore_Default.save");

    public void Dispose() => _folder.Dispose();

    [DisplayTheory]
    [InlineData(Posix.SigTerm)]
    [InlineData(Posix.SigInt)]
    [InlineData(Posix.SigHup)]
    public void Signal_AfterAResizeAndLoggedChanges_RunsTheQuit_SoTheSizeComesBackAndTheLogIsInTheFile(int signal)
    {
        PrepareStore();
        Assert.True(new FileInfo(SaveFile).Length >= new Persister().LogFrom, "the journal is large enough for its changes to be logged");
        using var display = new PrivateDisplay();
        using var x = X11Remote.Open(display.Name);
        Assert.NotNull(x);

        ulong window;
        using (var app = AppProcess.Start(display.Name, Home, DataFolder))
        {
            window = WindowOf(app, x);
            x.Resize(window, 700, 800);
            Assert.True(WaitFor(() => x.SizeOf(window) == (700, 800)), "the display took the new size");

            // roll mode, then a pacing move: two changes, each appended to the change log. The second key is
            // pressed only once the first change is in the log, and the signal sent only once the second is: a
            // signal racing a key still in the display's queue would end the app before it read the key
            x.PressChord(window, X11Remote.ControlL, 'm');
            Assert.True(WaitFor(() => LogLength() > 0), "the mode's change went to the change log");
            var afterMode = LogLength();
            x.PressChord(window, X11Remote.AltL, 'p');
            Assert.True(WaitFor(() => LogLength() > afterMode), "the pacing move's card went to the change log");

            Assert.False(app.Ignores(signal), $"the app listens for the signal {signal}");
            var signalled = Stopwatch.StartNew();
            app.Signal(signal);
            Assert.Equal(0, app.WaitForExit(Patience));
            _output.WriteLine($"signal {signal}: the app had quit {signalled.ElapsedMilliseconds} ms after it");
        }

        Assert.False(LogExists(), "the log was written into the journal's file");
        Assert.Equal(Cards + 1, DocumentDatastore.CountRecords(Convert.FromBase64String(File.ReadAllText(SaveFile)), nameof(StoryBlock)));
        var preferences = new Vorrant.Services.Preferences(Path.Combine(new Vorrant.Services.AppPaths(DataFolder, Path.Combine(Home, "cache"), Path.Combine(Home, "state", "Quendle")).StateFor(DataFolder), Vorrant.Services.Preferences.FileName));
        Assert.Equal((700, 800), AppSettings.Load(preferences).Window is { } stored ? (stored.Width, stored.Height) : default);

        using (var again = AppProcess.Start(display.Name, Home, DataFolder))
        {
            var reopened = WindowOf(again, x);
            Assert.True(WaitFor(() => x.SizeOf(reopened) == (700, 800)), $"the window came back at 700 x 800, not {x.SizeOf(reopened)}");
            again.Signal(signal);
            Assert.Equal(0, again.WaitForExit(Patience));
        }
    }

    private static ulong WindowOf(AppProcess app, X11Remote x)
    {
        Assert.True(app.WaitShown(Patience), "the app showed its main screen");
        ulong window = 0;
        Assert.True(WaitFor(() => (window = x.WindowOf(app.Id)) != 0), "the app's window is on the display");
        return window;
    }

    private static bool WaitFor(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(10);
        }

        return condition();
    }

    // a data folder holding one large journal, written by the app's own store in a headless host
    private void PrepareStore()
    {
        using var host = new HeadlessHost(folder: _folder.Path);
        QuendleScenes.Register(host.Host);
        host.Host.Scenes.LoadScene(QuendleScenes.MainGame);
        host.Frame();
        var main = host.Scene!.FindWithTag(MainController.TagName)!.GetComponent<MainController>()!;
        var store = main.DatastoreController["Default"]!;
        var random = new Random(7);
        for (var i = 0; i < Cards; i++)
        {
            var text = new char[CardLength];
            for (var c = 0; c < text.Length; c++)
            {
                text[c] = c % 6 == 5 ? ' ' : (char)('a' + random.Next(26));
            }

            store.Insert(new StoryBlock { Message = new string(text), BlockType = "Player" }, "");
        }

        store.Persister.Save();
    }
}
