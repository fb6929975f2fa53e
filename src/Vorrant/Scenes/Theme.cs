using Vorrant.Engine;

namespace Vorrant.Scenes;

/// <summary>The app's colours and sizes, in one place so every screen agrees.</summary>
public static class Theme
{
    public static readonly Color Background = Color.FromBytes(0x1E, 0x1B, 0x24);
    public static readonly Color Surface = Color.FromBytes(0x2A, 0x26, 0x33);
    public static readonly Color TitleBar = Color.FromBytes(0x35, 0x2F, 0x42);
    public static readonly Color Accent = Color.FromBytes(0xD9, 0xA4, 0x41);
    public static readonly Color AccentText = Color.FromBytes(0x1E, 0x1B, 0x24);
    public static readonly Color Text = Color.FromBytes(0xF2, 0xEE, 0xE6);
    public static readonly Color MutedText = Color.FromBytes(0xB8, 0xB0, 0xC4);

    public const float TitleBarHeight = 56;
    public const float CornerRadius = 10;
}
