using System.Diagnostics;
using System.Text.Json;
using Quendle.Tests.Support;
using Vorrant.Engine.Backend;
using Xunit.Abstractions;

namespace Quendle.Tests.Desktop.AtSpi;

/// <summary>
/// A screen reader's tour of the running app through a real AT-SPI registry on a private bus: a pyatspi client
/// (atspi_tour.py) finds the app, reads the panel, presses a command, follows the focus, types into a prompt and
/// hears a notice. No display is needed: the app runs headless with its bridge on the private accessibility bus.
/// </summary>
public sealed class AtSpiTourTests(ITestOutputHelper output)
{
    // a guard against a hang, not a measure of speed
    private static readonly TimeSpan TourLimit = TimeSpan.FromSeconds(120);

    [AccessibilityFact]
    public async Task AScreenReader_ReadsAndDrivesTheApp()
    {
        using var desktop = new AccessibilityBus();
        using var app = new RunningApp(desktop.SessionAddress);
        var bridge = await app.Started.WaitAsync(TourLimit);

        var listeningDuringTour = false;
        var steps = await RunTourAsync(desktop, app, () => listeningDuringTour = bridge.IsListening);

        foreach (var step in steps)
        {
            output.WriteLine(step.ToString());
        }

        var tour = steps.ToDictionary(static s => s.GetProperty("step").GetString()!);
        Assert.False(tour.ContainsKey("error"), tour.TryGetValue("error", out var error) ? error.GetProperty("message").GetString() : "");
        Assert.True(tour.ContainsKey("done"), "The tour did not finish: " + string.Join(", ", tour.Keys));
        // a client that listens for events makes the app tell its changes; one that has gone leaves it quiet again
        Assert.True(listeningDuringTour);
        Assert.True(SpinWait.SpinUntil(() => !bridge.IsListening, TimeSpan.FromSeconds(10)));

        Assert.Equal("Quendle: My journal", tour["app"].GetProperty("frame").GetString());

        var groups = tour["buttons"].GetProperty("groups").EnumerateArray().Select(static g => (g[0].GetString()!, g[1].GetString()!));
        Assert.Equal(Vorrant.Scenes.MainGameScene.Commands.Select(static c => c.Group).Distinct().Select(static g => (g, "grouping")), groups);
        var buttons = tour["buttons"].GetProperty("items").EnumerateArray()
            .Select(static b => (Name: b[0].GetString(), Role: b[1].GetString(), Keys: b[2].GetString(), Group: b[3].GetString())).ToList();
        Assert.Contains(("Action", "push button", "<Alt>a", "Focus"), buttons);
        Assert.Contains(buttons, static b => b.Name == "Tutorial" && b.Keys!.EndsWith(";;F1", StringComparison.Ordinal));
        Assert.Equal(Vorrant.Scenes.MainGameScene.Commands.Count, buttons.Count);

        var mode = tour["mode"];
        Assert.True(mode.GetProperty("checked_before").GetBoolean());
        Assert.False(mode.GetProperty("checked_after").GetBoolean());
        Assert.Equal([0], mode.GetProperty("told").EnumerateArray().Select(static t => t.GetInt32()));

        var card = tour["card"];
        Assert.Equal("list item", card.GetProperty("role").GetString());
        Assert.False(string.IsNullOrWhiteSpace(card.GetProperty("name").GetString()));
        // its type, then its place
        Assert.Matches("^(Player|Oracle|Generator|GM|Mechanics)\\. Card 1 of 1$", card.GetProperty("description").GetString());
        Assert.Equal(["edit", "copy", "delete"], card.GetProperty("actions").EnumerateArray().Select(static a => a.GetString()));
        Assert.Equal(1, card.GetProperty("added").GetInt32());
        // the card is read out once, as it comes
        Assert.Equal([card.GetProperty("name").GetString()], card.GetProperty("announced").EnumerateArray().Select(static a => a.GetString()));

        var focus = tour["focus"];
        Assert.Equal("push button", focus.GetProperty("role").GetString());
        Assert.Equal(focus.GetProperty("name").GetString(), focus.GetProperty("event").GetString());

        var typed = tour["typed"];
        Assert.Equal("Story Action", typed.GetProperty("name").GetString());
        Assert.Equal("I open the door", typed.GetProperty("text").GetString());
        Assert.Equal(15, typed.GetProperty("caret").GetInt32());
        Assert.Contains("I open the door", typed.GetProperty("changed").EnumerateArray().Select(static c => c.GetString()));

        Assert.Equal("Chain cleared. Ctrl+Z brings it back.", tour["notice"].GetProperty("text").GetString());
        Assert.Equal(0, tour["notice"].GetProperty("cards").GetInt32());
    }

    private static async Task<List<JsonElement>> RunTourAsync(AccessibilityBus desktop, RunningApp app, Action atTab)
    {
        var start = new ProcessStartInfo(AccessibilityBus.PythonPath, [Path.Combine(AppContext.BaseDirectory, "Desktop", "AtSpi", "atspi_tour.py")])
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        desktop.Prepare(start.Environment);
        using var client = Process.Start(start)!;
        var errors = client.StandardError.ReadToEndAsync();
        var steps = new List<JsonElement>();
        using var limit = new CancellationTokenSource(TourLimit);
        try
        {
            while (await client.StandardOutput.ReadLineAsync(limit.Token) is { } line)
            {
                if (!line.StartsWith('{'))
                {
                    continue;
                }

                var step = JsonDocument.Parse(line).RootElement.Clone();
                steps.Add(step);
                if (step.GetProperty("step").GetString() == "tab")
                {
                    atTab();
                    await app.OnFrame(static h => h.Input.Press(Key.Tab)).WaitAsync(limit.Token);
                    await client.StandardInput.WriteLineAsync("ok");
                    await client.StandardInput.FlushAsync(limit.Token);
                }
            }

            await client.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            client.Kill(entireProcessTree: true);
            Assert.Fail("The tour did not end in time; it got to: " + string.Join(", ", steps.Select(static s => s.GetProperty("step").GetString()))
                + "\n" + await errors);
        }

        if (client.ExitCode != 0)
        {
            Assert.Fail("The tour failed: " + string.Join("\n", steps.Select(static s => s.ToString())) + "\n" + await errors);
        }

        return steps;
    }
}
