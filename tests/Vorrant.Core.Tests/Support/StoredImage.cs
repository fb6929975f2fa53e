using LiteDB;
using Vorrant.Datastore;

namespace Vorrant.Tests.Support;

/// <summary>
/// Reads and rewrites stored images with LiteDB itself, the way a stranger or an earlier run would: Base64, then
/// the zip's one entry, then the database.
/// </summary>
public static class StoredImage
{
    /// <summary>One stored story block as a raw document; a null type leaves the field out.</summary>
    public sealed record Block(long Id, string? Type, string Message);

    /// <summary>Replaces the story blocks of the save file by <paramref name="blocks"/>, inserted in the order given.</summary>
    public static void ReplaceStoryBlocks(string saveFile, params Block[] blocks)
    {
        var image = Read(saveFile);
        using var stream = new MemoryStream();
        stream.Write(image);
        stream.Position = 0;
        using (var database = new LiteDatabase(stream))
        {
            var table = database.GetCollection("StoryBlock");
            table.DeleteAll();
            foreach (var block in blocks)
            {
                var document = new BsonDocument
                {
                    ["_id"] = block.Id,
                    ["StringId"] = "Id_" + block.Id,
                    ["Message"] = block.Message,
                };
                if (block.Type is not null)
                {
                    document["BlockType"] = block.Type;
                }

                table.Insert(document);
            }

            database.Checkpoint();
        }

        var zipped = ZipHelper.Zip(stream.ToArray(), DocumentStore.ImageEntryName, DocumentStore.ImageCompression);
        File.WriteAllText(saveFile, Convert.ToBase64String(zipped));
    }

    /// <summary>The raw story block documents of the save file, in id order.</summary>
    public static List<BsonDocument> StoryBlocks(string saveFile) => Documents(File.ReadAllText(saveFile), "StoryBlock");

    /// <summary>The documents of one table of stored Base64 text, in key order.</summary>
    public static List<BsonDocument> Documents(string base64, string table)
    {
        var image = Unwrap(base64);
        using var stream = new MemoryStream();
        stream.Write(image);
        stream.Position = 0;
        using var database = new LiteDatabase(stream);
        return database.GetCollection(table).FindAll().OrderBy(static d => d["_id"].AsInt64).ToList();
    }

    /// <summary>The (Id, field as text) pairs of one table of stored Base64 text, in key order.</summary>
    public static List<(long Id, string Value)> Pairs(string base64, string table, string field) =>
        Documents(base64, table).Select(d => (d["_id"].AsInt64, d[field].IsNull ? "" : d[field].RawValue.ToString()!)).ToList();

    private static byte[] Read(string saveFile) => Unwrap(File.ReadAllText(saveFile));

    private static byte[] Unwrap(string base64) =>
        ZipHelper.UnzipByteArray(Convert.FromBase64String(base64))
        ?? throw new InvalidDataException("The stored image holds an empty archive.");
}
