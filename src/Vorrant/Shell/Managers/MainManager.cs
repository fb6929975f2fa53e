namespace Vorrant.Managers;

/// <summary>The main scene's lifecycle relay.</summary>
public sealed class MainManager : GlobalManagers
{
    protected override void Awake() => LoadManagers();
}
