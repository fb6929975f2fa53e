namespace Vorrant.Datastore;

/// <summary>The zip format's CRC-32 (IEEE 802.3, reflected), and the joining of the CRCs of two adjacent runs of bytes.</summary>
internal static class Crc32
{
    private const uint Polynomial = 0xEDB88320u;

    // eight tables, so the loop takes eight bytes a step
    private static readonly uint[][] Tables = BuildTables();

    /// <summary>The CRC-32 of <paramref name="data"/>.</summary>
    public static uint Compute(ReadOnlySpan<byte> data)
    {
        var t = Tables;
        var crc = 0xFFFFFFFFu;
        while (data.Length >= 8)
        {
            var low = crc ^ BitConverter.ToUInt32(data);
            var high = BitConverter.ToUInt32(data[4..]);
            crc = t[7][low & 0xFF] ^ t[6][(low >> 8) & 0xFF] ^ t[5][(low >> 16) & 0xFF] ^ t[4][low >> 24]
                ^ t[3][high & 0xFF] ^ t[2][(high >> 8) & 0xFF] ^ t[1][(high >> 16) & 0xFF] ^ t[0][high >> 24];
            data = data[8..];
        }

        foreach (var b in data)
        {
            crc = t[0][(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return ~crc;
    }

    /// <summary>The operator that appends <paramref name="length"/> bytes to a CRC, for <see cref="Append"/>.</summary>
    public static uint[] ShiftOperator(long length)
    {
        // one zero bit, then doubled until it covers the length, the way zlib's crc32_combine does
        var odd = new uint[32];
        var even = new uint[32];
        var result = Identity();
        odd[0] = Polynomial;
        var row = 1u;
        for (var n = 1; n < 32; n++)
        {
            odd[n] = row;
            row <<= 1;
        }

        Square(even, odd);
        Square(odd, even);
        while (length > 0)
        {
            Square(even, odd);
            if ((length & 1) != 0)
            {
                result = Multiply(even, result);
            }

            length >>= 1;
            if (length == 0)
            {
                break;
            }

            Square(odd, even);
            if ((length & 1) != 0)
            {
                result = Multiply(odd, result);
            }

            length >>= 1;
        }

        return result;
    }

    /// <summary>The CRC of a run followed by another, from the first's CRC, the second's CRC and the second's shift operator.</summary>
    public static uint Append(uint first, uint second, uint[] shiftBySecondLength) => Times(shiftBySecondLength, first) ^ second;

    private static uint Times(uint[] matrix, uint vector)
    {
        var sum = 0u;
        for (var i = 0; vector != 0; i++, vector >>= 1)
        {
            if ((vector & 1) != 0)
            {
                sum ^= matrix[i];
            }
        }

        return sum;
    }

    private static void Square(uint[] square, uint[] matrix)
    {
        for (var n = 0; n < 32; n++)
        {
            square[n] = Times(matrix, matrix[n]);
        }
    }

    // the matrix of applying `matrix` after `applied`
    private static uint[] Multiply(uint[] matrix, uint[] applied)
    {
        var product = new uint[32];
        for (var n = 0; n < 32; n++)
        {
            product[n] = Times(matrix, applied[n]);
        }

        return product;
    }

    private static uint[] Identity()
    {
        var identity = new uint[32];
        for (var n = 0; n < 32; n++)
        {
            identity[n] = 1u << n;
        }

        return identity;
    }

    private static uint[][] BuildTables()
    {
        var tables = new uint[8][];
        for (var k = 0; k < 8; k++)
        {
            tables[k] = new uint[256];
        }

        for (var i = 0u; i < 256; i++)
        {
            var crc = i;
            for (var bit = 0; bit < 8; bit++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ Polynomial : crc >> 1;
            }

            tables[0][i] = crc;
        }

        for (var i = 0; i < 256; i++)
        {
            for (var k = 1; k < 8; k++)
            {
                tables[k][i] = (tables[k - 1][i] >> 8) ^ tables[0][tables[k - 1][i] & 0xFF];
            }
        }

        return tables;
    }
}
