using Vorrant.Engine;
using Vorrant.Engine.Backend;
using Vorrant.Scenes;

namespace Vorrant.Settings;

/// <summary>Ctrl+= (or Ctrl++) makes the text larger, Ctrl+- smaller and Ctrl+0 brings back the usual size, wherever the focus is.</summary>
public sealed class TextSizeKeys : Component
{
    protected override void Update()
    {
        var input = Host.Ui.Input;
        if ((input.Modifiers & KeyModifiers.Control) == 0 || (input.Modifiers & KeyModifiers.Alt) != 0)
        {
            return;
        }

        if (input.WasPressed(Key.Equal))
        {
            Set(Theme.StepTextScale(Theme.TextScale, 1));
        }
        else if (input.WasPressed(Key.Minus))
        {
            Set(Theme.StepTextScale(Theme.TextScale, -1));
        }
        else if (input.WasPressed(Key.Digit0))
        {
            Set(1);
        }
    }

    // the settings put it in force and store it; a Settings window open shows it, as it listens to them
    private void Set(float scale) => AppSettings.Of(Host).TextScale = scale;
}
