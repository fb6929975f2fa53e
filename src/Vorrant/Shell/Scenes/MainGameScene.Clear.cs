/*
 * Asks for confirmation before the whole story chain is deleted. The panel's Clear… command only
 * opens the window, and the chain is cleared from its confirm button.
 */
namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    // the question before the whole chain is cleared; the notice's Undo and Ctrl+Z bring it back
    private static SceneWindow ClearWindowPart() => new(static c =>
        {
            var main = c.Main;
            // The lambda reads StoryController at the click, not while the window is built; Keep
            // It passes null, as it has nothing to run.
            main.PopupController.ClearConfirmation = BuildChoiceWindow(c, c.PopupLayer, "ClearConfirmation", "Clear the Story?",
                "Every block of the story chain will be deleted. Ctrl+Z or the Undo on the notice brings them back.",
            [
                ("ClearConfirmButton", "Clear the Story", () => main.StoryController.ClearStoryChain()),
                ("ClearCancelButton", "Keep It", null),
            ]);
        },
        [new() { Group = "Chain", Name = "ClearButton", Text = "Clear…", Run = static m => m.PopupController.ShowClearConfirmation() }])
    {
        Step = WindowStep.Chain,
    };
}
