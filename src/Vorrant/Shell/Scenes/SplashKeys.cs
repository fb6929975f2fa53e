using Vorrant.Common;
using Vorrant.Engine;
using Vorrant.Engine.Backend;

namespace Vorrant.Scenes;

/// <summary>Lets Enter or Space begin from the splash, once, as the Begin button does.</summary>
public sealed class SplashKeys : Component
{
    private bool _begun;

    public LoadGame LoadGame { get; set; } = null!;

    protected override void Update()
    {
        var input = Platform.Host.Ui.Input;
        if (!_begun && (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space)))
        {
            _begun = true;
            LoadGame.LoadMainGame();
        }
    }
}
