using System.Buffers.Binary;

namespace Vorrant.Datastore;

public partial class DocumentStore
{
    // a record's body: the image's new length, its fingerprint after the record, how many pieces, then each piece
    // as its index, its deflated length and its deflated bytes
    private const int ChangeHeaderSize = 4 + 16 + 4;
    private const int PieceHeaderSize = 8;

    /// <summary>The length of the image last loaded or handed out.</summary>
    internal int ImageLength => _zipper.ImageLength;

    /// <summary>
    /// The fingerprint of the database as it is now, as a save would give it, found by comparing only what changed
    /// since the previous image; the next save zips the same image without comparing it again.
    /// </summary>
    /// <exception cref="InvalidOperationException">The datastore is closed.</exception>
    internal UInt128 RefreshFingerprint()
    {
        UpdateZipper(TakeImage());
        Fingerprint = _zipper.LastFingerprint;
        return _zipper.LastFingerprint;
    }

    /// <summary>Tells the datastore that what it holds now is stored: the next change record starts from here.</summary>
    internal void MarkStored() => _unstoredPieces.Clear();

    // the pieces changed since the image last stored, gathered from every comparison of the image
    private readonly SortedSet<int> _unstoredPieces = [];

    /// <summary>What the last load made of the change log it was given.</summary>
    internal LogOutcome LastLogOutcome { get; private set; }

