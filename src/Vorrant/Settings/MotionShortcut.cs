using Vorrant.Engine;
using Vorrant.Engine.Backend;

namespace Vorrant.Settings;

/// <summary>
/// Turns "Reduce motion" on and off with <see cref="Key"/> (F8, a function key, so typing never does it), and
/// says what it did in a passing notice.
/// </summary>
public sealed class MotionShortcut : Component
{
    /// <summary>The key that turns the choice over.</summary>
    public const Key Key = Vorrant.Engine.Backend.Key.F8;

    /// <summary>The notice after motion was reduced.</summary>
    public const string ReducedNotice = "Reduce motion: on. The gear rests; buttons and new cards keep still.";

    /// <summary>The notice after motion was allowed again.</summary>
    public const string AllowedNotice = "Reduce motion: off.";

    /// <summary>Where the notice goes.</summary>
    public UI.NoticeArea? Notices;

    protected override void Update()
    {
        if (!Host.Ui.Input.WasPressed(Key))
        {
            return;
        }

        var reduced = AppSettings.Of(Host).ToggleReduceMotion();
        Notices?.Show(reduced ? ReducedNotice : AllowedNotice);
    }
}
