using Vorrant.Common;
using Vorrant.Engine;
using Vorrant.Managers;

namespace Vorrant.UI;

/// <summary>Shows a few words on where to begin while the story chain is empty, and hides them once it is not.</summary>
public sealed class ChainHint : Component
{
    /// <summary>The object shown over an empty chain.</summary>
    public GameObject Hint = null!;

    private MainController? _main;

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var empty = _main is not null && _main.StoryController.IsEmpty;
        if (Hint.ActiveSelf != empty)
        {
            Hint.SetActive(empty);
        }
    }
}
