namespace Vorrant.Datastore;

/// <summary>
/// What a <see cref="StorePersister"/> needs of the datastore it keeps: its records and image, what tells stored
/// content from new, the checks a loaded image must pass, and its upgrade path.
/// </summary>
public interface IPersistedStore
{
    /// <summary>The datastore's records; its name names the stored image, and its image is what is stored.</summary>
    IRecordStore Records { get; }

    /// <summary>
    /// The document store underneath, which logs changes, reads its documents in the background and summarizes its
    /// image; null when the datastore is not one.
    /// </summary>
    DocumentStore? Document { get; }

    /// <summary>A fingerprint of the content last loaded or saved, equal for equal content; null when the datastore cannot tell.</summary>
    UInt128? ImageFingerprint { get; }

    /// <summary>What <see cref="ImageFingerprint"/> would be after saving the current content, or null when it cannot tell without saving.</summary>
    UInt128? CurrentFingerprint();

    /// <summary>Called before a change is stored, to drop what is no longer worth keeping; true when the datastore changed.</summary>
    bool BeforeStore();

    /// <summary>What a loaded store lacks of the records every stored image holds, in a few words, or null when nothing is missing.</summary>
    string? MissingRecords();

    /// <summary>The version the upgrade path brings the datastore to; a stored version above it is a newer app's.</summary>
    int TargetVersion { get; }

    /// <summary>Brings the loaded datastore to <see cref="TargetVersion"/>; true when it got there.</summary>
    bool StartUpgrade();
}
