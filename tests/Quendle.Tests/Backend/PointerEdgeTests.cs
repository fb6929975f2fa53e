/*
 * Checks as a truth table how RaylibInput.PointerEdges turns device flags into one frame's press
 * and release: a tap that comes without an edge counts as both, while a tap beside a press adds no
 * release.
 */
using Quendle.Backend;

namespace Quendle.Tests.Backend;

public sealed class PointerEdgeTests
{
    [Theory]
    // pressed, released, down, tapped -> pressed, released
    [InlineData(false, false, false, true, true, true)]
    [InlineData(true, false, true, true, true, false)]
    [InlineData(false, true, false, false, false, true)]
    [InlineData(false, false, true, false, false, false)]
    [InlineData(false, false, false, false, false, false)]
    public void PointerEdges_ATapWithNoEdgeLeft_IsAPressAndARelease(bool pressed, bool released, bool down, bool tapped, bool expectPressed, bool expectReleased)
    {
        Assert.Equal((expectPressed, expectReleased), RaylibInput.PointerEdges(pressed, released, down, tapped));
    }
}
