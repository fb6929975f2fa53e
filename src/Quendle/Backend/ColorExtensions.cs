/*
 * Converts each colour channel separately, alpha included, with no premultiplying.
 */
using RlColor = Raylib_cs.Color;

namespace Quendle.Backend;

/// <summary>Turns the engine's 0-1 colours into raylib's bytes.</summary>
internal static class ColorExtensions
{
    public static RlColor ToRaylib(this Vorrant.Engine.Color color) =>
        new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    /// <summary>
    /// Clamp passes NaN through, so it is caught first; 0.5 gives 127.5, which rounds to even, 128.
    /// </summary>
    private static byte ToByte(float component) =>
        float.IsNaN(component) ? (byte)0 : (byte)MathF.Round(Math.Clamp(component, 0f, 1f) * 255f);
}
