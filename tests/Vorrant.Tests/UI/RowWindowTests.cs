/*
 * Checks that a list window keeps its selection within the matches and moves its top row only as
 * far as needed to show it.
 */
using Vorrant.UI;

namespace Vorrant.Tests.UI;

public sealed class RowWindowTests
{
    // six rows over twenty matches: steps from a start, then where the selection and the top row end
    [Theory]
    [InlineData(0, new[] { 1, 1, 1 }, 3, 0)]
    [InlineData(0, new[] { 6 }, 6, 1)]
    [InlineData(0, new[] { 25 }, 19, 14)]
    [InlineData(19, new[] { -1, -1 }, 17, 14)]
    [InlineData(19, new[] { -19 }, 0, 0)]
    [InlineData(0, new[] { -1 }, 0, 0)]
    public void Select_KeepsTheSelectionWithinTheMatches_AndInView(int start, int[] steps, int selected, int first)
    {
        var rows = new RowWindow();
        rows.Select(start, 20, 6);
        foreach (var step in steps)
        {
            // With six rows, selecting 6 moves the top to 1, showing 1 to 6. A step of 25 stops at
            // 19 with the top at 14; going back to 17 stays within 14 to 19, so the top does not
            // move.
            rows.Select(rows.Selected + step, 20, 6);
        }

        Assert.Equal((selected, first), (rows.Selected, rows.First));
    }

    [Fact]
    public void Select_InNoMatches_IsTheTopOne()
    {
        var rows = new RowWindow();
        // With a count of zero there is no valid row, and the selection falls back to 0 instead of
        // going negative.
        rows.Select(4, 0, 6);

        Assert.Equal((0, 0), (rows.Selected, rows.First));
    }
}
