using System.Globalization;
using Vorrant.Services;

namespace Vorrant.Datastore;

/// <summary>
/// Brings a store from its stored schema version to <see cref="TargetVersion"/>, one step per version, and logs its
/// progress. A plain object: the store, the steps and the log are handed to it.
/// </summary>
public sealed class StoreUpgradePath
{
    private readonly IRecordStore _store;
    private readonly Func<int, Func<bool>?> _stepTo;
    private readonly Func<Log> _log;

    /// <summary>
    /// An upgrade path for <paramref name="store"/>; <paramref name="stepTo"/> answers the step that leads to a
    /// version (it runs the step and answers whether it succeeded), or null when there is none; the messages go to
    /// the log <paramref name="log"/> answers at the time.
    /// </summary>
    public StoreUpgradePath(IRecordStore store, Func<int, Func<bool>?> stepTo, Func<Log> log)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(stepTo);
        ArgumentNullException.ThrowIfNull(log);
        _store = store;
        _stepTo = stepTo;
        _log = log;
    }

    /// <summary>The version the store must reach.</summary>
    public int TargetVersion { get; set; }

    /// <summary>When true, the out-of-date and upgraded messages are logged as well.</summary>
    public bool LogUpgradeSteps { get; set; }

    /// <summary>The metadata as last fetched; null before the first upgrade.</summary>
    public Metadata? CurrentMetadata { get; private set; }

    /// <summary>
    /// Runs the steps from the stored version up to the target, then logs the connection message; true when the
    /// target was reached. Errors of a step are not caught and end the upgrade without the connection message.
    /// </summary>
    public bool StartUpgrade()
    {
        CurrentMetadata = Metadata.GetLatest(_store);
        var result = ProcessUpgradePath();
        Info($"{CurrentMetadata.DatastoreName} Datastore Connected - Version {CurrentMetadata.VersionNumber}: {CurrentMetadata.VersionDescription}");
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

        if (_stepTo(n) is not { } step)
        {
            Info($"{Current.DatastoreName} has no upgrader to version {n}.");
            return false;
        }

        if (!step())
        {
            Info($"Error while upgrading {Current.DatastoreName} to version {n}.");
            return false;
        }

        CurrentMetadata = Metadata.GetLatest(_store);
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

    private Metadata Current => CurrentMetadata!;

    private void Info(FormattableString message) => _log().Info(message.ToString(CultureInfo.InvariantCulture));
}
