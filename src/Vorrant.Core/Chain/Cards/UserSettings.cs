using Vorrant.Datastore;

namespace Vorrant.Data;

/// <summary>The player's one stored setting, the generators' story mode; the newest record is the one in force.</summary>
public class UserSettings : DataModel
{
    /// <summary>True for story mode, false for roll mode.</summary>
    public bool StoryMode { get; set; }

    /// <summary>When the mode was last switched, UTC in the stored form of card times; null when it never was since times were kept.</summary>
    public string? ChangedAt { get; set; }

    /// <summary>The datastore's record with the highest Id, or null when it holds none.</summary>
    public static UserSettings? GetLatest(IRecordStore datastore) => datastore.GetAll<UserSettings>("").MaxBy(settings => settings.Id);

    /// <summary>A heading line with the class name, the key lines, "StoryMode = True" or "False" and ten equals signs; every line ends in a line feed.</summary>
    public override string ToString() =>
        "== " + GetType().Name + " =====\n"
        + base.ToString()
        + "StoryMode = " + (StoryMode ? "True" : "False") + "\n"
        + "==========\n";
}
