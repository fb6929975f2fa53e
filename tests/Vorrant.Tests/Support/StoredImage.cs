using LiteDB;
using Vorrant.Datastore;

namespace Vorrant.Tests.Support;

/// <summary>Reads and rewrites a save file's database with LiteDB itself, the way an earlier run could have left it.</summary>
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

        var zipped = ZipHelper.Zip(stream.ToArray(), DocumentDatastore.ImageEntryName, DocumentDatastore.ImageCompression);
        File.WriteAllText(saveFile, Convert.ToBase64String(zipped));
    }

    /// <summary>The raw story block documents of the save file, in id order.</summary>
    public static List<BsonDocument> StoryBlocks(string saveFile)
    {
        var image = Read(saveFile);
        using var stream = new MemoryStream();
        stream.Write(image);
        stream.Position = 0;
        using var database = new LiteDatabase(stream);
        return database.GetCollection("StoryBlock").FindAll().OrderBy(static d => d["_id"].AsInt64).ToList();
    }

    private static byte[] Read(string saveFile) =>
        ZipHelper.UnzipByteArray(Convert.FromBase64String(File.ReadAllText(saveFile)))
        ?? throw new InvalidDataException("The save file holds an empty archive.");
}
