/*
 * Checks that ToRaylib scales each float component to a byte, rounding and clamping: 0.5 is 127.5
 * and gives 128, 1.5 gives 255 and NaN gives 0.
 */
using Quendle.Backend;
using Color = Vorrant.Engine.Color;

namespace Quendle.Tests.Backend;

public sealed class ColorExtensionsTests
{
    [Theory]
    [InlineData(0f, 0.5f, 1f, 0.2f, 0, 128, 255, 51)]
    [InlineData(-0.5f, 1.5f, 0.999f, 0.001f, 0, 255, 255, 0)]
    [InlineData(float.NaN, 0.1f, 0.85f, 1f, 0, 26, 217, 255)]
    public void ToRaylib_ScalesRoundsAndClampsEachComponent(float r, float g, float b, float a, int er, int eg, int eb, int ea)
    {
        var color = new Color(r, g, b, a).ToRaylib();

        Assert.Equal((er, eg, eb, ea), (color.R, color.G, color.B, color.A));
    }
}
