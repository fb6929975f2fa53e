using Vorrant.Datastore;

namespace Vorrant.Data;

/// <summary>The app's one datastore, "Default": the metadata, story block and settings tables, upgraded by <see cref="Version1"/>.</summary>
public class DefaultDatastore : DocumentDatastore
{
    /// <summary>Always "Default".</summary>
    public override string DatastoreName => "Default";

    /// <summary>Registers <see cref="Version1"/> as the step to version 1.</summary>
    public override void DefineUpgradePath() => Upgraders.Add(1, new Version1());

    /// <summary>Every image this app stores went through the upgrade to version 1, which writes the version and the settings.</summary>
    public override string? MissingRecords()
    {
        var version = Metadata.GetLatest(this);
        if (version.Id == 0)
        {
            return "it holds no version record";
        }

        return version.VersionNumber >= 1 && GetAll<UserSettings>("").Count == 0 ? "it holds no settings record" : null;
    }

    /// <summary>Declares each record table, keyed on Id, with a unique index on StringId; the names come from the record types.</summary>
    protected override void EnsureTableStructure()
    {
        DeclareTable<Metadata>(typeof(Metadata).Name, "Id");
        DeclareUniqueIndex<Metadata>(typeof(Metadata).Name, "StringId");
        DeclareTable<StoryBlock>(typeof(StoryBlock).Name, "Id");
        DeclareUniqueIndex<StoryBlock>(typeof(StoryBlock).Name, "StringId");
        DeclareTable<UserSettings>(typeof(UserSettings).Name, "Id");
        DeclareUniqueIndex<UserSettings>(typeof(UserSettings).Name, "StringId");
    }
}
