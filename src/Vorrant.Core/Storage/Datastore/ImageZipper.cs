using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Vorrant.Datastore;

/// <summary>
/// Zips successive byte images of one database into standard single-entry zip archives, recompressing only the
/// parts of the image that changed since the previous one.
/// </summary>
/// <remarks>
/// The entry's Deflate stream is a run of independent pieces, one per <see cref="ChunkSize"/> bytes of the image:
/// each piece is compressed by a fresh compressor at the given level and ended with a sync flush, so it refers to
/// nothing before it, and the stream ends with an empty final block. Any zip reader inflates it as one stream. A
/// change to the database touches a few pages, so a save after one change deflates a few pieces instead of the
/// whole image; the archive comes out slightly larger than a single-piece one.
/// </remarks>
internal sealed partial class ImageZipper(string entryName, CompressionLevel level)
{
    /// <summary>Where the entry's modification time comes from; the system's clock unless a host gives another.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>Bytes of the image per independently compressed piece: two LiteDB pages. Smaller pieces make a save cheaper and the archive larger: about a fifth larger than one Deflate stream at this size.</summary>
    internal const int ChunkSize = 16 * 1024;

    // what appending a whole piece does to the CRC of everything before it
    private static readonly uint ChunkShift = Crc32Combine.ShiftFor(ChunkSize);

    // an empty final block with fixed codes: what ends a Deflate stream after a sync flush
    private static readonly byte[] FinalBlock = [0x03, 0x00];

    private readonly byte[] _entryName = System.Text.Encoding.ASCII.GetBytes(entryName);
    private readonly List<Piece> _pieces = [];
    private readonly List<int> _changed = [];
    private int _length;

    // the background deflate of a primed image, and what stops it when the image is forgotten first
    private Task? _primed;
    private CancellationTokenSource? _priming;

    /// <summary>
    /// The fingerprint of the image the last <see cref="Zip"/> was given, as <see cref="FingerprintOf"/> computes
    /// it, built from the pieces' own hashes: only the pieces that changed are hashed again.
    /// </summary>
    public UInt128 LastFingerprint
    {
        get
        {
            AwaitHashing();
            return _lastFingerprint;
        }

        private set => _lastFingerprint = value;
    }

    private UInt128 _lastFingerprint;

    /// <summary>
    /// A 128-bit fingerprint of an image: the hash of its length and of the hashes of its pieces. Equal images
    /// give equal fingerprints; different ones, all but surely, different fingerprints.
    /// </summary>
    public static UInt128 FingerprintOf(ReadOnlySpan<byte> image) => Combine(image.Length, HashPieces(image));

    /// <summary>The hash of each piece of <paramref name="image"/>, in order, as the fingerprint combines them.</summary>
    internal static UInt128[] HashPieces(ReadOnlySpan<byte> image)
    {
        var count = (image.Length + ChunkSize - 1) / ChunkSize;
        var hashes = new UInt128[count];
        for (var i = 0; i < count; i++)
        {
            hashes[i] = XxHash128.HashToUInt128(image.Slice(i * ChunkSize, Math.Min(ChunkSize, image.Length - (i * ChunkSize))));
        }

        return hashes;
    }

    /// <summary>The fingerprint of an image of <paramref name="length"/> bytes whose pieces have these hashes.</summary>
    internal static UInt128 Combine(int length, ReadOnlySpan<UInt128> hashes)
    {
        var hash = new XxHash128();
        Span<byte> prefix = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(prefix, length);
        hash.Append(prefix);
        hash.Append(System.Runtime.InteropServices.MemoryMarshal.AsBytes(hashes));
        return hash.GetCurrentHashAsUInt128();
    }

