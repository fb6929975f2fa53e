using Vorrant.Data;

namespace Vorrant.Tests.Support;

/// <summary>The main scene started on a store that already holds a chain, as a long game leaves it.</summary>
internal static class StoredStory
{
    /// <summary>A store of <paramref name="count"/> records made by <paramref name="record"/> (from 1), saved, and the app started again on it.</summary>
    public static MainGameRunner Start(int count, Func<int, StoryBlock> record)
    {
        var scene = new MainGameRunner();
        for (var i = 1; i <= count; i++)
        {
            scene.Datastore.Insert(record(i), "");
        }

        scene.Datastore.Persister.Save();
        scene.Restart();
        return scene;
    }
}
