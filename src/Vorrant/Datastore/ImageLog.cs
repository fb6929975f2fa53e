using System.Buffers.Binary;
using System.IO.Hashing;

namespace Vorrant.Datastore;

/// <summary>
/// The change log beside a large save file: what each save changed in the database image since the file was last
/// written whole, so that a save of one card costs a few kilobytes on the disk instead of the whole story.
/// </summary>
/// <remarks>
/// A header names the image the log follows (its length and fingerprint); then one record per save, each framed by
/// a mark, its length and its CRC-32, so a record cut short by a crash is told from a damaged one. A record holds
/// the image's new length, the fingerprint the image has once the record is applied, and the pieces of the image
/// that changed, each deflated as the zipper deflates it.
/// </remarks>
internal static class ImageLog
{
    /// <summary>What the log's file name adds to the save file's.</summary>
    public const string Extension = ".log";

    /// <summary>The bytes of the header.</summary>
    public const int HeaderSize = 32;

    /// <summary>The bytes that frame each record.</summary>
    public const int FrameSize = 12;

    private const uint HeaderMark = 0x474F4C51; // "QLOG"
    private const uint RecordMark = 0x43455251; // "QREC"
    private const ushort FormatVersion = 1;

    /// <summary>The header of a log that follows the image of <paramref name="length"/> bytes with that fingerprint.</summary>
    public static byte[] Header(int length, UInt128 fingerprint)
    {
        var header = new byte[HeaderSize];
        BinaryPrimitives.WriteUInt32LittleEndian(header, HeaderMark);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), length);
        BinaryPrimitives.WriteUInt128LittleEndian(header.AsSpan(12), fingerprint);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(28), Crc32.HashToUInt32(header.AsSpan(0, 28)));
        return header;
    }

    /// <summary><paramref name="body"/> framed as a record: the mark, its length and its CRC-32, then the body.</summary>
    public static byte[] Frame(ReadOnlySpan<byte> body)
    {
        var record = new byte[FrameSize + body.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(record, RecordMark);
        BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(4), body.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(record.AsSpan(8), Crc32.HashToUInt32(body));
        body.CopyTo(record.AsSpan(FrameSize));
        return record;
    }

    /// <summary>
    /// Reads a log's bytes. A header or last record cut short, as a crash during a save leaves it, ends the log
    /// there: that save never completed. Anything else that is not a sound record is damage, and ends the log too.
    /// </summary>
    public static Parsed Parse(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderSize)
        {
            return new Parsed(0, null, [], 0, null);
        }

        if (BinaryPrimitives.ReadUInt32LittleEndian(file) != HeaderMark
            || BinaryPrimitives.ReadUInt32LittleEndian(file[28..]) != Crc32.HashToUInt32(file[..28]))
        {
            return new Parsed(0, null, [], 0, "its header is not a change log's");
        }

        if (BinaryPrimitives.ReadUInt16LittleEndian(file[4..]) != FormatVersion)
        {
            return new Parsed(0, null, [], 0, "it was written by another version of the app");
        }

        var length = BinaryPrimitives.ReadInt32LittleEndian(file[8..]);
        var fingerprint = BinaryPrimitives.ReadUInt128LittleEndian(file[12..]);
        var records = new List<byte[]>();
        var at = HeaderSize;
        string? damage = null;
        while (at < file.Length)
        {
            var rest = file[at..];
            if (rest.Length < FrameSize)
            {
                break;
            }

            var bodyLength = BinaryPrimitives.ReadInt32LittleEndian(rest[4..]);
            if (BinaryPrimitives.ReadUInt32LittleEndian(rest) != RecordMark || bodyLength < 0)
            {
                damage = "a record in it is not framed as one";
                break;
            }

            if (bodyLength > rest.Length - FrameSize)
            {
                break;
            }

            var body = rest.Slice(FrameSize, bodyLength);
            if (BinaryPrimitives.ReadUInt32LittleEndian(rest[8..]) != Crc32.HashToUInt32(body))
            {
                // the file's length can reach the disk before the last record's bytes do
                if (FrameSize + bodyLength < rest.Length)
                {
                    damage = "a record in it does not match its CRC";
                }

                break;
            }

            records.Add(body.ToArray());
            at += FrameSize + bodyLength;
        }

        return new Parsed(length, fingerprint, records, at, damage);
    }

    /// <summary>
    /// A log as read: the image it follows (null when it has no sound header), its sound records in order, how many
    /// of its bytes they fill with the header, and what is damaged after them, if anything.
    /// </summary>
    public sealed record Parsed(int BaseLength, UInt128? BaseFingerprint, IReadOnlyList<byte[]> Records, long SoundLength, string? Damage);
}
