using Vorrant.Engine;

namespace Vorrant.Common;

/// <summary>The splash scene's step into the main scene.</summary>
public sealed class LoadGame : Component
{
    /// <summary>The scene the splash leads to.</summary>
    public const string MainSceneName = "MainGame";

    /// <summary>Loads "MainGame" 0.3 seconds from now; every call schedules its own load.</summary>
    public void LoadMainGame() => Timer.RunLater(0.3f, () => Platform.Scenes.LoadScene(MainSceneName));
}
