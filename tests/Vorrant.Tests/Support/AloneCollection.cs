namespace Vorrant.Tests.Support;

/// <summary>
/// Tests that pace real processes against the wall clock (two Syncthing instances and two apps playing in turns):
/// they run after the rest of the project, alone, so a busy machine does not stretch their turns past their waits.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}
