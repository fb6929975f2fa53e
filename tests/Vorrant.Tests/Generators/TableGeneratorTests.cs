/*
 * Drives a TableGenerator through a scene with queued random numbers and checks the finished
 * message handed to the callback. The test class writes one markdown file with two tables that
 * link to each other, so a roll can run into a loop. In roll mode the message comes with no prompt
 * to answer. In story mode the test answers the question, lets a frame pass, answers the
 * interpretation and lets another frame pass before the message is complete.
 */
using Vorrant.Generators;
using Vorrant.Tables;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Generators;

public sealed class TableGeneratorTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly GeneratorScene _scene;
    private readonly TableGenerator _generator;
    private readonly TableCatalog _catalog;

    public TableGeneratorTests()
    {
        // The ranges 1-2 and 3-6 give Weather six faces, while the Omens bullets carry no numbers
        // and are picked by position.
        File.WriteAllText(_temp.File("weather.md"), "# Weather\n\n- 1-2: Rain\n- 3-6: Sun and [[Omens]]\n\n# Omens\n\n- A crow\n- [[Weather]]\n");
        _catalog = new TableCatalog(_temp.Path);
        _scene = new GeneratorScene(o => o.AddComponent<TableGenerator>());
        _generator = _scene.GeneratorObject.GetComponent<TableGenerator>()!;
        _generator.Catalog = _catalog;
    }

    public void Dispose()
    {
        _scene.Dispose();
        _temp.Dispose();
    }

    [Fact]
    public void Roll_RollMode_TitlesTheMessageWithTheTableAndAppendsNotices()
    {
        _scene.StoryMode = false;
        // face 5, then the omens' second entry, which leads back to the weather
        _scene.Random.Enqueue(4, 1);
        string? message = null;

        _generator.Roll(_catalog.Find("Weather")!, m => message = m);

        Assert.Equal(
            "<b><size=110%>Weather</size></b><br>[5] Sun and [[Weather]]<br><i>Stopped a loop of tables: Weather → Omens → Weather.</i>",
            message);
    }

    [Fact]
    public void Roll_StoryMode_AsksTheQuestionAndTheInterpretation()
    {
        _scene.StoryMode = true;
        // One number is enough here: 0 becomes face 1, and the Rain entry has no link to follow.
        _scene.Random.Enqueue(0);
        string? message = null;

        _generator.Roll(_catalog.Find("Weather")!, m => message = m);
        Assert.Equal("Weather", _scene.Prompt.Title.Text);
        _scene.Answer("Will it rain?");
        _scene.Frame();
        Assert.Contains("[1] Rain", _scene.Prompt.Description.Text);
        _scene.Answer("We wait");
        _scene.Frame();

        Assert.Equal("<b><size=110%>Weather</size></b><br><i>Will it rain?</i><br>[1] Rain<br><br>We wait", message);
    }
}
