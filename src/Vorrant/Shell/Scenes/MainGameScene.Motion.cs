using Vorrant.UI;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    /// <summary>Name of the object that carries the "Reduce motion" key.</summary>
    public const string MotionShortcutName = "MotionShortcut";

    // after the screen, so that the notice area it speaks through exists
    static partial void BuildMotion(MainGameContext context)
    {
        var shortcut = context.MainObject.CreateChild(MotionShortcutName).AddComponent<Settings.MotionShortcut>();
        shortcut.Notices = context.Main.ChainEditing.Notices;
    }
}
