using Vorrant.Engine;
using Vorrant.Managers;

namespace Vorrant.Common;

/// <summary>Lookups every component needs.</summary>
public static class Helpers
{
    /// <summary>Returns the scene's main controller; each call searches the scene afresh, so callers keep the result.</summary>
    /// <exception cref="InvalidOperationException">No object carries the tag, or the tagged object has no main controller.</exception>
    public static MainController FindMainController()
    {
        var tagged = Platform.ActiveScene?.FindWithTag(MainController.TagName)
            ?? throw new InvalidOperationException("MainController object not found in scene.");
        return tagged.GetComponent<MainController>()
            ?? throw new InvalidOperationException("MainController object has no MainController script.");
    }
}