    /// <summary>
    /// Takes <paramref name="image"/>, just loaded, as the previous image: its pieces are hashed now, which sets
    /// <see cref="LastFingerprint"/>, and deflated on background threads, so the next <see cref="Zip"/> compresses
    /// only what changed since, without holding up the load.
    /// </summary>
    public void Prime(ReadOnlySpan<byte> image)
    {
        Reset();
        var count = (image.Length + ChunkSize - 1) / ChunkSize;
        var hashes = new UInt128[count];
        var pieces = new Piece[count];
        // the previous image is kept as one copy the pieces share: thousands of small arrays cost the collector
        // more than the copy itself
        var copy = GC.AllocateUninitializedArray<byte>(image.Length);
        image.CopyTo(copy);
        var raws = new ReadOnlyMemory<byte>[count];
        for (var i = 0; i < count; i++)
        {
            raws[i] = copy.AsMemory(i * ChunkSize, Math.Min(ChunkSize, image.Length - (i * ChunkSize)));
        }

        // a long image is hashed on every core: at start-up the hash runs as unoptimised code still
        Parallel.For(0, count, i => hashes[i] = XxHash128.HashToUInt128(raws[i].Span));
        for (var i = 0; i < count; i++)
        {
            pieces[i] = new Piece(raws[i], null, hashes[i], raws[i].Length);
        }

        _pieces.AddRange(pieces);
        _length = image.Length;
        LastFingerprint = Combine(image.Length, hashes);
        var cancel = new CancellationTokenSource();
        _priming = cancel;

        // one thread is left to the app, which goes on to its first frame meanwhile
        var options = new ParallelOptions { CancellationToken = cancel.Token, MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        _primed = Task.Run(
            () => Parallel.For(0, pieces.Length, options, i =>
            {
                var raw = pieces[i].Raw;
                pieces[i].Crc = Crc32.HashToUInt32(raw.Span);
                pieces[i].Deflated = Deflate(raw.Span, level);
                pieces[i].Raw = default;
            }),
            cancel.Token);
    }

    /// <summary>A zip archive holding one Deflate entry whose content is <paramref name="image"/>.</summary>
    public byte[] Zip(ReadOnlySpan<byte> image)
    {
        Update(image, null);
        return Archive();
    }

    /// <summary>
    /// Takes <paramref name="image"/> as the current image without building an archive: the pieces that changed
    /// since the previous one are deflated anew, and <see cref="LastFingerprint"/> and <see cref="ChangedPieces"/>
    /// describe it. The next <see cref="Archive"/> zips it. With <paramref name="touched"/>, the pieces written since
    /// the previous image, only those are compared; without it, every piece is.
    /// </summary>
    public void Update(ReadOnlySpan<byte> image, IReadOnlySet<int>? touched)
    {
        // pieces are compared by their hashes, so a primed piece still deflating in the background is not waited
        // for until an archive needs it (a save that changed nothing does not wait for the priming), and no piece
        // keeps its bytes once deflated
        AwaitHashing();
        var count = (image.Length + ChunkSize - 1) / ChunkSize;
        if (_pieces.Count > count)
        {
            _pieces.RemoveRange(count, _pieces.Count - count);
        }

        _changed.Clear();
        for (var i = 0; i < count; i++)
        {
            if (touched is not null && i < _pieces.Count && !touched.Contains(i) && _pieces[i].Length == Math.Min(ChunkSize, image.Length - (i * ChunkSize)))
            {
                continue;
            }

            var part = image.Slice(i * ChunkSize, Math.Min(ChunkSize, image.Length - (i * ChunkSize)));
            var hash = XxHash128.HashToUInt128(part);
            if (i == _pieces.Count || _pieces[i].Length != part.Length || _pieces[i].Hash != hash)
            {
                var piece = new Piece(default, Deflate(part, level), hash, part.Length) { Crc = Crc32.HashToUInt32(part) };
                if (i == _pieces.Count)
                {
                    _pieces.Add(piece);
                }
                else
                {
                    _pieces[i] = piece;
                }

                _changed.Add(i);
            }
        }

        _length = image.Length;
        LastFingerprint = FingerprintOfPieces();
    }

    /// <summary>The pieces the last <see cref="Update"/> or <see cref="Zip"/> compressed anew, in image order.</summary>
    internal IReadOnlyList<int> ChangedPieces => _changed;

    /// <summary>How many pieces the last <see cref="Zip"/> had to compress anew.</summary>
    internal int LastCompressedPieces => _changed.Count;

    /// <summary>The length of the image the last <see cref="Update"/> was given.</summary>
    internal int ImageLength => _length;

    /// <summary>
    /// The deflated form of piece <paramref name="index"/> of the current image: an independent run of Deflate
    /// blocks, not ended, which <see cref="InflatePiece"/> reads back.
    /// </summary>
    internal ReadOnlySpan<byte> DeflatedPiece(int index) => _pieces[index].Deflated!.Value.Span;

    /// <summary>
    /// Inflates one deflated piece into <paramref name="target"/>, which must be exactly as long as its content.
    /// </summary>
    /// <exception cref="InvalidDataException">The piece does not inflate to exactly that many bytes.</exception>
    internal static void InflatePiece(ReadOnlySpan<byte> deflated, Span<byte> target)
    {
        var ended = new byte[deflated.Length + FinalBlock.Length];
        deflated.CopyTo(ended);
        FinalBlock.CopyTo(ended, deflated.Length);
        using var inflater = new DeflateStream(new MemoryStream(ended, writable: false), CompressionMode.Decompress);
        var total = inflater.ReadAtLeast(target, target.Length, throwOnEndOfStream: false);
        Span<byte> beyond = stackalloc byte[1];
        if (total != target.Length || inflater.Read(beyond) > 0)
        {
            throw new InvalidDataException($"A piece of the image inflates to a length other than its {target.Length} bytes.");
        }
    }

    /// <summary>The zip archive of the image the last <see cref="Update"/> was given.</summary>
    public byte[] Archive()
    {
        AwaitPriming();
        for (var i = 0; i < _pieces.Count; i++)
        {
            if (_pieces[i].Deflated is null)
            {
                var raw = _pieces[i].Raw;
                _pieces[i] = new Piece(default, Deflate(raw.Span, level), _pieces[i].Hash, raw.Length) { Crc = Crc32.HashToUInt32(raw.Span) };
            }
        }

        long deflatedLength = FinalBlock.Length;
        foreach (var piece in _pieces)
        {
            deflatedLength += piece.Deflated!.Value.Length;
        }

        // the image's CRC-32 comes from the pieces' own, so a save reads only the pieces that changed for it
        return BuildArchive(_length, checked((int)deflatedLength), CombinedCrc(_pieces));
    }

    /// <summary>Forgets the previous image, as when another database is opened.</summary>
    public void Reset()
    {
        // what the background threads still deflate belongs to pieces no longer kept
        _priming?.Cancel();
        _priming = null;
        _primed = null;
        _hashing = null;
        _pieces.Clear();
        _changed.Clear();
        _length = 0;
    }

    // a piece the background left undeflated, by failure or not yet reached, is deflated by the zip itself
    private void AwaitPriming()
    {
        if (_primed is not { } primed)
        {
            return;
        }

        try
        {
            primed.Wait();
        }
        catch (AggregateException)
        {
        }

        _primed = null;
        _priming = null;
    }

    private static byte[] Deflate(ReadOnlySpan<byte> part, CompressionLevel level)
    {
        using var output = new MemoryStream((part.Length / 4) + 64);
        using var compressor = new DeflateStream(output, level, leaveOpen: true);
        compressor.Write(part);

        // a sync flush ends the piece on a byte boundary without ending the stream; what disposing adds is not taken
        compressor.Flush();
        return output.ToArray();
    }

    // an ordinary single-entry archive: local header, the entry's data, central directory, end record
    private byte[] BuildArchive(int length, int deflatedLength, uint crc)
    {
        const int LocalHeaderSize = 30;
        const int CentralHeaderSize = 46;
        const int EndRecordSize = 22;
        var name = _entryName;
        var centralOffset = LocalHeaderSize + name.Length + deflatedLength;
        var centralSize = CentralHeaderSize + name.Length;
        var archive = new byte[centralOffset + centralSize + EndRecordSize];
        var (time, date) = DosTimestamp(Time.GetLocalNow().DateTime);

        var local = archive.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(local, 0x04034B50);
        BinaryPrimitives.WriteUInt16LittleEndian(local[4..], 20);
        BinaryPrimitives.WriteUInt16LittleEndian(local[6..], 0);
        BinaryPrimitives.WriteUInt16LittleEndian(local[8..], 8);
        BinaryPrimitives.WriteUInt16LittleEndian(local[10..], time);
        BinaryPrimitives.WriteUInt16LittleEndian(local[12..], date);
        BinaryPrimitives.WriteUInt32LittleEndian(local[14..], crc);
        BinaryPrimitives.WriteUInt32LittleEndian(local[18..], (uint)deflatedLength);
        BinaryPrimitives.WriteUInt32LittleEndian(local[22..], (uint)length);
        BinaryPrimitives.WriteUInt16LittleEndian(local[26..], (ushort)name.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(local[28..], 0);
        name.CopyTo(local[LocalHeaderSize..]);

        var at = LocalHeaderSize + name.Length;
        foreach (var piece in _pieces)
        {
            piece.Deflated!.Value.Span.CopyTo(archive.AsSpan(at));
            at += piece.Deflated.Value.Length;
        }

        FinalBlock.CopyTo(archive, at);

        var central = archive.AsSpan(centralOffset);
        BinaryPrimitives.WriteUInt32LittleEndian(central, 0x02014B50);
        BinaryPrimitives.WriteUInt16LittleEndian(central[4..], 20);
        BinaryPrimitives.WriteUInt16LittleEndian(central[6..], 20);
        BinaryPrimitives.WriteUInt16LittleEndian(central[8..], 0);
        BinaryPrimitives.WriteUInt16LittleEndian(central[10..], 8);
        BinaryPrimitives.WriteUInt16LittleEndian(central[12..], time);
        BinaryPrimitives.WriteUInt16LittleEndian(central[14..], date);
        BinaryPrimitives.WriteUInt32LittleEndian(central[16..], crc);
        BinaryPrimitives.WriteUInt32LittleEndian(central[20..], (uint)deflatedLength);
        BinaryPrimitives.WriteUInt32LittleEndian(central[24..], (uint)length);
        BinaryPrimitives.WriteUInt16LittleEndian(central[28..], (ushort)name.Length);

        // extra field, comment, disk number, attributes and the local header's offset are all zero
        name.CopyTo(central[CentralHeaderSize..]);

        var end = archive.AsSpan(centralOffset + centralSize);
        BinaryPrimitives.WriteUInt32LittleEndian(end, 0x06054B50);
        BinaryPrimitives.WriteUInt16LittleEndian(end[8..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(end[10..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(end[12..], (uint)centralSize);
        BinaryPrimitives.WriteUInt32LittleEndian(end[16..], (uint)centralOffset);
        return archive;
    }

    private static (ushort Time, ushort Date) DosTimestamp(DateTime now)
    {
        var year = Math.Clamp(now.Year, 1980, 2107);
        return ((ushort)((now.Hour << 11) | (now.Minute << 5) | (now.Second / 2)), (ushort)(((year - 1980) << 9) | (now.Month << 5) | now.Day));
    }

    // Deflated is null only while a primed piece waits for its background deflate; only then is Raw kept
    internal sealed class Piece(ReadOnlyMemory<byte> raw, ReadOnlyMemory<byte>? deflated, UInt128 hash, int length)
    {
        public ReadOnlyMemory<byte> Raw { get; set; } = raw;

        public int Length { get; } = length;

        public ReadOnlyMemory<byte>? Deflated { get; set; } = deflated;

        public UInt128 Hash { get; set; } = hash;

        public uint Crc { get; set; }
    }
}
