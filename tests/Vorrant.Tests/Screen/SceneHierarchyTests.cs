using System.Text;
using Vorrant.Engine;
using Vorrant.Tests.Support;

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
        // the first line that differs says where the order moved
        for (var i = 0; i < Math.Min(expected.Length, actual.Length); i++)
        {
            Assert.True(expected[i] == actual[i], $"line {i + 1}: recorded \"{expected[i]}\", built \"{actual[i]}\"");
        }

        Assert.Equal(expected.Length, actual.Length);
    }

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
