/*
 * Checks the command list in MainGameScene against what is built from it: the generator
 * components, the buttons and the command palette. The theories take their rows from the list
 * itself or from GeneratorControllerTests, so a new entry is covered without a new test.
 * Generators are matched by exact runtime type, by invoking a command's factory and comparing the
 * result with the wanted type or the attached component.
 */
using Vorrant.Generators;
using Vorrant.Scenes;
using Vorrant.Data;
using Vorrant.Tests.Generators;
using Vorrant.Tests.Support;
using Vorrant.UI;

namespace Vorrant.Tests.Screen;

/// <summary>The one list of commands: what its generating entries run and record, and where the scene puts their generators.</summary>
public sealed class CommandListTests : IDisposable
{
    private readonly MainGameRunner _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A command with its own generator gives a row with null as the choice, and each generating
    /// button of its choice window gives a row with that button's name. A command that has both
    /// gives both kinds of row.
    /// </summary>
    public static TheoryData<string, string?> GeneratingButtons()
    {
        var data = new TheoryData<string, string?>();
        foreach (var command in MainGameScene.CommandList)
        {
            if (command.Generator is not null)
            {
                data.Add(command.Name!, null);
            }

            foreach (var button in command.Choice?.Buttons.Where(static b => b.Generator is not null) ?? [])
            {
                data.Add(command.Name!, button.Name);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(GeneratorControllerTests.Commands), MemberType = typeof(GeneratorControllerTests))]
    public void EachGenerator_IsRunByOneCommand_ThatRecordsTheBlockTypeOfItsDescribedCommand(string described, Type generator, BlockKind expected)
    {
        var running = MainGameScene.EveryCommand().Where(c => c.Generator?.Invoke().GetType() == generator).ToList();

        // Fails when no command runs the generator as well as when two do, so the list and the
        // described commands must match one to one.
        var command = Assert.Single(running);
        Assert.True(expected == command.Records, $"{described} adds {expected} blocks, the list says {command.Records}");
    }

    [Theory]
    [MemberData(nameof(GeneratingButtons))]
    public void GeneratingButton_InRollMode_AddsOneCardOfWhatItRecords_FromItsGenerator(string panelButton, string? choiceButton)
    {
        // The button clicked last decides which command is expected: the choice button if there is
        // one, otherwise the panel button. Single also requires that name to occur just once among
        // the commands.
        var command = MainGameScene.EveryCommand().Single(c => c.Name == (choiceButton ?? panelButton));
        _game.Generators.SetStoryMode(false);
        _game.Host.RunUntilIdle();

        _game.Host.ClickNamed(panelButton);
        if (choiceButton is not null)
        {
            _game.Host.RunUntilIdle();
            _game.Host.ClickNamed(choiceButton);
        }

        var block = Assert.Single(_game.StoredBlocks);
        var generator = _game.Generators.GameObject.GetComponents<BaseGenerator>().Single(g => g.GetType() == command.Generator!().GetType());
        Assert.Equal((command.Records.ToString(), generator.TitleText), (block.BlockType, block.SourceName));
        Assert.Empty(_game.Host.Host.ReportedErrors);
    }

    [Fact]
    public void Generators_StandOnTheControllersObjectInItsFieldOrder_EachOnce()
    {
        var types = _game.Generators.GameObject.GetComponents<BaseGenerator>().Select(static g => g.GetType()).ToList();

        // Only the leading components must follow FieldOrder; more may stand after them. The next
        // two checks rule out duplicates and tie the total to the number of commands with a
        // generator.
        Assert.Equal(GeneratorController.FieldOrder, types.Take(GeneratorController.FieldOrder.Count));
        Assert.Equal(types.Count, types.Distinct().Count());
        Assert.Equal(MainGameScene.EveryCommand().Count(static c => c.Generator is not null), types.Count);
    }

    [Fact]
    public void Palette_HoldsEveryCommandOfTheList_InItsOrder_WithTheKeysOfTheList()
    {
        // Table entries share the palette but do not come from this list, so they are taken out
        // first. Key-only commands are left out of the expected side, and the two sequences must
        // then agree in order as well as content.
        var entries = _game.Main.Commands.Entries.Where(static e => e.Category != TableCommands.Category).ToList();

        Assert.Equal(
            MainGameScene.CommandList.Where(static c => !c.KeyOnly).Select(static c => (c.PaletteName, c.Group, MainGameScene.KeysOf(c))),
            entries.Select(static e => (e.Name, e.Category, e.Keys)));
    }
}
