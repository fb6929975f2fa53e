/*
 * Builds a small scene with a labelled box A and an image box B at given places, lays it out for
 * one frame and counts the problems that LayoutAudit reports for its root.
 */
using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.Headless;
using Vorrant.Engine.UI;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Screen;

/// <summary>The layout audit the screen tests rely on finds what it is meant to find.</summary>
public sealed class LayoutAuditTests
{
    /// <summary>
    /// A covers 0 to 100 across. With B at 200 they are apart; with B at 50 they share 50 to 100,
    /// one problem. In the last row the boxes are apart but the text doesn't fit.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, 40, 200, 0, 100, 40, "One short line", 0)]
    [InlineData(0, 0, 100, 40, 50, 0, 100, 40, "One short line", 1)]
    [InlineData(0, 0, 100, 40, 200, 0, 100, 40, "A text far too long for a box of forty pixels", 1)]
    public void Problems_FindOverlapsAndCutText(float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh, string text, int expected)
    {
        using var host = new HeadlessHost();
        host.Host.Scenes.Register("Audit", scene =>
        {
            var root = scene.CreateObject("Root");
            root.Transform.Stretch();
            var a = root.CreateChild("A");
            // The last two vectors are opposite corners, hence position plus size.
            a.Transform.Set(Vector2.Zero, Vector2.Zero, new Vector2(ax, ay), new Vector2(ax + aw, ay + ah));
            var label = a.AddComponent<Label>();
            label.FontSize = 16;
            label.Text = text;
            var b = root.CreateChild("B");
            b.Transform.Set(Vector2.Zero, Vector2.Zero, new Vector2(bx, by), new Vector2(bx + bw, by + bh));
            b.AddComponent<Image>();
        });
        host.Host.Scenes.LoadScene("Audit");
        host.Frame();

        Assert.Equal(expected, LayoutAudit.Problems(host.Host.Ui, host.Scene!.Roots[0]).Count);
    }
}
