using System.Globalization;

namespace Vorrant.Datastore;

/// <summary>The schema version a datastore has reached; one record per version reached, the highest Id being the current one.</summary>
public class Metadata : DataModel
{
    /// <summary>The name of the datastore the record describes.</summary>
    public string? DatastoreName { get; set; }

    /// <summary>The schema version the database has reached; 0 is an uninitialised database.</summary>
    public int VersionNumber { get; set; }

    /// <summary>A human-readable description of that version.</summary>
    public string? VersionDescription { get; set; }

    /// <summary>The datastore's record with the highest Id, or a new, unstored default metadata (Id 0, version 0) when it holds none.</summary>
    public static Metadata GetLatest(IRecordStore datastore) =>
        datastore.GetAll<Metadata>("").MaxBy(metadata => metadata.Id)
            ?? new Metadata
            {
                Id = 0,
                StringId = null,
                DatastoreName = "Anonymous Datastore",
                VersionNumber = 0,
                VersionDescription = "Uninitialized database",
            };

    /// <summary>A heading line with the class name, the key lines, one line per field and ten equals signs; every line ends in a line feed.</summary>
    public override string ToString() =>
        "== " + GetType().Name + " =====\n"
        + base.ToString()
        + "DatastoreName = " + DatastoreName + "\n"
        + string.Create(CultureInfo.InvariantCulture, $"VersionNumber = {VersionNumber}\n")
        + "VersionDescription = " + VersionDescription + "\n"
        + "==========\n";
}
