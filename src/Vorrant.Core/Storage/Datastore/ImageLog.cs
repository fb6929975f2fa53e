using System.Buffers.Binary;
using System.IO.Hashing;

namespace Vorrant.Datastore;

/// <summary>
/// The change log beside a large save file: what each save changed in the database image since the file was last
/// written whole, so that a save of one card costs a few kilobytes on the disk instead of the whole story.
/// </summary>
/// <remarks>
/// A header names the image the log follows (its length and fingerprint); then one record per save, each framed by
/// a mark, its length, its CRC-32 and the CRC-32 of those three, then its body. The frame's own check tells a record
/// cut short by a crash (the file ends inside it) from a damaged one (its frame or body is wrong while more follows).
/// A record holds the image's new length, the fingerprint the image has once the record is applied, and the pieces
/// of the image that changed, each deflated as the zipper deflates it. Logs of the first version, whose frames carry
/// no check of their own, are still read.
/// </remarks>
internal static class ImageLog
{
    /// <summary>What the log's file name adds to the save file's.</summary>
    public const string Extension = ".log";

    /// <summary>The bytes of the header.</summary>
    public const int HeaderSize = 32;

    /// <summary>The bytes that frame each record.</summary>
    public const int FrameSize = 16;

    /// <summary>The bytes that framed each record in the first version, whose frame had no check of its own.</summary>
    public const int FirstFrameSize = 12;

    /// <summary>No record body is longer: a record past it is damage whatever its frame says.</summary>
    public const long MaxBodyLength = ZipHelper.MaxEntryLength;

    private const uint HeaderMark = 0x474F4C51; // "QLOG"
    private const uint RecordMark = 0x43455251; // "QREC"
    private const ushort FirstVersion = 1;
    private const ushort FormatVersion = 2;

    /// <summary>The header of a log that follows the image of <paramref name="length"/> bytes with that fingerprint.</summary>
    public static byte[] Header(int length, UInt128 fingerprint) => Header(length, fingerprint, FormatVersion);

    /// <summary>As <see cref="Header(int, UInt128)"/>, of a log of the given format version.</summary>
    internal static byte[] Header(int length, UInt128 fingerprint, ushort version)
    {
        var header = new byte[HeaderSize];
        BinaryPrimitives.WriteUInt32LittleEndian(header, HeaderMark);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), version);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), length);
        BinaryPrimitives.WriteUInt128LittleEndian(header.AsSpan(12), fingerprint);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(28), Crc32.HashToUInt32(header.AsSpan(0, 28)));
        return header;
    }

    /// <summary><paramref name="body"/> framed as a record: the mark, its length, its CRC-32 and the frame's own CRC-32, then the body.</summary>
    public static byte[] Frame(ReadOnlySpan<byte> body)
    {
        var record = new byte[FrameSize + body.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(record, RecordMark);
        BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(4), body.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(record.AsSpan(8), Crc32.HashToUInt32(body));
        BinaryPrimitives.WriteUInt32LittleEndian(record.AsSpan(12), Crc32.HashToUInt32(record.AsSpan(0, 12)));
        body.CopyTo(record.AsSpan(FrameSize));
        return record;
    }

    /// <summary><paramref name="body"/> framed as the first version framed it: no check of the frame itself.</summary>
    internal static byte[] FirstVersionFrame(ReadOnlySpan<byte> body)
    {
        var record = new byte[FirstFrameSize + body.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(record, RecordMark);
        BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(4), body.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(record.AsSpan(8), Crc32.HashToUInt32(body));
        body.CopyTo(record.AsSpan(FirstFrameSize));
        return record;
    }

    /// <summary>
    /// Reads a log's bytes. Only the last record can be torn by a crash, and only where the file ends inside it:
    /// a header or frame cut short, a body the file ends within, or a body whose bytes had not reached the disk
    /// when the file's length did. That ends the log quietly: the save never completed. Anything else that is not a
    /// sound record (a frame that fails its check, a mark, length or CRC that is wrong while more data follows) is
    /// damage: the records before it stand and <see cref="Parsed.Damage"/> says what is wrong.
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

        var version = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        if (version is not (FirstVersion or FormatVersion))
        {
            return new Parsed(0, null, [], 0, "it was written by another version of the app");
        }

        var frameSize = version == FirstVersion ? FirstFrameSize : FrameSize;
        var length = BinaryPrimitives.ReadInt32LittleEndian(file[8..]);
        var fingerprint = BinaryPrimitives.ReadUInt128LittleEndian(file[12..]);
        var records = new List<byte[]>();
        var at = HeaderSize;
        string? damage = null;
        while (at < file.Length && damage is null)
        {
            var rest = file[at..];
            var (body, problem) = ReadRecord(rest, frameSize);
            if (body is null)
            {
                damage = problem;
                break;
            }

            records.Add(body);
            at += frameSize + body.Length;
        }

        return new Parsed(length, fingerprint, records, at, damage);
    }

    // one record from the start of rest: its body, or null with what is wrong (null too when the file's end tore it)
    private static (byte[]? Body, string? Damage) ReadRecord(ReadOnlySpan<byte> rest, int frameSize)
    {
        if (rest.Length < frameSize || rest.IndexOfAnyExcept((byte)0) < 0)
        {
            // the file ends inside the frame, or its length reached the disk before any of the record's bytes did
            return (null, null);
        }

        var frame = rest[..frameSize];
        if (frameSize == FrameSize && BinaryPrimitives.ReadUInt32LittleEndian(frame[12..]) != Crc32.HashToUInt32(frame[..12]))
        {
            return (null, "a record in it is not framed as one");
        }

        var bodyLength = BinaryPrimitives.ReadInt32LittleEndian(frame[4..]);
        if (BinaryPrimitives.ReadUInt32LittleEndian(frame) != RecordMark || bodyLength < 0 || bodyLength > MaxBodyLength)
        {
            return (null, "a record in it is not framed as one");
        }

        if (bodyLength > rest.Length - frameSize)
        {
            // a sound frame whose body the file ends within: the last record, cut short
            return (null, null);
        }

        var body = rest.Slice(frameSize, bodyLength);
        if (BinaryPrimitives.ReadUInt32LittleEndian(frame[8..]) != Crc32.HashToUInt32(body))
        {
            // the file's length can reach the disk before the last record's bytes do; with more after it, it is damage
            return (null, frameSize + bodyLength < rest.Length ? "a record in it does not match its CRC" : null);
        }

        return (body.ToArray(), null);
    }

    /// <summary>
    /// A log as read: the image it follows (null when it has no sound header), its sound records in order, how many
    /// of its bytes they fill with the header, and what is damaged after them, if anything.
    /// </summary>
    public sealed record Parsed(int BaseLength, UInt128? BaseFingerprint, IReadOnlyList<byte[]> Records, long SoundLength, string? Damage);
}
