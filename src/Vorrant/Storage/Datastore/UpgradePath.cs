using Vorrant.Engine;

namespace Vorrant.Datastore;

/// <summary>
/// Brings its datastore from the stored schema version to <see cref="TargetVersion"/>, one registered step per
/// version, and logs its progress. Lives on the datastore's own object; the loop is a <see cref="StoreUpgradePath"/>.
/// </summary>
public class UpgradePath : Component
{
    /// <summary>The version the datastore must reach.</summary>
    public int TargetVersion;

    /// <summary>When true, the out-of-date and upgraded messages are logged as well.</summary>
    public bool LogUpgradeSteps;

    private IDatastore _datastore = null!;
    private StoreUpgradePath? _path;

    /// <summary>The metadata as last fetched; null before the first upgrade.</summary>
#pragma warning disable IDE1006 // the field's name is part of the component's published shape
    public Metadata? currentMetadata => _path?.CurrentMetadata;
#pragma warning restore IDE1006

    /// <summary>Finds the datastore on the same object.</summary>
    /// <exception cref="InvalidOperationException">The object carries no datastore.</exception>
    public void Initialize()
    {
        _datastore = GetComponent<IDatastore>()
            ?? throw new InvalidOperationException($"The upgrade path on '{GameObject.Name}' has no datastore beside it.");
        _path = new StoreUpgradePath(_datastore, StepTo, static () => Platform.Log);
    }

    /// <summary>
    /// Runs the steps from the stored version up to the target, then logs the connection message; true when the
    /// target was reached. Errors of a step are not caught and end the upgrade without the connection message.
    /// </summary>
    public bool StartUpgrade()
    {
        var path = _path ?? throw new InvalidOperationException("The upgrade path has no datastore; call Initialize first.");
        path.TargetVersion = TargetVersion;
        path.LogUpgradeSteps = LogUpgradeSteps;
        return path.StartUpgrade();
    }

    // the step registered under the version, bound to the datastore when it runs
    private Func<bool>? StepTo(int version) =>
        _datastore.Upgraders.TryGetValue(version, out var step)
            ? () =>
            {
                step.Initialize(_datastore);
                return step.DoUpgrade();
            }
            : null;
}
