using Vorrant.Engine.Backend;
using Vorrant.Services;
using Vorrant.Engine.Tweening;

namespace Vorrant.Engine;

/// <summary>
/// The platform services of the host live in the calling flow, for app code that has no host at hand.
/// The engine itself never reads it: its objects reach their host through their scene.
/// </summary>
public static class Platform
{
    public static GameHost Host => GameHost.Live ?? throw new InvalidOperationException("No game host is running.");

    public static IRandomSource Random => Host.Random;

    public static Log Log => Host.Log;

    public static Preferences Preferences => Host.Preferences;

    public static AppPaths Paths => Host.Paths;

    public static TweenService Tweens => Host.Tweens;

    public static SceneManager Scenes => Host.Scenes;

    public static IClipboard Clipboard => Host.Backend.Clipboard;

    public static IShareTarget Share => Host.Backend.Share;

    /// <summary>The scene that is loaded now, or null.</summary>
    public static Scene? ActiveScene => GameHost.Live?.Scenes.ActiveScene;
}
