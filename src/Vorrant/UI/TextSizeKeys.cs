using Vorrant.Engine;
using Vorrant.Engine.Backend;

namespace Vorrant.UI;

/// <summary>Ctrl+= (or Ctrl++) makes the text larger, Ctrl+- smaller and Ctrl+0 brings back the usual size, wherever the focus is.</summary>
public sealed class TextSizeKeys : Component
{
    /// <summary>Where the new size is applied and stored.</summary>
    public SettingsWindow Settings = null!;

    protected override void Update()
    {
        var input = Host.Ui.Input;
        if ((input.Modifiers & KeyModifiers.Control) == 0 || (input.Modifiers & KeyModifiers.Alt) != 0)
        {
            return;
        }

        if (input.WasPressed(Key.Equal))
        {
            Settings.StepTextScale(1);
        }
        else if (input.WasPressed(Key.Minus))
        {
            Settings.StepTextScale(-1);
        }
        else if (input.WasPressed(Key.Digit0))
        {
            Settings.SetTextScale(1);
        }
    }
}
