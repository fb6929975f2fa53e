using Vorrant.Common;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Managers;

namespace Vorrant.Generators;

/// <summary>
/// The command surface of the generators: one command per generator, the player's own actions, and the
/// switch between story mode and roll mode, which is kept in the store across restarts.
/// </summary>
public sealed class GeneratorController : Component
{
    /// <summary>True in story mode (every generator asks a question and an interpretation), false in roll mode.</summary>
    public bool StoryMode;

    /// <summary>The label that shows the name of the current mode.</summary>
    public Label StoryModeText = null!;

    private MainController _main = null!;

    protected override void Start()
    {
        _main = Helpers.FindMainController();
    }

    /// <summary>
    /// The controller's generator of type <typeparamref name="T"/>, for generators whose results include
    /// another generator's. Looked up on every call, so callers always use the controller's current instance.
    /// </summary>
    /// <exception cref="InvalidOperationException">The controller's object carries no such generator.</exception>
    public T GetGenerator<T>()
        where T : BaseGenerator =>
        GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} generator beside the generator controller.");
}
