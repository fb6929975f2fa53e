using Vorrant.Data;
using Vorrant.Journals;

namespace Vorrant.Tests.Support;

/// <summary>Journal files made the ways the app makes them: the ones only the app's own start makes.</summary>
public static partial class JournalFiles
{
    /// <summary>
    /// Runs the store's own start on a data folder of its own (persister, upgrade to version 1) and adds the cards
    /// through it, then puts the save in <paramref name="dataFolder"/>, as a player of an earlier version would have
    /// left Datastore_Default.save.
    /// </summary>
    public static string WriteLegacySave(string dataFolder, bool storyMode, params (BlockKind Type, string Text)[] cards)
    {
        using (var rig = new PersisterRig().Start())
        {
            foreach (var (type, text) in cards)
            {
                rig.Store.Insert(new StoryBlock { Message = text, ParsedBlockType = type }, "");
            }

            var settings = UserSettings.GetLatest(rig.Store)!;
            settings.StoryMode = storyMode;
            rig.Store.UpdateRecord(settings, "");
            rig.Persister.Save();
            Directory.CreateDirectory(dataFolder);
            File.Copy(rig.SaveFile, Path.Combine(dataFolder, JournalNames.FirstFileName));
        }

        return Path.Combine(dataFolder, JournalNames.FirstFileName);
    }
}
