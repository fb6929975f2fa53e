/*
 * Checks how typed text picks and orders palette commands. Match returns the commands with the
 * kind of match that ranks them, and Keep does the same for other items through a function that
 * turns an item into a command.
 */
using Vorrant.Editing;

namespace Vorrant.Tests.Journal;

public sealed class PaletteMatcherTests
{
    [Fact]
    public void ANameStart_OutranksALaterWord_WhichOutranksLettersAnywhere()
    {
        // The matching names are listed in another order than the expected one, so the ranking
        // must come from the kind of match. Reveal the map has no o after its m and drops out.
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

    /// <summary>
    /// No name holds char; it matches the list name given as the third argument, and the two
    /// Characters stay in list order. An empty query keeps everything in order.
    /// </summary>
    [Theory]
    [InlineData("bro", "Brother Amal,Find the brother")]
    [InlineData("char", "Isolde,Brother Amal")]
    [InlineData("", "Find the brother,Isolde,Brother Amal,The ford")]
    public void Keep_GivesTheItemsThemselves_BestFirst(string query, string expected)
    {
        (string Name, string List)[] items = [("Find the brother", "Threads"), ("Isolde", "Characters"), ("Brother Amal", "Characters"), ("The ford", "Places")];

        var kept = PaletteMatcher.Keep(items, static i => new PaletteCommand(i.Name, null, i.List), query);

        Assert.Equal(expected, string.Join(",", kept.Select(static i => i.Name)));
    }
}
