/*
 * Checks that CRC-32 values of neighbouring pieces, joined through Crc32Combine, equal the value
 * System.IO.Hashing computes over the whole run. One test cuts seeded random data at random places
 * and joins with Combine; the other makes one shift for a fixed piece length and reuses it with
 * Append.
 */
using System.IO.Hashing;
using Vorrant.Datastore;

namespace Vorrant.Tests.Datastore;

public sealed class Crc32CombineTests
{
    // a run cut anywhere, into any number of parts, combines to the CRC of the whole run
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 100_000)]
    [InlineData(4, 16 * 1024)]
    [InlineData(5, 3)]
    public void Combine_OfRandomChunkings_IsTheCrcOfTheWholeRun(int seed, int length)
    {
        var random = new Random(seed);
        var data = new byte[length];
        random.NextBytes(data);
        for (var round = 0; round < 25; round++)
        {
            var crc = 0u;
            var at = 0;
            // The second condition lets an empty run in on every fifth round to combine one
            // zero-length part; its other rounds compare the starting 0 directly. With data, Next
            // may also yield 0, so empty parts occur mid-run too.
            while (at < length || (at == 0 && round % 5 == 0))
            {
                var part = Math.Min(length - at, random.Next(0, 40_000));
                crc = Crc32Combine.Combine(crc, Crc32.HashToUInt32(data.AsSpan(at, part)), part);
                at += part;
                if (length == 0)
                {
                    break;
                }
            }

            Assert.Equal(Crc32.HashToUInt32(data), crc);
        }
    }

    [Fact]
    public void Append_WithAShiftMadeOnce_MatchesCombine()
    {
        var random = new Random(9);
        var piece = new byte[16 * 1024];
        var whole = new List<byte>();
        var shift = Crc32Combine.ShiftFor(piece.Length);
        var crc = 0u;
        for (var i = 0; i < 12; i++)
        {
            random.NextBytes(piece);
            whole.AddRange(piece);
            crc = Crc32Combine.Append(crc, Crc32.HashToUInt32(piece), shift);
        }

        Assert.Equal(Crc32.HashToUInt32(whole.ToArray()), crc);
    }
}
