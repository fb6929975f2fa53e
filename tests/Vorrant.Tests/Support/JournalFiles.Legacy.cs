using Vorrant.Data;
using Vorrant.Engine.Headless;
using Vorrant.Journals;
using Vorrant.Story;

namespace Vorrant.Tests.Support;

/// <summary>Journal files made the ways the app makes them: the ones only the app's own start makes.</summary>
public static partial class JournalFiles
{
    /// <summary>
    /// Runs the app's own datastore start on <paramref name="dataFolder"/> (registry, persister, upgrade) and adds the
    /// cards through it, as a player of an earlier version would have left Datastore_Default.save.
    /// </summary>
    public static string WriteLegacySave(string dataFolder, bool storyMode, params (BlockKind Type, string Text)[] cards)
    {
        using (var host = new HeadlessHost())
        {
            var scene = new StoreScene<DefaultDatastore>().Load(host);
            foreach (var (type, text) in cards)
            {
                scene.Store.Insert(new StoryBlock { Message = text, ParsedBlockType = type }, "");
            }

            var settings = UserSettings.GetLatest(scene.Store)!;
            settings.StoryMode = storyMode;
            scene.Store.UpdateRecord(settings, "");
            scene.Persister.Save();
            Directory.CreateDirectory(dataFolder);
            File.Copy(Path.Combine(host.Host.Paths.DataDirectory, JournalNames.FirstFileName), Path.Combine(dataFolder, JournalNames.FirstFileName));
        }

        return Path.Combine(dataFolder, JournalNames.FirstFileName);
    }
}
