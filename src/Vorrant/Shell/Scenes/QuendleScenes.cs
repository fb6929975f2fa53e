using Vorrant.Engine;

namespace Vorrant.Scenes;

/// <summary>The app's scenes, built in code, and the name of the first one.</summary>
public static class QuendleScenes
{
    public const string Splash = "Splash";

    public const string MainGame = Vorrant.Common.LoadGame.MainSceneName;

    /// <summary>Registers every scene of the app with the host and puts the player's stored settings and window place in force.</summary>
    public static void Register(GameHost host) => Register(host, null);

    /// <summary>Registers every scene of the app with the host, the journals given the desktop's services, and puts the player's stored settings and window place in force.</summary>
    public static void Register(GameHost host, Vorrant.Journals.JournalServices? journals)
    {
        host.Scenes.Register(Splash, SplashScene.Build);
        host.Scenes.Register(MainGame, scene => MainGameScene.Build(scene, journals));
        Settings.AppSettings.Of(host).Apply();
        Settings.WindowMemory.Restore(host);
        host.ClearColor = Theme.Background;
    }
}
