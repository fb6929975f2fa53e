using Raylib_cs;
using Vorrant.Engine;
using Color = Vorrant.Engine.Color;

namespace Quendle.Tests.Support;

/// <summary>The pixels of a saved screenshot, for asserting on what a window showed.</summary>
public sealed unsafe class ScreenImage
{
    private readonly byte[] _rgba;

    private ScreenImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Reads a PNG file; throws when it cannot.</summary>
    public static ScreenImage Load(string path)
    {
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
            throw new InvalidDataException($"{path} is not a readable image.");
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            return new ScreenImage(image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixel as 0-255 red, green, blue.</summary>
    public (int R, int G, int B) At(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>Whether the pixel is within <paramref name="tolerance"/> (0-255, per channel) of the colour.</summary>
    public bool IsNear(int x, int y, Color color, int tolerance = 8)
    {
        var (r, g, b) = At(x, y);
        return Math.Abs(r - (color.R * 255)) <= tolerance
            && Math.Abs(g - (color.G * 255)) <= tolerance
            && Math.Abs(b - (color.B * 255)) <= tolerance;
    }

    /// <summary>How many pixels of the region (clipped to the image) are near the colour.</summary>
    public int CountNear(Rect region, Color color, int tolerance = 8) => Count(region, (x, y) => IsNear(x, y, color, tolerance));

    /// <summary>How many pixels of the region differ from the background by more than the tolerance: ink.</summary>
    public int CountInk(Rect region, Color background, int tolerance = 40) => Count(region, (x, y) => !IsNear(x, y, background, tolerance));

    /// <summary>How many pixels of the region are strongly coloured (their channels spread by more than <paramref name="spread"/>), as no grey ink is.</summary>
    public int CountColourful(Rect region, int spread = 80) => Count(region, (x, y) =>
    {
        var (r, g, b) = At(x, y);
        return Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > spread;
    });

    /// <summary>The ink's bounding box inside the region, or null when the region is blank.</summary>
    public Rect? InkBounds(Rect region, Color background, int tolerance = 40)
    {
        int left = int.MaxValue, top = int.MaxValue, right = int.MinValue, bottom = int.MinValue;
        ForEach(region, (x, y) =>
        {
            if (IsNear(x, y, background, tolerance))
                return;
            left = Math.Min(left, x);
            top = Math.Min(top, y);
            right = Math.Max(right, x);
            bottom = Math.Max(bottom, y);
        });
        return left == int.MaxValue ? null : new Rect(left, top, right - left + 1, bottom - top + 1);
    }

    private int Count(Rect region, Func<int, int, bool> match)
    {
        var count = 0;
        ForEach(region, (x, y) =>
        {
            if (match(x, y))
                count++;
        });
        return count;
    }

    private void ForEach(Rect region, Action<int, int> visit)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(region.X));
        var y0 = Math.Max(0, (int)MathF.Floor(region.Y));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(region.Right));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(region.Bottom));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
                visit(x, y);
        }
    }
}
