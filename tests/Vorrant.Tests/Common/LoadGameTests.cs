/*
 * Checks the delayed switch from the splash scene to the main scene. The constructor registers
 * both scenes and loads the splash; the main scene's builder only counts its loads, so a test
 * advances the host's time and reads the counter.
 */
using Vorrant.Common;
using Vorrant.Engine.Headless;

namespace Vorrant.Tests.Common;

public sealed class LoadGameTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private int _mainLoads;

    public LoadGameTests()
    {
        _host.Host.Scenes.Register("Splash", scene => scene.CreateObject("splash").AddComponent<LoadGame>());
        _host.Host.Scenes.Register(LoadGame.MainSceneName, _ => _mainLoads++);
        _host.Host.Scenes.LoadScene("Splash");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void LoadMainGame_LoadsTheMainSceneAfterThreeTenthsOfASecond()
    {
        _host.Scene!.FindComponent<LoadGame>()!.LoadMainGame();

        // Stops at 0.25 s and then at 0.45 s, either side of the 0.3 s delay, so rounding at the
        // limit cannot matter.
        _host.Run(0.25, 0.05);
        Assert.Equal(0, _mainLoads);
        _host.Run(0.2, 0.05);
        Assert.Equal(1, _mainLoads);
        Assert.Equal(LoadGame.MainSceneName, _host.Scene!.Name);
    }

    [Fact]
    public void TwoInvocations_LoadOnce_TheSecondDiesWithTheSplash()
    {
        var loadGame = _host.Scene!.FindComponent<LoadGame>()!;

        loadGame.LoadMainGame();
        _host.Frame(0.1);
        loadGame.LoadMainGame();
        // The calls fall due at 0.3 s and 0.4 s, and this runs well past both.
        _host.Run(1, 0.05);

        // the second timer belonged to the splash scene, which the first load unloaded
        Assert.Equal(1, _mainLoads);
    }
}
