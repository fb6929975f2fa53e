using System.Globalization;
using Vorrant.Engine;

namespace Vorrant.Datastore;

/// <summary>
/// Brings its datastore from the stored schema version to <see cref="TargetVersion"/>, one registered step per
/// version, and logs its progress. Lives on the datastore's own object.
/// </summary>
public class UpgradePath : Component
{
    /// <summary>The version the datastore must reach.</summary>
    public int TargetVersion;

    /// <summary>When true, the out-of-date and upgraded messages are logged as well.</summary>
    public bool LogUpgradeSteps;

    private IDatastore _datastore = null!;

    /// <summary>The metadata as last fetched; null before the first upgrade.</summary>
#pragma warning disable IDE1006 // the field's name is part of the component's published shape
    public Metadata? currentMetadata { get; private set; }
#pragma warning restore IDE1006

    /// <summary>Finds the datastore on the same object.</summary>
    /// <exception cref="InvalidOperationException">The object carries no datastore.</exception>
    public void Initialize()
    {
        _datastore = GetComponent<IDatastore>()
            ?? throw new InvalidOperationException($"The upgrade path on '{GameObject.Name}' has no datastore beside it.");
    }

    /// <summary>
    /// Runs the steps from the stored version up to the target, then logs the connection message; true when the
    /// target was reached. Errors of a step are not caught and end the upgrade without the connection message.
    /// </summary>
    public bool StartUpgrade()
    {
        currentMetadata = Metadata.GetLatest(_datastore);
        var result = ProcessUpgradePath();
        Info($"{currentMetadata.DatastoreName} Datastore Connected - Version {currentMetadata.VersionNumber}: {currentMetadata.VersionDescription}");
        return result;
    }

    // each successful pass raises the version by exactly one, so the loop ends at the target or at the first failure
    private bool ProcessUpgradePath()
    {
        while (Current.VersionNumber != TargetVersion)
        {
            if (!RunUpgrade())
            {
                return false;
            }
        }

        return true;
    }

    private bool RunUpgrade()
    {
        var v = Current.VersionNumber;
        var n = v + 1;
        if (LogUpgradeSteps)
        {
            Info($"{Current.DatastoreName} version {v} is out of date.");
        }

        if (!_datastore.Upgraders.TryGetValue(n, out var step))
        {
            Info($"{Current.DatastoreName} has no upgrader to version {n}.");
            return false;
        }

        step.Initialize(_datastore);
        if (!step.DoUpgrade())
        {
            Info($"Error while upgrading {Current.DatastoreName} to version {n}.");
            return false;
        }

        currentMetadata = Metadata.GetLatest(_datastore);
        if (Current.VersionNumber == n)
        {
            if (LogUpgradeSteps)
            {
                Info($"{Current.DatastoreName} upgraded to version {n}.");
            }

            return true;
        }

        Info($"{Current.DatastoreName} upgrade to version {n} failed.");
        return false;
    }

    private Metadata Current => currentMetadata!;

    private static void Info(FormattableString message) => Platform.Log.Info(message.ToString(CultureInfo.InvariantCulture));
}
