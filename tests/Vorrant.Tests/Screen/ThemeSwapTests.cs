/*
 * Checks that changing Theme.Current recolours a main screen that is already built. The test shows
 * a card, swaps in a palette from Marked whose colours are all distinct, runs one frame, and then
 * compares the colours found in the scene with that palette. Rgb reduces both sides to comparable
 * keys without alpha.
 */
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Screen;

public sealed class ThemeSwapTests
{
    [Fact]
    public void SwappedPalette_ReachesEveryShownColourOfTheMainScreen()
    {
        using var game = new MainGameRunner();
        // The card has to exist before the swap; one created afterwards would simply be built in
        // the new colours and prove nothing about recolouring.
        game.Story.AddStoryBlock("A card to tint", StoryController.BlockType.Oracle);
        game.Host.RunUntilIdle();
        var marked = Marked(Palette.Dark);
        // Read-only colour properties are included here although Marked cannot set them, so a
        // colour the palette computes is accepted as well.
        var allowed = typeof(Palette).GetProperties().Where(static p => p.PropertyType == typeof(Color))
            .Select(p => Rgb((Color)p.GetValue(marked)!)).ToHashSet();

        Theme.Current = marked;
        game.Host.Frame();

        var shown = new List<(string Where, Color Color)>();
        foreach (var root in game.Host.Scene!.Roots)
        {
            shown.AddRange(root.GetComponentsInChildren<Graphic>().Select(static g => (g.GameObject.Name, g.Color)));
            shown.AddRange(root.GetComponentsInChildren<Label>().Select(static l => (l.GameObject.Name + " text", l.Color)));
        }

        Assert.All(shown, s => Assert.True(allowed.Contains(Rgb(s.Color)), $"{s.Where} still has {s.Color}"));
        // The clear colour belongs to the host and not to a component in the scene, so the loop
        // above does not collect it.
        Assert.Equal(Rgb(marked.Background), Rgb(game.Host.Host.ClearColor));
        // The set accepts any palette colour anywhere. This pins the card to its own colour, alpha
        // included.
        Assert.Equal(marked.OracleCard, game.Story.StoryChain[0].GetComponent<Image>()!.Color);
    }

    // every colour of the palette replaced by one no other shares, so a colour left over from the old one shows
    private static Palette Marked(Palette source)
    {
        // The record is copied first so that the writes below do not alter the shared source
        // palette.
        var marked = source with { };
        var i = 1;
        foreach (var property in typeof(Palette).GetProperties().Where(static p => p.PropertyType == typeof(Color) && p.CanWrite))
        {
            var old = (Color)property.GetValue(source)!;
            // Red alone tells the colours apart: steps of 1/64, about 0.016, survive the rounding
            // to three decimals in Rgb, and red stays within 1 for up to 64 properties. The old
            // alpha is kept so that translucent colours remain translucent.
            property.SetValue(marked, new Color(i / 64f, 0.5f, 0.25f, old.A));
            i++;
        }

        return marked;
    }

    private static (float, float, float) Rgb(Color c) => (MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3));
}
