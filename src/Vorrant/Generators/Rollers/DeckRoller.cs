using Vorrant.Common;
using Vorrant.Services;
using Vorrant.Managers;

namespace Vorrant.Rollers;

/// <summary>
/// A card table drawing from the app's shared deck, which the main controller's deck controller holds. Construct it
/// only once the scene's main controller exists.
/// </summary>
public class DeckRoller : CardTableRoller
{
    private readonly MainController _main;

    /// <summary>Finds the main controller, whose deck controller hands out the cards and whose host logs a rank beyond the table.</summary>
    /// <exception cref="InvalidOperationException">The scene has no main controller.</exception>
    public DeckRoller()
        : this(Helpers.FindMainController())
    {
    }

    private DeckRoller(MainController main)
        : base(new Log(new HostLogSink(main)))
    {
        _main = main;
    }

    protected override Deck.Card DrawCard() => _main.DeckController.DrawCard();
}
