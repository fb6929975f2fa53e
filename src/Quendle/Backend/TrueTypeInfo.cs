using System.Buffers.Binary;

namespace Quendle.Backend;

/// <summary>
/// The few facts the text code needs from a TrueType file: its vertical metrics and which
/// codepoints it has a glyph for. Read from the file's head, hhea and cmap tables.
/// </summary>
internal sealed class TrueTypeInfo
{
    private readonly HashSet<int> _codepoints;

    private TrueTypeInfo(int unitsPerEm, int ascender, int descender, int lineGap, HashSet<int> codepoints, bool hasOutlines, bool hasColor)
    {
        HasOutlines = hasOutlines;
        HasColor = hasColor;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _codepoints = codepoints;
    }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline in font units (positive).</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline in font units (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>
    /// Whether the glyphs are outlines (TrueType or CFF). A font of colour bitmaps only, like most
    /// colour emoji fonts, maps codepoints but gives the rasteriser nothing to draw.
    /// </summary>
    public bool HasOutlines { get; }

    /// <summary>Whether the font has colour glyphs: bitmap strikes (CBDT, sbix) or colour layers (COLR).</summary>
    public bool HasColor { get; }

    /// <summary>The codepoints that map to a real glyph, in no particular order.</summary>
    public IEnumerable<int> Codepoints => _codepoints;

    /// <summary>Number of codepoints that map to a real glyph.</summary>
    public int CodepointCount => _codepoints.Count;

    /// <summary>Whether the font maps the codepoint to a glyph other than the missing-glyph box.</summary>
    public bool HasGlyph(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>
    /// Reads a TrueType or OpenType file; of a collection, its first font, the one the rasteriser
    /// loads. Throws <see cref="InvalidDataException"/> when it is not one.
    /// </summary>
    public static TrueTypeInfo Parse(ReadOnlySpan<byte> data)
    {
        try
        {
            // a collection's table offsets count from the start of the file, not of its font
            var directory = IsCollection(data)
                ? (int)BinaryPrimitives.ReadUInt32BigEndian(data[12..])
                : 0;
            var head = FindTable(data, directory, "head");
            var hhea = FindTable(data, directory, "hhea");
            var cmap = FindTable(data, directory, "cmap");
            var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
            if (unitsPerEm == 0)
                throw new InvalidDataException("The font's head table gives zero units per em.");
            var ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
            var descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
            var lineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
            var outlines = HasTable(data, directory, "glyf") || HasTable(data, directory, "CFF ") || HasTable(data, directory, "CFF2");
            var color = HasTable(data, directory, "CBDT") || HasTable(data, directory, "sbix") || HasTable(data, directory, "COLR");
            return new TrueTypeInfo(unitsPerEm, ascender, descender, lineGap, ReadCodepoints(cmap), outlines, color);
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new InvalidDataException("The font file is truncated or damaged.", e);
        }
    }

    /// <summary>
    /// The file as a single font the rasteriser can open: unchanged when it is one, and of a
    /// collection, its first font with its own table directory and tables, offsets counted from
    /// its start. Throws <see cref="InvalidDataException"/> when a collection is damaged.
    /// </summary>
    public static byte[] FirstFont(byte[] data)
    {
        if (!IsCollection(data))
            return data;
        try
        {
            var span = data.AsSpan();
            var directory = (int)BinaryPrimitives.ReadUInt32BigEndian(span[12..]);
            var count = BinaryPrimitives.ReadUInt16BigEndian(span[(directory + 4)..]);
            var header = 12 + (count * 16);
            var size = header;
            for (var i = 0; i < count; i++)
                size += Padded((int)BinaryPrimitives.ReadUInt32BigEndian(span[(directory + 12 + (i * 16) + 12)..]));
            var font = new byte[size];
            span.Slice(directory, header).CopyTo(font);
            var at = header;
            for (var i = 0; i < count; i++)
            {
                var record = font.AsSpan(12 + (i * 16), 16);
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
                span.Slice(offset, length).CopyTo(font.AsSpan(at));
                BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)at);
                at += Padded(length);
            }

            return font;
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new InvalidDataException("The font collection is truncated or damaged.", e);
        }
    }

    // tables start on four-byte boundaries
    private static int Padded(int length) => (length + 3) & ~3;

    private static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 16 && data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f';

    private static bool HasTable(ReadOnlySpan<byte> data, int directory, string tag)
    {
        try
        {
            return !FindTable(data, directory, tag).IsEmpty;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    private static ReadOnlySpan<byte> FindTable(ReadOnlySpan<byte> data, int directory, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(data[(directory + 4)..]);
        for (var i = 0; i < count; i++)
        {
            var record = data.Slice(directory + 12 + (i * 16), 16);
            if (record[0] == tag[0] && record[1] == tag[1] && record[2] == tag[2] && record[3] == tag[3])
            {
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
                return data.Slice(offset, length);
            }
        }

        throw new InvalidDataException($"The font has no {tag} table.");
    }

    private static HashSet<int> ReadCodepoints(ReadOnlySpan<byte> cmap)
    {
        // a full-range Unicode subtable (format 12) wins over a BMP one (format 4)
        var best = -1;
        var bestRank = 0;
        var count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        for (var i = 0; i < count; i++)
        {
            var record = cmap.Slice(4 + (i * 8), 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            var format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            var rank = !unicode ? 0 : format == 12 ? 2 : format == 4 ? 1 : 0;
            if (rank > bestRank)
            {
                best = offset;
                bestRank = rank;
            }
        }

        if (best < 0)
            throw new InvalidDataException("The font has no Unicode character map.");
        return bestRank == 2 ? ReadFormat12(cmap[best..]) : ReadFormat4(cmap[best..]);
    }

    private static HashSet<int> ReadFormat12(ReadOnlySpan<byte> table)
    {
        var result = new HashSet<int>();
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(table[12..]);
        for (var i = 0; i < groups; i++)
        {
            var group = table.Slice(16 + (i * 12), 12);
            var start = (int)BinaryPrimitives.ReadUInt32BigEndian(group);
            var end = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(group[4..]), 0x10FFFF);
            var startGlyph = BinaryPrimitives.ReadUInt32BigEndian(group[8..]);
            for (var c = start; c <= end; c++)
            {
                if (startGlyph + (uint)(c - start) != 0)
                    result.Add(c);
            }
        }

        return result;
    }

    private static HashSet<int> ReadFormat4(ReadOnlySpan<byte> table)
    {
        var result = new HashSet<int>();
        var segments = BinaryPrimitives.ReadUInt16BigEndian(table[6..]) / 2;
        var ends = table[14..];
        var starts = ends[((segments * 2) + 2)..];
        var deltas = starts[(segments * 2)..];
        var rangeOffsets = deltas[(segments * 2)..];
        for (var s = 0; s < segments; s++)
        {
            var end = BinaryPrimitives.ReadUInt16BigEndian(ends[(s * 2)..]);
            var start = BinaryPrimitives.ReadUInt16BigEndian(starts[(s * 2)..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(deltas[(s * 2)..]);
            var rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(rangeOffsets[(s * 2)..]);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // the offset is counted from the segment's own slot in the range-offset array
                    var at = (s * 2) + rangeOffset + ((c - start) * 2);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(rangeOffsets[at..]);
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }

                if (glyph != 0)
                    result.Add(c);
            }
        }

        return result;
    }
}
