using Vorrant.Datastore;
using Vorrant.Engine;

namespace Vorrant.Tests.Support;

/// <summary>
/// From its Awake on, passes every save of the scene's persister through the custom mode: <see cref="Saved"/>
/// runs, then the save is made in the persister's own mode. Put it after the datastore in the hierarchy.
/// </summary>
public sealed class SaveCounter : Component
{
    public Action? Saved { get; set; }

    protected override void Awake()
    {
        var persister = GameObject.Scene!.FindComponent<Persister>()!;
        var mode = persister.Persistence;
        persister.Persistence = Persister.PersistenceType.Custom;
        persister.OnCustomSave += _ =>
        {
            Saved?.Invoke();
            persister.Persistence = mode;
            try
            {
                persister.Save();
            }
            finally
            {
                persister.Persistence = Persister.PersistenceType.Custom;
            }
        };
    }
}
