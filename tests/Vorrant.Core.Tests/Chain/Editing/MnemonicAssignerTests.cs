/*
 * Checks how labels are given distinct letters, returned with their zero-based place in the label,
 * or null when none is left. First letters are claimed before fallbacks, and an earlier pick can
 * be moved to make room.
 */
using Vorrant.Editing;

namespace Vorrant.Tests.Journal;

public sealed class MnemonicAssignerTests
{
    [Fact]
    public void FirstLetters_GoFirst_ThenWordStarts_ThenAnyLetter()
    {
        // P is gone after Plot Hook, so Pacing Move takes the M at 7, the start of its second
        // word.
        var mnemonics = MnemonicAssigner.Assign(["Plot Hook", "Pacing Move", "Hex", "Export"]);

        Assert.Equal(
            [new Mnemonic('P', 0), new Mnemonic('M', 7), new Mnemonic('H', 0), new Mnemonic('E', 0)],
            mnemonics);
    }

    [Fact]
    public void AFallback_NeverTakesALaterLabelsFirstLetter()
    {
        // served strictly in order, Hex would fall back to its E before Export asked for it
        var mnemonics = MnemonicAssigner.Assign(["Hat", "Hex", "Export"]);

        Assert.Equal([new Mnemonic('H', 0), new Mnemonic('X', 2), new Mnemonic('E', 0)], mnemonics);
    }

    [Fact]
    public void ALabelLeftWithoutALetter_GetsOneByMovingAnotherOnToAFurtherLetter()
    {
        // served in order, Cabd takes C and Ca finds both its letters taken: Cabd moves on to D
        var mnemonics = MnemonicAssigner.Assign(["Abc", "Bc", "Cabd", "Ca"]);

        Assert.All(mnemonics, static m => Assert.NotNull(m));
        Assert.Equal(4, mnemonics.Select(static m => m!.Value.Letter).Distinct().Count());
        Assert.Equal([new Mnemonic('A', 0), new Mnemonic('B', 0), new Mnemonic('D', 3), new Mnemonic('C', 0)], mnemonics);
    }

    [Fact]
    public void ReservedAndPreferredLetters_AreHonoured_AndAccentedLettersCountAsTheirBase()
    {
        // U is reserved, so Undo moves on to its N, and Effacer gets its preferred F at 1. Both
        // settings are given in lower case and still match.
        var mnemonics = MnemonicAssigner.Assign(["Éditer", "Effacer", "Undo"], reserved: ['u'], preferred: [null, 'f', null]);

        Assert.Equal([new Mnemonic('E', 0), new Mnemonic('F', 1), new Mnemonic('N', 1)], mnemonics);
    }

    [Fact]
    public void ALabelWithNoFreeLetter_GetsNone()
    {
        var mnemonics = MnemonicAssigner.Assign(["Ab", "Ba", "…"]);

        Assert.Equal([new Mnemonic('A', 0), new Mnemonic('B', 0), null], mnemonics);
        // Three labels share two letters: AB takes A, Ba its first letter B, and ab is left with
        // nothing.
        Assert.Null(MnemonicAssigner.Assign(["AB", "ab", "Ba"])[1]);
    }
}
