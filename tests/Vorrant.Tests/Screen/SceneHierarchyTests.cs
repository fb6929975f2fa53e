using System.Text;
using Vorrant.Engine;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>
/// The main scene as built, before it starts: every object's name with its components, depth by depth, in the order
/// the scene holds them. Drawing, the focus ring's Tab order and the digit keys of the windows follow that order, so
/// a change to how the scene is put together must leave it as recorded.
/// </summary>
public sealed class SceneHierarchyTests
{
    private static readonly string Recorded = Path.Combine(AppContext.BaseDirectory, "Screen", "Fixtures", "main-scene-hierarchy.txt");

    [Fact]
    public void MainScene_AsBuilt_HoldsItsObjectsAndComponentsInTheRecordedOrder()
    {
        string? built = null;
        using (new MainGameRunner(alterScene: scene => built = Describe(scene)))
        {
        }

        Assert.NotNull(built);
        var expected = File.ReadAllLines(Recorded);
        var actual = built!.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var differs = Enumerable.Range(0, Math.Max(expected.Length, actual.Length))
            .FirstOrDefault(i => i >= expected.Length || i >= actual.Length || expected[i] != actual[i], -1);
        if (differs >= 0)
        {
            // the scene as built, to put in the recording's place once the change is meant
            var written = Path.Combine(AppContext.BaseDirectory, "main-scene-hierarchy.built.txt");
            File.WriteAllText(written, built);
            Assert.Fail($"line {differs + 1}: recorded \"{Line(expected, differs)}\", built \"{Line(actual, differs)}\"; the scene as built is in {written}");
        }
    }

    // a window built outside the declared windows' way of listing themselves would be one Escape cannot close
    // and over which the notices and the chain's keys act as if nothing were open
    [Fact]
    public void EveryPopupWindowOfTheScene_IsOneTheKeysCloseAndTheNoticesKnow()
    {
        using var game = new MainGameRunner();
        var scene = game.Host.Scene!;
        var shortcuts = scene.FindComponent<KeyboardShortcuts>()!;
        var windows = scene.FindComponents<PopupWindow>(includeInactive: true);
        Assert.True(windows.Count >= 20, $"only {windows.Count} windows were found");

        foreach (var window in windows)
        {
            window.Show(true);
            Assert.True(ReferenceEquals(window, shortcuts.TopmostOpenWindow()), $"{window.Frame.Name} is not a window the keys know");
            Assert.True(game.Main.ChainEditing.Windows.Any(w => ReferenceEquals(w.Window, window)), $"{window.Frame.Name} is not among the scene's windows");
            window.Show(false);
            game.Host.RunUntilIdle();
        }
    }

    private static string Line(string[] lines, int index) => index < lines.Length ? lines[index] : "(nothing)";

    private static string Describe(Scene scene)
    {
        var text = new StringBuilder();
        foreach (var root in scene.Roots)
        {
            Describe(root, 0, text);
        }

        return text.ToString();
    }

    private static void Describe(GameObject node, int depth, StringBuilder text)
    {
        text.Append(' ', depth * 2).Append(node.Name);
        if (node.Components.Count > 0)
        {
            text.Append(" [").Append(string.Join(", ", node.Components.Select(static c => c.GetType().Name))).Append(']');
        }

        text.Append('\n');
        foreach (var child in node.Children)
        {
            Describe(child, depth + 1, text);
        }
    }
}
