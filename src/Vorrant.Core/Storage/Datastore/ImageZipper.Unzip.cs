using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Vorrant.Datastore;

internal sealed partial class ImageZipper
{
    // what ends every piece: the empty stored block of a sync flush, on a byte boundary
    private static ReadOnlySpan<byte> FlushMarker => [0x00, 0x00, 0xFF, 0xFF];

    // pieces inflated by one worker in a row: enough to outweigh the handing out, few enough to share the work evenly
    private const int PiecesPerTask = 16;

    /// <summary>An image inflated piece by piece: the data stream, and the zipper's pieces for it.</summary>
    internal sealed class Unzipped(MemoryStream image, Piece[] pieces, Task hashing)
    {
        /// <summary>The inflated image, at position 0, whose buffer is exactly the content.</summary>
        public MemoryStream Image { get; } = image;

        /// <summary>The hashing of the pieces, which goes on in the background: the image must not change before it ended.</summary>
        public Task Hashing { get; } = hashing;

        internal Piece[] Pieces { get; } = pieces;
    }

    /// <summary>
    /// Inflates the entry of an archive as <see cref="Archive"/> writes it, its pieces on every core at once, into a
    /// stream of the length the archive records (made by <paramref name="create"/>). Each piece must inflate on its
    /// own to exactly its share of the image, and the whole to the recorded length and CRC. Null when the archive is
    /// not such a run of pieces or does not inflate so in every respect (another zip writer, a single Deflate stream,
    /// a flush marker that was data, damage): the caller then inflates it as one stream, which finds and tells
    /// whatever is wrong. <paramref name="archive"/> is the first <paramref name="archiveLength"/> bytes; with
    /// <paramref name="keepArchive"/> the pieces keep their deflated forms in it, which nothing may change afterwards.
    /// </summary>
    public static Unzipped? TryUnzipPieces(byte[] archive, int archiveLength, long maxLength, Func<int, MemoryStream> create, bool keepArchive = false)
    {
        var zip = archive.AsSpan(0, archiveLength);
        if (!TryReadEntry(zip, out var dataStart, out var deflatedLength, out var length, out var crc)
            || length == 0 || length > maxLength || length > Array.MaxLength)
        {
            return null;
        }

        var count = (int)((length + ChunkSize - 1) / ChunkSize);
        var ends = FindPieceEnds(zip.Slice(dataStart, deflatedLength), count);
        if (ends is null)
        {
            return null;
        }

        var stream = ZipHelper.CreateContentStream((int)length, create);
        var buffer = stream.GetBuffer();
        var image = (int)length;

        // each piece keeps its deflated form, all of them in one array: the archive handed over, or one copy, since
        // thousands of small arrays cost the collector more than the copy
        var deflatedForms = keepArchive ? archive : GC.AllocateUninitializedArray<byte>(deflatedLength);
        var formsStart = keepArchive ? dataStart : 0;
        var pieces = new Piece[count];
        var failed = false;
        Parallel.For(0, (count + PiecesPerTask - 1) / PiecesPerTask, (task, loop) =>
        {
            for (var i = task * PiecesPerTask; i < Math.Min(count, (task + 1) * PiecesPerTask) && !loop.ShouldExitCurrentIteration; i++)
            {
                var start = i == 0 ? 0 : ends[i - 1];
                var deflated = new ArraySegment<byte>(archive, dataStart + start, ends[i] - start);
                var content = buffer.AsSpan(i * ChunkSize, Math.Min(ChunkSize, image - (i * ChunkSize)));
                if (!TryInflatePiece(deflated, content))
                {
                    Volatile.Write(ref failed, true);
                    loop.Stop();
                    return;
                }

                if (!keepArchive)
                {
                    deflated.AsSpan().CopyTo(deflatedForms.AsSpan(start));
                }

                pieces[i] = new Piece(default, deflatedForms.AsMemory(formsStart + start, deflated.Count), default, content.Length)
                {
                    Crc = Crc32.HashToUInt32(content),
                };
            }
        });

        if (failed || CombinedCrc(pieces) != crc)
        {
            return null;
        }

        // the hashes are wanted only for the image's fingerprint, which the load asks for last: they are made while
        // the database opens, on every core but the one the load goes on with
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        var hashing = Task.Run(() => Parallel.For(0, (count + PiecesPerTask - 1) / PiecesPerTask, options, task =>
        {
            for (var i = task * PiecesPerTask; i < Math.Min(count, (task + 1) * PiecesPerTask); i++)
            {
                pieces[i].Hash = XxHash128.HashToUInt128(buffer.AsSpan(i * ChunkSize, pieces[i].Length));
            }
        }));
        return new Unzipped(stream, pieces, hashing);
    }

