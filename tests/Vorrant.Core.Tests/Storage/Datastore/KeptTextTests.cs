using System.Security.Cryptography;
using System.Text;
using Vorrant.Datastore;

namespace Vorrant.Tests.Datastore;

public sealed class KeptTextTests
{
    // every length modulo three, and lengths on either side of one piece and of several, where the pieces meet
    public static TheoryData<int> Lengths => [0, 1, 2, 3, 4, 49_151, 49_152, 49_153, 3 * 49_152, (3 * 49_152) + 2, 200_001];

    private static byte[] Zipped(int length)
    {
        var zipped = new byte[length];
        new Random(length).NextBytes(zipped);
        return zipped;
    }

    private static byte[] Joined(KeptText text)
    {
        var joined = new List<byte>();
        Assert.True(text.Each(piece =>
        {
            joined.AddRange(piece.ToArray());
            return true;
        }));
        return [.. joined];
    }

    // made piece by piece from the zipped image, the text is the one the whole image's Base64 string was
    [Theory]
    [MemberData(nameof(Lengths))]
    public void OfAZippedImage_IsTheImagesBase64TextByteForByte_WithItsLengthAndTag(int length)
    {
        var zipped = Zipped(length);
        var expected = Encoding.ASCII.GetBytes(Convert.ToBase64String(zipped));

        var text = KeptText.OfZipped(zipped);

        Assert.Equal(expected.Length, text.Length);
        Assert.Equal(expected, Joined(text));
        Assert.Equal(BackupRules.TagOf(expected), text.Tag());
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(expected))[..BackupRules.TagLength], text.Tag());
    }

    [Fact]
    public void Each_StopsAtTheFirstPieceTheReaderRefuses()
    {
        var text = KeptText.OfZipped(Zipped(3 * 49_152));
        var pieces = 0;

        Assert.False(text.Each(_ => ++pieces < 2));
        Assert.Equal(2, pieces);
    }

    [Fact]
    public void OfBytes_IsThoseBytes()
    {
        var bytes = Encoding.ASCII.GetBytes("QUJDRA==");
        var text = KeptText.OfText(bytes);

        Assert.Equal(bytes.Length, text.Length);
        Assert.Equal(bytes, Joined(text));
        Assert.Equal(BackupRules.TagOf(bytes), text.Tag());
    }
}
