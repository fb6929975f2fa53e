using LiteDB;

namespace Vorrant.Tests.Support;

/// <summary>Reads stored Base64 text the way a stranger would: Base64, then the zip's one entry, then LiteDB itself.</summary>
public static class StoredImage
{
    /// <summary>The documents of one table of the stored image, in key order.</summary>
    public static List<BsonDocument> Documents(string base64, string table)
    {
        var image = ZipHelper.UnzipByteArray(Convert.FromBase64String(base64))
            ?? throw new InvalidDataException("The stored image holds no entry.");
        using var stream = new MemoryStream();
        stream.Write(image);
        stream.Position = 0;
        using var database = new LiteDatabase(stream);
        return database.GetCollection(table).FindAll().OrderBy(d => d["_id"].AsInt64).ToList();
    }

    /// <summary>The (Id, text field) pairs of one table, in key order.</summary>
    public static List<(long Id, string Value)> Pairs(string base64, string table, string field) =>
        Documents(base64, table).Select(d => (d["_id"].AsInt64, d[field].IsNull ? "" : d[field].RawValue.ToString()!)).ToList();
}
