using Vorrant.Datastore;

namespace Vorrant.Data;

/// <summary>
/// The app's one datastore, "Default": the metadata, story block and settings tables, upgraded by <see cref="Version1"/>
/// and <see cref="Version2"/>. Every story block stored gets what it lacks of an identity, times and machine.
/// The component owns a <see cref="DefaultStore"/>, which does the work.
/// </summary>
public class DefaultDatastore : DocumentDatastore, IStampedStore
{
    /// <summary>The version the app's stores are brought to.</summary>
    public const int CurrentVersion = DefaultStore.CurrentVersion;

    /// <summary>A datastore over a new, closed <see cref="DefaultStore"/>.</summary>
    public DefaultDatastore()
        : this(new DefaultStore())
    {
    }

    private DefaultDatastore(DefaultStore store)
        : base(store) => Default = store;

    /// <summary>The store that holds the records and makes the images.</summary>
    public DefaultStore Default { get; }

    /// <inheritdoc cref="DefaultStore.Stamps"/>
    public CardStamps Stamps
    {
        get => Default.Stamps;
        set => Default.Stamps = value;
    }

    /// <summary>Always "Default".</summary>
    public override string DatastoreName => "Default";

    /// <summary>Registers <see cref="Version1"/> as the step to version 1 and <see cref="Version2"/> as the step to version 2.</summary>
    public override void DefineUpgradePath()
    {
        Upgraders.Add(1, new Version1());
        Upgraders.Add(2, new Version2());
    }

    /// <inheritdoc cref="DefaultStore.MissingRecords"/>
    public override string? MissingRecords() => Default.MissingRecords();

    /// <inheritdoc cref="DefaultStore.BeforeStore"/>
    public override bool BeforeStore() => Default.BeforeStore();
}
