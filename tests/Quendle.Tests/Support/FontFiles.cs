using System.Buffers.Binary;

namespace Quendle.Tests.Support;

/// <summary>The committed interface font files as copied beside the test binaries, and damaged or repacked copies of them.</summary>
public static class FontFiles
{
    public static string Folder => System.IO.Path.Combine(RepoPaths.Assets, "fonts");

    public static string Path(string file) => System.IO.Path.Combine(Folder, file);

    /// <summary>The font as the only member of a collection, its table offsets moved past the collection's header.</summary>
    public static byte[] Collection(byte[] font)
    {
        const int header = 16;
        var collection = new byte[header + font.Length];
        "ttcf"u8.CopyTo(collection);
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(12), header);
        font.CopyTo(collection, header);
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var t = 0; t < tables; t++)
        {
            var offset = collection.AsSpan(header + 12 + (t * 16) + 8, 4);
            BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + header);
        }

        return collection;
    }

    /// <summary>A copy of the font whose table <paramref name="tag"/> goes by another tag, as if it were absent.</summary>
    public static byte[] RenameTable(byte[] font, string tag, string renamed)
    {
        var copy = (byte[])font.Clone();
        var tables = BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(4));
        for (var t = 0; t < tables; t++)
        {
            var record = copy.AsSpan(12 + (t * 16), 4);
            if (record.SequenceEqual(System.Text.Encoding.ASCII.GetBytes(tag)))
                System.Text.Encoding.ASCII.GetBytes(renamed).CopyTo(record);
        }

        return copy;
    }
}
