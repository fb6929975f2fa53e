/*
 * Runs the palette matcher over the app's command panel, which BuildPanel assembles once from the
 * scene's commands, their assigned letters and their groups. Each test only queries that shared
 * array, so the tests do not affect one another, but they do depend on the panel's current names,
 * order and groups.
 */
using Vorrant.Editing;
using Vorrant.Scenes;

namespace Vorrant.Tests.Journal;

/// <summary>The palette's matches over the app's own command panel.</summary>
public sealed class PanelPaletteTests
{
    // the real panel, each command with the letter the assigner gives it and its group
    private static readonly PaletteCommand[] Panel = BuildPanel();

    [Theory]
    [InlineData("act", "Action")]
    [InlineData("ACT", "Action")]
    [InlineData("move", "Pacing Move")]
    [InlineData("sts", "Set the Scene")]
    [InlineData("sethesc", "Set the Scene")]
    [InlineData("set sc", "Set the Scene")]
    [InlineData("rnd", "Random Event")]
    [InlineData("export", "Export…")]
    [InlineData("yes", "Yes / No…")]
    [InlineData("yesno", "Yes / No…")]
    [InlineData("npc", "NPC")]
    [InlineData("k", "Plot Hook")]
    [InlineData("l", "Roll dice")]
    public void TheBestMatch_ForAFewLetters(string query, string best) =>
        Assert.Equal(best, PaletteMatcher.Match(Panel, query)[0].Command.Name);

    [Fact]
    public void Positions_AreTheMatchedCharactersOfTheName()
    {
        // "Set the Scene" has word starts at 0, 4 and 8, and these win over the earlier t at 2.
        var match = PaletteMatcher.Match(Panel, "sts")[0];

        Assert.Equal([0, 4, 8], match.Positions);
        Assert.Equal([4, 5, 6], PaletteMatcher.Match([new PaletteCommand("The Café")], "caf")[0].Positions);
    }

    [Fact]
    public void TheCategory_MatchesLast()
    {
        var matches = PaletteMatcher.Match(Panel, "gm");

        // Pacing Move has the letters g and m in its name, which ranks it above the group's other commands
        Assert.Equal(["Pacing Move", "Set the Scene", "Failure Move", "Random Event"], matches.Select(static m => m.Command.Name));
        // The kinds are checked besides the order, so a name match and a group match cannot pass
        // for one another.
        Assert.Equal(PaletteMatcher.Kind.Letters, matches[0].Kind);
        Assert.All(matches.Skip(1), static m => Assert.Equal(PaletteMatcher.Kind.Category, m.Kind));
    }

    /// <summary>
    /// Spaces alone count as no query, so nothing is filtered or reordered.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void ABlankQuery_ListsEveryCommandInOrder(string query) =>
        Assert.Equal(Panel, PaletteMatcher.Match(Panel, query).Select(static m => m.Command));

    [Fact]
    public void NothingMatching_GivesNoCommand() => Assert.Empty(PaletteMatcher.Match(Panel, "zzq"));

    private static PaletteCommand[] BuildPanel()
    {
        var commands = MainGameScene.Commands;
        // One call covers the whole panel, since letters are shared out among all labels, and
        // index i ties each result to its command.
        var letters = MnemonicAssigner.Assign([.. commands.Select(static c => c.Text)]);
        return [.. commands.Select((c, i) => new PaletteCommand(c.Text, letters[i]?.Letter, c.Group))];
    }
}
