/*
 * Runs a Python client as a separate process against the headless app and judges what it reports.
 * RunTourAsync collects one JSON object for each step and, when the step named tab comes, presses
 * Tab in the app and answers ok. The test then looks the steps up by name and checks them against
 * the app's own command list and against each other. Step and property names are an agreement with
 * the script, so a change on one side needs the same change on the other.
 */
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
        // The flag is read in the middle of the tour, while the client is still connected; once
        // the script has ended, the bridge may already have gone quiet.
        var steps = await RunTourAsync(desktop, app, () => listeningDuringTour = bridge.IsListening);

        foreach (var step in steps)
        {
            output.WriteLine(step.ToString());
        }

        // ToDictionary throws on a repeated key, so the script must give each step its own name.
        var tour = steps.ToDictionary(static s => s.GetProperty("step").GetString()!);
        // Checked before anything else, so that a failure shows the script's own message and not a
        // missing step.
        Assert.False(tour.ContainsKey("error"), tour.TryGetValue("error", out var error) ? error.GetProperty("message").GetString() : "");
        Assert.True(tour.ContainsKey("done"), "The tour did not finish: " + string.Join(", ", tour.Keys));
        // a client that listens for events makes the app tell its changes; one that has gone leaves it quiet again
        Assert.True(listeningDuringTour);
        // The client's process has ended by now, but the bridge learns of it on its own time, so
        // this polls for up to ten seconds.
        Assert.True(SpinWait.SpinUntil(() => !bridge.IsListening, TimeSpan.FromSeconds(10)));

        Assert.Equal("Quendle: My journal", tour["app"].GetProperty("frame").GetString());

        var groups = tour["buttons"].GetProperty("groups").EnumerateArray().Select(static g => (g[0].GetString()!, g[1].GetString()!));
        // Order counts: the groups are expected as they first appear in the command list, each
        // with the grouping role.
        Assert.Equal(Vorrant.Scenes.MainGameScene.Commands.Select(static c => c.Group).Distinct().Select(static g => (g, "grouping")), groups);
        var buttons = tour["buttons"].GetProperty("items").EnumerateArray()
            .Select(static b => (Name: b[0].GetString(), Role: b[1].GetString(), Keys: b[2].GetString(), Group: b[3].GetString())).ToList();
        Assert.Contains(("Action", "push button", "<Alt>a", "Focus"), buttons);
        Assert.Contains(buttons, static b => b.Name == "Tutorial" && b.Keys!.EndsWith(";;F1", StringComparison.Ordinal));
        Assert.Equal(Vorrant.Scenes.MainGameScene.Commands.Count, buttons.Count);

        var mode = tour["mode"];
        Assert.True(mode.GetProperty("checked_before").GetBoolean());
        Assert.False(mode.GetProperty("checked_after").GetBoolean());
        // One state change is told, with the value 0 for unchecked, which matches the switch going
        // from checked to unchecked above.
        Assert.Equal([0], mode.GetProperty("told").EnumerateArray().Select(static t => t.GetInt32()));
        // the switch's label flipped: its new name is told once, as the name it now reads by
        Assert.Equal(["Roll Mode"], mode.GetProperty("renamed").EnumerateArray().Select(static t => t.GetString()));

        var places = tour["places"];
        var (cornerX, cornerY) = RunningApp.WindowCorner;
        var onScreen = Ints(places.GetProperty("screen"));
        var inWindow = Ints(places.GetProperty("window"));
        // A box on the screen is the box in the window moved by the window's corner, with its size
        // unchanged: with a corner of 100, 50, a box at 10, 20 would be told at 110, 70.
        Assert.Equal([inWindow[0] + cornerX, inWindow[1] + cornerY, inWindow[2], inWindow[3]], onScreen);
        Assert.True(inWindow[2] > 0 && inWindow[3] > 0);
        Assert.Equal(onScreen[..2], Ints(places.GetProperty("position")));
        Assert.True(places.GetProperty("contains").GetBoolean());
        Assert.Equal("Roll Mode", places.GetProperty("at").GetString());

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
        // The button that reports the focus and the one the focus event names must be the same.
        Assert.Equal(focus.GetProperty("name").GetString(), focus.GetProperty("event").GetString());

        var typed = tour["typed"];
        Assert.Equal("Story Action", typed.GetProperty("name").GetString());
        Assert.Equal("I open the door", typed.GetProperty("text").GetString());
        // The typed text has 15 characters, so the caret stands after the last one. The box count
        // further down rests on the same number.
        Assert.Equal(15, typed.GetProperty("caret").GetInt32());
        // Looks for the text among the changes and does not compare the whole list, so other
        // changes told along the way do no harm.
        Assert.Contains("I open the door", typed.GetProperty("changed").EnumerateArray().Select(static c => c.GetString()));

        var characters = tour["characters"];
        var boxes = characters.GetProperty("boxes").EnumerateArray().Select(Ints).ToList();
        var field = Ints(characters.GetProperty("field"));
        Assert.Equal(15, boxes.Count);
        // one line of characters side by side, each as wide as it is, all inside the field
        Assert.All(boxes, b => Assert.True(b[2] > 0 && b[3] > 0 && b[1] == boxes[0][1] && b[0] >= field[0] && b[0] + b[2] <= field[0] + field[2] + 1 && b[1] >= field[1] && b[1] + b[3] <= field[1] + field[3] + 1, string.Join(",", b)));
        // Each box must begin where the one before it ends. The edges are whole numbers, so
        // rounding may open a gap or an overlap of one pixel.
        Assert.All(boxes.Zip(boxes.Skip(1)), p => Assert.InRange(p.Second[0] - (p.First[0] + p.First[2]), -1, 1));
        Assert.True(boxes[0][2] < field[2] / 4, "a character is not the field's box");
        Assert.Equal([boxes[0][0] + cornerX, boxes[0][1] + cornerY, boxes[0][2], boxes[0][3]], Ints(characters.GetProperty("first_on_screen")));
        var range = Ints(characters.GetProperty("range"));
        Assert.Equal(boxes[0][0], range[0]);
        // The box of a range must span from the left edge of its first character to the right edge
        // of its last, again give or take a pixel.
        Assert.InRange(range[0] + range[2] - (boxes[^1][0] + boxes[^1][2]), -1, 1);
        // the middle of a character is nearer its left edge or its right: the caret goes to one of them
        Assert.InRange(characters.GetProperty("offset").GetInt32(), 5, 6);

        Assert.Equal("Chain cleared. Ctrl+Z brings it back.", tour["notice"].GetProperty("text").GetString());
        Assert.Equal(0, tour["notice"].GetProperty("cards").GetInt32());

        var restore = tour["restore"];
        Assert.Equal("list", restore.GetProperty("role").GetString());
        var copies = Rows(restore);
        Assert.Contains(copies, static r => r.Role == "list item" && r.Name.Contains(", before a clear, 2 cards. I open the door", StringComparison.Ordinal));
        Assert.Contains(Labels(restore), static l => l.StartsWith("Before a copy comes back", StringComparison.Ordinal));

        var tables = Rows(tour["tables"]);
        Assert.All(tables, static r => Assert.Equal("list item", r.Role));
        // The first row must be the picked one, since its name is used next to find the heading.
        Assert.True(tables[0].Selected);
        // the picked table's heading, read as its parts
        Assert.Contains(Labels(tour["tables"]), l => l.StartsWith(tables[0].Name + ", ", StringComparison.Ordinal) && !l.Contains('·', StringComparison.Ordinal));

        var journals = Rows(tour["journals"]);
        var open = Assert.Single(journals);
        // Only the first two comma-separated parts of the name are compared, so whatever follows
        // the card count is left out. The split keeps the space after the comma, so joining the
        // parts again gives the text as it was.
        Assert.Equal(("My journal, 0 cards", "list item", "Open now", true), (string.Join(",", open.Name.Split(',').Take(2)), open.Role, open.Description, open.Selected));
        Assert.Contains("Click a journal, then what to do with it.", Labels(tour["journals"]));
    }

    /// <summary>
    /// GetInt32 throws on a number with a fraction, so places and sizes must come as whole numbers.
    /// A box is read as x, y, width, height.
    /// </summary>
    private static int[] Ints(JsonElement array) => [.. array.EnumerateArray().Select(static i => i.GetInt32())];

    /// <summary>
    /// Each row comes as an array in a fixed order: name, role, description, selected. A missing
    /// entry throws here and does not pass as a default.
    /// </summary>
    private static List<(string Name, string Role, string Description, bool Selected)> Rows(JsonElement window) =>
        [.. window.GetProperty("items").EnumerateArray().Select(static r => (r[0].GetString()!, r[1].GetString()!, r[2].GetString()!, r[3].GetBoolean()))];

    private static List<string> Labels(JsonElement window) => [.. window.GetProperty("labels").EnumerateArray().Select(static l => l.GetString()!)];

    /// <summary>
    /// Returns the steps in the order the script told them. It fails the test when the time limit
    /// passes or the script exits with a code other than 0, and both messages carry the steps
    /// reached and the script's error output. The atTab callback runs each time a tab step arrives,
    /// before the key is pressed.
    /// </summary>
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
        // Read in the background from the start: if nobody emptied this pipe, a script with much
        // to say would block on a full buffer and the tour would hang. It is awaited only once the
        // process has ended or been killed.
        var errors = client.StandardError.ReadToEndAsync();
        var steps = new List<JsonElement>();
        using var limit = new CancellationTokenSource(TourLimit);
        try
        {
            // The line is null when the script closes its output, which ends the loop.
            while (await client.StandardOutput.ReadLineAsync(limit.Token) is { } line)
            {
                // Anything that is not a JSON object, such as a stray printed message, is passed
                // over.
                if (!line.StartsWith('{'))
                {
                    continue;
                }

                // Clone gives an element that no longer depends on the document it was parsed
                // from, so it can be kept in the list.
                var step = JsonDocument.Parse(line).RootElement.Clone();
                steps.Add(step);
                if (step.GetProperty("step").GetString() == "tab")
                {
                    atTab();
                    // The ok goes back only after the key press has run on a frame of the app, so
                    // the script does not go on before it.
                    await app.OnFrame(static h => h.Input.Press(Key.Tab)).WaitAsync(limit.Token);
                    await client.StandardInput.WriteLineAsync("ok");
                    await client.StandardInput.FlushAsync(limit.Token);
                }
            }

            await client.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // Killed before the error output is awaited, because that read ends only when the pipe
            // closes. Child processes are killed too, as they could hold it open.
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
