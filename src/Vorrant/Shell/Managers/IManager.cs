namespace Vorrant.Managers;

/// <summary>A service that receives the lifecycle events of the scene's manager relay.</summary>
public interface IManager
{
    void Load(GlobalManagers mainManager);

    void SaveState();

    void Tick();

    void FixedTick();

    void LateTick();

    void Shutdown();
}