    /// <summary>Takes the pieces of an image <see cref="TryUnzipPieces"/> inflated as the previous image, as <see cref="Prime"/> does, with nothing left to deflate.</summary>
    /// <remarks>The fingerprint, and anything that compares pieces, waits for the pieces' hashing.</remarks>
    public void Adopt(Unzipped unzipped)
    {
        Reset();
        _pieces.AddRange(unzipped.Pieces);
        _length = checked((int)unzipped.Image.Length);
        _hashing = unzipped.Hashing;
    }

    // the adopted pieces' hashing, until it has been waited for
    private Task? _hashing;

    private void AwaitHashing()
    {
        if (_hashing is not { } hashing)
        {
            return;
        }

        hashing.Wait();
        _hashing = null;
        _lastFingerprint = FingerprintOfPieces();
    }

    private UInt128 FingerprintOfPieces()
    {
        var hashes = new UInt128[_pieces.Count];
        for (var i = 0; i < hashes.Length; i++)
        {
            hashes[i] = _pieces[i].Hash;
        }

        return Combine(_length, hashes);
    }

    // the image's CRC-32 from its pieces' own, in order
    private static uint CombinedCrc(IReadOnlyList<Piece> pieces)
    {
        var crc = 0u;
        foreach (var piece in pieces)
        {
            crc = piece.Length == ChunkSize
                ? Crc32Combine.Append(crc, piece.Crc, ChunkShift)
                : Crc32Combine.Combine(crc, piece.Crc, piece.Length);
        }

        return crc;
    }

    // where each piece's deflated bytes end in the entry's data, or null unless the data is exactly that many runs
    // each ended by a flush marker, followed by the empty final block and nothing else
    private static int[]? FindPieceEnds(ReadOnlySpan<byte> data, int count)
    {
        if (data.Length < FinalBlock.Length || !data[^FinalBlock.Length..].SequenceEqual(FinalBlock))
        {
            return null;
        }

        var body = data[..^FinalBlock.Length];
        var ends = new int[count];
        var at = 0;
        for (var i = 0; i < count; i++)
        {
            var found = body[at..].IndexOf(FlushMarker);
            if (found < 0)
            {
                return null;
            }

            at += found + FlushMarker.Length;
            ends[i] = at;
        }

        return at == body.Length ? ends : null;
    }

    // a final stored block of four known bytes, read after each piece: only a piece that ends where a block ends, no
    // block of its own final, lets the inflater reach it, as a reader of the whole entry would reach the next piece
    private static ReadOnlySpan<byte> EndMark => [0x01, 0x04, 0x00, 0xFB, 0xFF, 0x51, 0x4E, 0x44, 0x4C];

    private static ReadOnlySpan<byte> EndMarkContent => EndMark[5..];

    // one piece on its own, read in place with the end mark after it: exactly the target's length, then the mark
    private static bool TryInflatePiece(ArraySegment<byte> deflated, Span<byte> target)
    {
        try
        {
            using var inflater = new DeflateStream(new MarkedPiece(deflated), CompressionMode.Decompress);
            Span<byte> after = stackalloc byte[EndMarkContent.Length + 1];
            return inflater.ReadAtLeast(target, target.Length, throwOnEndOfStream: false) == target.Length
                && inflater.ReadAtLeast(after, after.Length, throwOnEndOfStream: false) == EndMarkContent.Length
                && after[..EndMarkContent.Length].SequenceEqual(EndMarkContent);
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            // whatever a damaged piece makes the inflater throw sends the archive to the one-stream inflate
            return false;
        }
    }

