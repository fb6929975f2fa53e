/*
 * Checks Crc32.Compute and Crc32.Append against Reference, a slow bitwise CRC-32 that shares no
 * code with them. The fixed check text ties both to the standard; the random runs are seeded from
 * their lengths, so a failing case repeats.
 */
using Vorrant.Datastore;

namespace Vorrant.Tests.Datastore;

public sealed class Crc32Tests
{
    // the definition, one bit at a time
    private static uint Reference(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var bit = 0; bit < 8; bit++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }

    [Fact]
    public void Compute_OfTheCheckText_IsTheStandardCheckValue()
    {
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
        Assert.Equal(0u, Crc32.Compute([]));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(1000)]
    [InlineData(65_537)]
    public void Compute_MatchesTheBitwiseDefinition(int length)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);

        Assert.Equal(Reference(data), Crc32.Compute(data));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, 0)]
    [InlineData(3, 1)]
    [InlineData(100, 32_768)]
    [InlineData(32_768, 12_345)]
    public void Append_OfTwoRuns_IsTheCrcOfBoth(int first, int second)
    {
        var data = new byte[first + second];
        new Random(first ^ second).NextBytes(data);
        var a = data.AsSpan(0, first);
        var b = data.AsSpan(first);

        // The operator is built from the second length because the first CRC must be carried past
        // that many bytes before the two combine. With second = 0, b's CRC is 0 and the result has
        // to equal a's.
        var joined = Crc32.Append(Crc32.Compute(a), Crc32.Compute(b), Crc32.ShiftOperator(second));

        Assert.Equal(Reference(data), joined);
    }
}
