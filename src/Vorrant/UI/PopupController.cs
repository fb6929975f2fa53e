using Vorrant.Engine;

namespace Vorrant.UI;

/// <summary>Placeholder for the owner of the popup windows.</summary>
public sealed class PopupController : Component
{
    /// <summary>Opens the tutorial window.</summary>
    public void ShowTutorial()
    {
    }
}
