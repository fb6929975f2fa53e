namespace Vorrant.Datastore;

/// <summary>
/// The CRC-32 of two byte runs one after the other, from the CRC-32 of each and the length of the second, without
/// reading the bytes again: the CRC's arithmetic on polynomials over GF(2), as zlib's crc32_combine does it.
/// </summary>
internal static class Crc32Combine
{
    // the reflected polynomial of the CRC-32 that zip uses
    private const uint Polynomial = 0xEDB88320;

    // PowersOfX[k] is x to the power 2^k, modulo the polynomial
    private static readonly uint[] PowersOfX = MakePowers();

    /// <summary>The CRC-32 of A followed by B, given the CRC-32 of A, that of B and B's length in bytes.</summary>
    public static uint Combine(uint crcA, uint crcB, long lengthB) => Append(crcA, crcB, ShiftFor(lengthB));

    /// <summary>As <see cref="Combine"/>, with the shift for B's length made once by <see cref="ShiftFor"/>.</summary>
    public static uint Append(uint crcA, uint crcB, uint shift) => Multiply(shift, crcA) ^ crcB;

    /// <summary>What moves a CRC past <paramref name="length"/> more bytes: x to the power 8 x length, modulo the polynomial.</summary>
    public static uint ShiftFor(long length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var power = 1u << 31;
        for (var k = 3; length != 0; length >>= 1, k++)
        {
            if ((length & 1) != 0)
            {
                power = Multiply(PowersOfX[k & 31], power);
            }
        }

        return power;
    }

    // a times b modulo the polynomial, in the reflected bit order where 1u << 31 stands for 1
    private static uint Multiply(uint a, uint b)
    {
        var m = 1u << 31;
        var product = 0u;
        while (true)
        {
            if ((a & m) != 0)
            {
                product ^= b;
                if ((a & (m - 1)) == 0)
                {
                    return product;
                }
            }

            m >>= 1;
            b = (b & 1) != 0 ? (b >> 1) ^ Polynomial : b >> 1;
        }
    }

    private static uint[] MakePowers()
    {
        var powers = new uint[32];
        var p = 1u << 30;
        powers[0] = p;
        for (var n = 1; n < 32; n++)
        {
            p = Multiply(p, p);
            powers[n] = p;
        }

        return powers;
    }
}
