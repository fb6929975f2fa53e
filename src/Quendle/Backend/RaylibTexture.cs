using Raylib_cs;
using Vorrant.Engine.Backend;

namespace Quendle.Backend;

/// <summary>An image uploaded to the GPU, drawn by <see cref="RaylibRenderer.DrawTexture"/>.</summary>
public sealed class RaylibTexture : ITexture, IDisposable
{
    private bool _disposed;

    private RaylibTexture(Texture2D texture)
    {
        Texture = texture;
    }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    internal Texture2D Texture { get; }

    /// <summary>Loads an image file (PNG and the other formats raylib reads); null when it cannot be read.</summary>
    public static RaylibTexture? Load(string path)
    {
        if (!File.Exists(path))
            return null;
        var texture = Raylib.LoadTexture(path);
        if (!Raylib.IsTextureValid(texture))
            return null;
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new RaylibTexture(texture);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(Texture);
    }
}
