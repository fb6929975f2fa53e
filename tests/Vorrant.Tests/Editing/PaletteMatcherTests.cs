/*
 * Checks how a typed query picks and ranks palette commands, over small hand-made lists and over
 * the panel built from MainGameScene.Commands. BuildPanel runs once for a static field that the
 * tests only read. Matches rank by kind: start of the name, start of a later word, letters found
 * in order anywhere, and last the group. The expected names come from the live command list, so
 * renaming, adding or moving a command can change these results.
 */
using Vorrant.Editing;
using Vorrant.Scenes;

namespace Vorrant.Tests.Journal;

public sealed class PaletteMatcherTests
{
    // the real panel, each command with the letter the assigner gives it and its group
    private static readonly PaletteCommand[] Panel = BuildPanel();

    /// <summary>
    /// Letters need only appear in order: "sethesc" skips the second t and both spaces of "Set the
    /// Scene", and "yesno" passes over the slash. The single letters k and l reach the commands
    /// that hold them as assigned letters, although neither name starts with its letter.
    /// </summary>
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
    public void ANameStart_OutranksALaterWord_WhichOutranksLettersAnywhere()
    {
        // "Reveal the map" has an m but no o after it, so it must drop out altogether.
        var commands = new PaletteCommand[] { new("Reveal the map"), new("The mover"), new("Remove"), new("Move") };

        var matches = PaletteMatcher.Match(commands, "mov");

        Assert.Equal(["Move", "The mover", "Remove"], matches.Select(static m => m.Command.Name));
        Assert.Equal(
            [PaletteMatcher.Kind.NameStart, PaletteMatcher.Kind.WordStart, PaletteMatcher.Kind.Letters],
            matches.Select(static m => m.Kind));
    }

    [Fact]
    public void Ties_KeepTheOrderOfTheList()
    {
        // "Moved" is listed last but starts with the query, so it leads. The other two both match
        // at a later word and keep their list order.
        var commands = new PaletteCommand[] { new("Pacing Move"), new("Failure Move"), new("Moved") };

        var names = PaletteMatcher.Match(commands, "move").Select(static m => m.Command.Name);

        Assert.Equal(["Moved", "Pacing Move", "Failure Move"], names);
    }

    [Fact]
    public void AccentsAndCase_DoNotMatter()
    {
        var commands = new PaletteCommand[] { new("Créer une scène"), new("Other") };

        Assert.Equal("Créer une scène", PaletteMatcher.Match(commands, "SCENE")[0].Command.Name);
        Assert.Equal("Créer une scène", PaletteMatcher.Match(commands, "cree")[0].Command.Name);
    }

    [Fact]
    public void Positions_AreTheMatchedCharactersOfTheName()
    {
        var match = PaletteMatcher.Match(Panel, "sts")[0];

        // The t at index 4 is taken rather than the earlier one at index 2, because it starts a
        // word.
        Assert.Equal([0, 4, 8], match.Positions);
        Assert.Equal([4, 5, 6], PaletteMatcher.Match([new PaletteCommand("The Café")], "caf")[0].Positions);
    }

    [Fact]
    public void TheCategory_MatchesLast()
    {
        var matches = PaletteMatcher.Match(Panel, "gm");

        // Pacing Move has the letters g and m in its name, which ranks it above the group's other commands
        Assert.Equal(["Pacing Move", "Set the Scene", "Failure Move", "Random Event"], matches.Select(static m => m.Command.Name));
        Assert.Equal(PaletteMatcher.Kind.Letters, matches[0].Kind);
        Assert.All(matches.Skip(1), static m => Assert.Equal(PaletteMatcher.Kind.Category, m.Kind));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void ABlankQuery_ListsEveryCommandInOrder(string query) =>
        Assert.Equal(Panel, PaletteMatcher.Match(Panel, query).Select(static m => m.Command));

    [Fact]
    public void NothingMatching_GivesNoCommand() => Assert.Empty(PaletteMatcher.Match(Panel, "zzq"));

    [Theory]
    [InlineData("bro", "Brother Amal,Find the brother")]
    [InlineData("char", "Isolde,Brother Amal")]
    [InlineData("", "Find the brother,Isolde,Brother Amal,The ford")]
    public void Keep_GivesTheItemsThemselves_BestFirst(string query, string expected)
    {
        (string Name, string List)[] items = [("Find the brother", "Threads"), ("Isolde", "Characters"), ("Brother Amal", "Characters"), ("The ford", "Places")];

        // The lambda only describes an item for matching, with no letter and its list as the
        // group. That is why "char" finds both items from Characters, and Keep still returns the
        // items themselves.
        var kept = PaletteMatcher.Keep(items, static i => new PaletteCommand(i.Name, null, i.List), query);

        Assert.Equal(expected, string.Join(",", kept.Select(static i => i.Name)));
    }

    private static PaletteCommand[] BuildPanel()
    {
        var commands = MainGameScene.Commands;
        // All labels are assigned together because a letter depends on those the others take.
        // Results pair with commands by index, and a label left without a letter gives null.
        var letters = MnemonicAssigner.Assign([.. commands.Select(static c => c.Text)]);
        return [.. commands.Select((c, i) => new PaletteCommand(c.Text, letters[i]?.Letter, c.Group))];
    }
}
