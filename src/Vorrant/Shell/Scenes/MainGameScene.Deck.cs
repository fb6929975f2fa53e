/*
 * Creates the deck controller on its own child of the main object and hands it to the main
 * controller.
 */
using Vorrant.Rollers;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    static partial void BuildDeck(MainGameContext context)
    {
        var deckObject = context.MainObject.CreateChild("DeckController");
        context.Main.DeckController = deckObject.AddComponent<DeckController>();
    }
}
