using System.IO.Compression;
using Vorrant.Data;
using Vorrant.Datastore;

namespace Vorrant.Tests.Support;

/// <summary>Document stores with the app's tables plus <see cref="NoteRecord"/>, and the damaged images they are tested on.</summary>
public static class TestStore
{
    /// <summary>A store named "Test", opened empty; what it warns of goes to <paramref name="warnings"/> when given.</summary>
    public static DocumentStore Open(List<string>? warnings = null)
    {
        DocumentStore store = null!;
        store = new DocumentStore(static () => "Test", () => DeclareTables(store)) { Warn = warnings is null ? null : warnings.Add };
        store.Open("");
        return store;
    }

    /// <summary>Declares the app's tables plus <see cref="NoteRecord"/> on <paramref name="store"/>, each keyed on Id with a unique StringId.</summary>
    public static void DeclareTables(DocumentStore store)
    {
        store.DeclareTable<Metadata>(nameof(Metadata), "Id");
        store.DeclareUniqueIndex<Metadata>(nameof(Metadata), "StringId");
        store.DeclareTable<UserSettings>(nameof(UserSettings), "Id");
        store.DeclareUniqueIndex<UserSettings>(nameof(UserSettings), "StringId");
        store.DeclareTable<StoryBlock>(nameof(StoryBlock), "Id");
        store.DeclareUniqueIndex<StoryBlock>(nameof(StoryBlock), "StringId");
        store.DeclareTable<NoteRecord>(nameof(NoteRecord), "Id");
        store.DeclareUniqueIndex<NoteRecord>(nameof(NoteRecord), "StringId");
    }

    /// <summary>A zip archive holding the entries in order.</summary>
    public static byte[] ZipBytes(params (string Name, byte[] Content)[] entries)
    {
        using var buffer = new MemoryStream();
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, content) in entries)
            {
                using var stream = archive.CreateEntry(name).Open();
                stream.Write(content);
            }
        }

        return buffer.ToArray();
    }

    /// <summary>The same noise every time.</summary>
    public static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        new Random(7).NextBytes(bytes);
        return bytes;
    }
}