    /// <summary>
    /// A change-log record of the database as it is now: every piece changed since <see cref="MarkStored"/> was last
    /// called, whichever save or fingerprint compared it. Sets <see cref="ImageFingerprint"/> as a save does.
    /// </summary>
    /// <exception cref="InvalidOperationException">The datastore is closed.</exception>
    internal byte[] ChangeRecord()
    {
        var image = TakeImage();
        UpdateZipper(image);
        Fingerprint = _zipper.LastFingerprint;
        var pending = _unstoredPieces;

        // pieces past a shortened image go with it: the new length cuts them off
        var count = (image.Length + ImageZipper.ChunkSize - 1) / ImageZipper.ChunkSize;
        pending.RemoveWhere(index => index >= count);
        var size = ChangeHeaderSize;
        foreach (var index in pending)
        {
            size += PieceHeaderSize + _zipper.DeflatedPiece(index).Length;
        }

        var body = new byte[size];
        BinaryPrimitives.WriteInt32LittleEndian(body, image.Length);
        BinaryPrimitives.WriteUInt128LittleEndian(body.AsSpan(4), _zipper.LastFingerprint);
        BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(20), pending.Count);
        var at = ChangeHeaderSize;
        foreach (var index in pending)
        {
            var deflated = _zipper.DeflatedPiece(index);
            BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(at), index);
            BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(at + 4), deflated.Length);
            deflated.CopyTo(body.AsSpan(at + PieceHeaderSize));
            at += PieceHeaderSize + deflated.Length;
        }

        return body;
    }

    /// <summary>
    /// The zipped image <paramref name="log"/> leads to from the zipped image <paramref name="zippedBase"/> it was
    /// written against, as far as its records are sound; null when the log does not follow that image or brings
    /// nothing to it.
    /// </summary>
    /// <exception cref="InvalidDataException">The base is not a sound zipped image.</exception>
    internal static byte[]? ApplyLogTo(byte[] zippedBase, ImageLog.Parsed log)
    {
        if (log.BaseFingerprint is null)
        {
            return null;
        }

        var image = ZipHelper.UnzipToStream(zippedBase, InflateLimit(zippedBase.Length))
            ?? throw new InvalidDataException("The zip archive holds no entry.");
        var outcome = ApplyLog(image, log);
        if (outcome.State is not (LogState.Applied or LogState.Damaged) || outcome.Applied == 0)
        {
            return null;
        }

        var content = image.GetBuffer().AsSpan(0, checked((int)image.Length));
        CheckDatabaseHeader(content);
        return ZipHelper.Zip(content, "image", System.IO.Compression.CompressionLevel.Fastest);
    }

    // the records apply in order to the image they follow; each must leave the image with the fingerprint it
    // names, and one that does not is undone, ending the log there
    private static LogOutcome ApplyLog(MemoryStream image, ImageLog.Parsed log)
    {
        var hashes = ImageZipper.HashPieces(image.GetBuffer().AsSpan(0, (int)image.Length)).ToList();
        var fingerprint = ImageZipper.Combine((int)image.Length, hashes.ToArray());
        if (image.Length != log.BaseLength || fingerprint != log.BaseFingerprint)
        {
            // a log whose last record leads to this very image was already written whole into it
            var contained = log.Records.Count == 0 || (log.Records[^1].Length >= ChangeHeaderSize && BinaryPrimitives.ReadUInt128LittleEndian(log.Records[^1].AsSpan(4)) == fingerprint);
            return new LogOutcome(contained ? LogState.AlreadyIn : LogState.Unmatched, 0, null);
        }

        var applied = 0;
        foreach (var record in log.Records)
        {
            var undo = new Undo(image.Length, [.. hashes]);
            try
            {
                Apply(image, record, hashes, undo);
                applied++;
            }
            catch (InvalidDataException error)
            {
                undo.Restore(image);
                hashes.Clear();
                hashes.AddRange(undo.Hashes);
                return new LogOutcome(LogState.Damaged, applied, error.Message);
            }
        }

        return new LogOutcome(log.Damage is null ? LogState.Applied : LogState.Damaged, applied, log.Damage);
    }

    // what a record overwrote, kept so a record that turns out unsound leaves the image as it found it
    private sealed class Undo(long length, UInt128[] hashes)
    {
        private readonly List<(int Start, byte[] Bytes)> _kept = [];

        public UInt128[] Hashes { get; } = hashes;

        public void Keep(MemoryStream image, int start, int count)
        {
            var end = (int)Math.Min(length, start + count);
            if (end > start)
            {
                _kept.Add((start, image.GetBuffer().AsSpan(start, end - start).ToArray()));
            }
        }

        public void Restore(MemoryStream image)
        {
            image.SetLength(length);
            for (var i = _kept.Count - 1; i >= 0; i--)
            {
                _kept[i].Bytes.CopyTo(image.GetBuffer(), _kept[i].Start);
            }
        }
    }

    /// <exception cref="InvalidDataException">The record is not sound or does not lead to the fingerprint it names.</exception>
    private static void Apply(MemoryStream image, ReadOnlySpan<byte> record, List<UInt128> hashes, Undo undo)
    {
        if (record.Length < ChangeHeaderSize)
        {
            throw new InvalidDataException("a record in it is too short");
        }

        var length = BinaryPrimitives.ReadInt32LittleEndian(record);
        var fingerprint = BinaryPrimitives.ReadUInt128LittleEndian(record[4..]);
        var count = BinaryPrimitives.ReadInt32LittleEndian(record[20..]);
        if (length <= 0 || length % PageSize != 0 || length > ZipHelper.MaxEntryLength || count < 0)
        {
            throw new InvalidDataException("a record in it gives an impossible image");
        }

        if (length < image.Length)
        {
            undo.Keep(image, length, (int)image.Length - length);
        }

        image.SetLength(length);
        var buffer = image.GetBuffer();
        var pieces = (length + ImageZipper.ChunkSize - 1) / ImageZipper.ChunkSize;
        if (hashes.Count > pieces)
        {
            hashes.RemoveRange(pieces, hashes.Count - pieces);
        }

        var at = ChangeHeaderSize;
        for (var n = 0; n < count; n++)
        {
            if (record.Length - at < PieceHeaderSize)
            {
                throw new InvalidDataException("a record in it is cut short");
            }

            var index = BinaryPrimitives.ReadInt32LittleEndian(record[at..]);
            var deflatedLength = BinaryPrimitives.ReadInt32LittleEndian(record[(at + 4)..]);
            if (index < 0 || index >= pieces || deflatedLength < 0 || deflatedLength > record.Length - at - PieceHeaderSize)
            {
                throw new InvalidDataException("a record in it names a piece the image does not have");
            }

            var start = index * ImageZipper.ChunkSize;
            var target = buffer.AsSpan(start, Math.Min(ImageZipper.ChunkSize, length - start));
            undo.Keep(image, start, target.Length);
            ImageZipper.InflatePiece(record.Slice(at + PieceHeaderSize, deflatedLength), target);
            while (hashes.Count <= index)
            {
                hashes.Add(default);
            }

            hashes[index] = System.IO.Hashing.XxHash128.HashToUInt128(target);
            at += PieceHeaderSize + deflatedLength;
        }

        // a piece the image gained but the record does not hold leaves the fingerprint wrong, which is caught here
        while (hashes.Count < pieces)
        {
            var start = hashes.Count * ImageZipper.ChunkSize;
            hashes.Add(System.IO.Hashing.XxHash128.HashToUInt128(buffer.AsSpan(start, Math.Min(ImageZipper.ChunkSize, length - start))));
        }

        if (at != record.Length || ImageZipper.Combine(length, hashes.ToArray()) != fingerprint)
        {
            throw new InvalidDataException("a record in it does not lead to the image it names");
        }
    }

    /// <summary>What became of a change log at a load.</summary>
    internal enum LogState
    {
        /// <summary>No log was given.</summary>
        None = 0,

        /// <summary>Every record applied.</summary>
        Applied = 1,

        /// <summary>The image already holds what the log holds: it was written whole after the log's last record.</summary>
        AlreadyIn = 2,

        /// <summary>The log follows another image; nothing of it applied.</summary>
        Unmatched = 3,

        /// <summary>The records before <see cref="LogOutcome.Problem"/> applied; the rest of the log is damaged.</summary>
        Damaged = 4,
    }

    /// <summary>What a load made of a change log: its state, how many records applied, and what was wrong with it.</summary>
    internal readonly record struct LogOutcome(LogState State, int Applied, string? Problem);
}
