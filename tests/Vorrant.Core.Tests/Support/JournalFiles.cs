using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Journals;

namespace Vorrant.Tests.Support;

/// <summary>Journal files made the ways the app makes them, for the journal tests.</summary>
public static partial class JournalFiles
{
    /// <summary>Adds cards to a journal file that is not open, as a session in it would.</summary>
    public static void AddCards(string path, params (BlockKind Type, string Text)[] cards)
    {
        var store = JournalFile.Open(path, out _);
        try
        {
            foreach (var (type, text) in cards)
            {
                store.Insert(new StoryBlock { Message = text, ParsedBlockType = type }, "");
            }

            JournalFile.Write(path, store, replace: true);
        }
        finally
        {
            store.Close();
        }
    }

    /// <summary>
    /// What a sync tool does when another machine saved the journal at <paramref name="path"/>: the file is replaced
    /// whole by one that <paramref name="change"/> made, and looks newer.
    /// </summary>
    public static void ReplaceElsewhere(string path, Action<IRecordStore> change)
    {
        var store = JournalFile.Open(path, out _);
        try
        {
            change(store);
            var bytes = System.Text.Encoding.ASCII.GetBytes(Convert.ToBase64String(store.SaveBytes()));
            var temporary = path + ".sync-tmp";
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));
        }
        finally
        {
            store.Close();
        }
    }

    /// <summary>Changes the text of the card at <paramref name="position"/> (from 0) of a journal file that is not open.</summary>
    public static void EditCard(string path, int position, string text)
    {
        var store = JournalFile.Open(path, out _);
        try
        {
            var block = store.GetAll<StoryBlock>("").OrderBy(static b => b.Id).ElementAt(position);
            block.Message = text;
            store.UpdateRecord(block, "");
            JournalFile.Write(path, store, replace: true);
        }
        finally
        {
            store.Close();
        }
    }

    /// <summary>The cards of a journal file in chain order: their types and texts, without the data each card also carries.</summary>
    public static List<JournalBlock> Cards(string path)
    {
        var store = JournalFile.Open(path, out _);
        try
        {
            return [.. JournalFile.Extract(store, "").Blocks.Select(static b => b with { Card = null })];
        }
        finally
        {
            store.Close();
        }
    }

    /// <summary>Every file below the folder with its bytes, for checking that nothing changed.</summary>
    public static SortedDictionary<string, string> Snapshot(string folder) =>
        new(Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(p => Path.GetRelativePath(folder, p), p => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(p)))), StringComparer.Ordinal);
}