    // a piece's deflated bytes followed by the end mark, as one stream, without copying them
    private sealed class MarkedPiece(ArraySegment<byte> deflated) : Stream
    {
        private int _at;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => deflated.Count + EndMark.Length;

        public override long Position
        {
            get => _at;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            var rest = _at < deflated.Count ? deflated.AsSpan(_at) : EndMark[Math.Min(EndMark.Length, _at - deflated.Count)..];
            var taken = Math.Min(rest.Length, buffer.Length);
            rest[..taken].CopyTo(buffer);
            _at += taken;
            return taken;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    // the one entry of a plain archive: its data's place and length and what the central directory records of it;
    // false for anything else (several entries, a comment, Zip64, encryption, another method, bounds that do not hold)
    private static bool TryReadEntry(ReadOnlySpan<byte> zip, out int dataStart, out int deflatedLength, out long length, out uint crc)
    {
        const int EndRecordSize = 22;
        const int CentralHeaderSize = 46;
        const int LocalHeaderSize = 30;
        dataStart = deflatedLength = 0;
        length = crc = 0;
        if (zip.Length < EndRecordSize + CentralHeaderSize + LocalHeaderSize)
        {
            return false;
        }

        var end = zip[^EndRecordSize..];
        if (BinaryPrimitives.ReadUInt32LittleEndian(end) != 0x06054B50
            || BinaryPrimitives.ReadUInt32LittleEndian(end[4..]) != 0
            || BinaryPrimitives.ReadUInt16LittleEndian(end[8..]) != 1
            || BinaryPrimitives.ReadUInt16LittleEndian(end[10..]) != 1
            || BinaryPrimitives.ReadUInt16LittleEndian(end[20..]) != 0)
        {
            return false;
        }

        var centralOffset = BinaryPrimitives.ReadUInt32LittleEndian(end[16..]);
        if (centralOffset > zip.Length - EndRecordSize - CentralHeaderSize)
        {
            return false;
        }

        // the directory is exactly the one entry's header, right before the end record, as a zip reader takes it
        var central = zip[(int)centralOffset..];
        var centralSize = CentralHeaderSize + BinaryPrimitives.ReadUInt16LittleEndian(central[28..]) + BinaryPrimitives.ReadUInt16LittleEndian(central[30..]) + BinaryPrimitives.ReadUInt16LittleEndian(central[32..]);
        if (BinaryPrimitives.ReadUInt32LittleEndian(end[12..]) != centralSize || centralOffset + centralSize != zip.Length - EndRecordSize)
        {
            return false;
        }

        var localOffset = BinaryPrimitives.ReadUInt32LittleEndian(central[42..]);
        var compressed = BinaryPrimitives.ReadUInt32LittleEndian(central[20..]);
        var size = BinaryPrimitives.ReadUInt32LittleEndian(central[24..]);
        if (BinaryPrimitives.ReadUInt32LittleEndian(central) != 0x02014B50
            || (BinaryPrimitives.ReadUInt16LittleEndian(central[8..]) & 0x0001) != 0
            || BinaryPrimitives.ReadUInt16LittleEndian(central[10..]) != 8
            || BinaryPrimitives.ReadUInt16LittleEndian(central[34..]) != 0
            || compressed == uint.MaxValue || size == uint.MaxValue
            || (long)localOffset + LocalHeaderSize > centralOffset)
        {
            return false;
        }

        var local = zip[(int)localOffset..];
        if (BinaryPrimitives.ReadUInt32LittleEndian(local) != 0x04034B50)
        {
            return false;
        }

        var start = (long)localOffset + LocalHeaderSize + BinaryPrimitives.ReadUInt16LittleEndian(local[26..]) + BinaryPrimitives.ReadUInt16LittleEndian(local[28..]);
        if (start + compressed > centralOffset)
        {
            return false;
        }

        dataStart = (int)start;
        deflatedLength = (int)compressed;
        length = size;
        crc = BinaryPrimitives.ReadUInt32LittleEndian(central[16..]);
        return true;
    }
}
