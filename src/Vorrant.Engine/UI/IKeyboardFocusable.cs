using Vorrant.Engine.Backend;

namespace Vorrant.Engine.UI;

/// <summary>A widget that can hold the keyboard focus and receives the frame's keys while it does.</summary>
public interface IKeyboardFocusable
{
    void OnFocusChanged(bool focused);

    void OnKeyboard(InputSnapshot input);
}
