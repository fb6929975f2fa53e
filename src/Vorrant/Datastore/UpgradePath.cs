using Vorrant.Engine;

namespace Vorrant.Datastore;

/// <summary>Brings a datastore to its target version. (Placeholder until the datastore work lands.)</summary>
public class UpgradePath : Component
{
    public int TargetVersion;

    public bool LogUpgradeSteps;

    public void Initialize()
    {
    }

    public bool StartUpgrade() => true;
}
