using Vorrant.Datastore;

namespace Vorrant.Tests.Support;

/// <summary>An upgrade step that records its calls and, unless told otherwise, writes the metadata of its version.</summary>
public sealed class RecordingStep(int version, List<string>? calls = null) : IVersionUpgrade
{
    private IDatastore? _datastore;

    /// <summary>What <see cref="DoUpgrade"/> answers.</summary>
    public bool Succeeds { get; init; } = true;

    /// <summary>When false, the step answers without writing any metadata.</summary>
    public bool WritesMetadata { get; init; } = true;

    public int Runs { get; private set; }

    public void Initialize(IDatastore datastore)
    {
        _datastore = datastore;
        calls?.Add($"initialize {version}");
    }

    public bool DoUpgrade()
    {
        Runs++;
        calls?.Add($"upgrade {version}");
        if (Succeeds && WritesMetadata)
        {
            _datastore!.Insert(new Metadata { DatastoreName = _datastore.DatastoreName, VersionNumber = version, VersionDescription = $"Version {version}." }, "");
        }

        return Succeeds;
    }
}
