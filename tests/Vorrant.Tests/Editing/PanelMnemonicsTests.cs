using Vorrant.Editing;
using Vorrant.Scenes;

namespace Vorrant.Tests.Journal;

/// <summary>The letters the app's own command panel gets.</summary>
public sealed class PanelMnemonicsTests
{
    private static readonly string[] PanelLabels = [.. MainGameScene.Commands.Select(static c => c.Text)];

    [Fact]
    public void TheRealCommandPanel_GetsOneDistinctLetterPerButton_FromItsLabel()
    {
        var mnemonics = MnemonicAssigner.Assign(PanelLabels);

        Assert.All(mnemonics, static m => Assert.NotNull(m));
        Assert.Equal(PanelLabels.Length, mnemonics.Select(static m => m!.Value.Letter).Distinct().Count());
        for (var i = 0; i < PanelLabels.Length; i++)
        {
            var (letter, index) = mnemonics[i]!.Value;
            Assert.Equal(letter, MnemonicAssigner.KeyOf(PanelLabels[i][index]));
        }
    }

    [Fact]
    public void TheRealCommandPanel_Letters()
    {
        var letters = string.Concat(MnemonicAssigner.Assign(PanelLabels).Select(static m => m!.Value.Letter));

        // first letters where free (Export and Clear too, before any fallback); Plot Hook's H is taken, so L at
        // first; Hex falls past Export's E to X, Player Action to I, Restore to O; Tutorial finds every letter
        // taken, so Plot Hook moves on to K and gives it L, rather than anyone losing a first letter; Roll dice
        // finds its letters taken too and gets L by the chain Tutorial to R, Random Event to M; Tables… gets B
        Assert.Equal("YHADTSPFMGNKUXILBECOR", letters);
    }
}
