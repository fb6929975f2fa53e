using System.Text;
using Vorrant.Datastore;

namespace Vorrant.Tests.Datastore;

public sealed class StoredTextTests
{
    public static TheoryData<string> Texts => new()
    {
        "QUJD",
        "QUI=",
        "QUJDRA==",
        "QU JD\r\nRA==\n",
        "\tQUJD ",
        "\uFEFFQUJD",
        "",
        "   ",
        "QUI",
        "QUI==",
        "QU=I",
        "====",
        "QUJ\u00e9",
        "QUJD!",
        "\uFEFF",
        "QUJD\uFEFF",
    };

    // decoded from its bytes, a stored text is read as the text itself was: the same bytes, and refused where that refused
    [Theory]
    [MemberData(nameof(Texts))]
    public void TryDecode_ReadsAsTheTextsOwnDecodeDid(string text)
    {
        byte[]? expected;
        try
        {
            expected = Convert.FromBase64String(text.TrimStart('\uFEFF'));
        }
        catch (FormatException)
        {
            expected = null;
        }

        var bytes = Encoding.UTF8.GetBytes(text);
        var stored = new StoredText(bytes, bytes.Length);

        Assert.Equal(expected is not null, stored.TryDecode());
        if (expected is not null)
        {
            Assert.Equal(expected, stored.Zipped.ToArray());
            Assert.Equal(Convert.ToBase64String(expected), stored.Text());

            // the bytes a backup is written as are the bytes of the text as the old way spelled it
            Assert.Equal(Encoding.ASCII.GetBytes(Convert.ToBase64String(expected)), stored.TextBytes());
        }
    }

    // every length modulo three, with and without padding, and a buffer past the large-object threshold
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(100_001)]
    [InlineData(100_002)]
    public void Encode_SpellsTheBytesAsConvertDoes(int length)
    {
        var zipped = new byte[length];
        new Random(length).NextBytes(zipped);

        Assert.Equal(Encoding.ASCII.GetBytes(Convert.ToBase64String(zipped)), StoredText.Encode(zipped));
    }

    // a file read into a longer buffer: only its own bytes are the text
    [Fact]
    public void TryDecode_ReadsOnlyTheTextsLength()
    {
        var image = new byte[] { 1, 2, 3, 250, 251, 252, 0 };
        var buffer = Encoding.ASCII.GetBytes(Convert.ToBase64String(image) + "!!!!");

        var stored = new StoredText(buffer, buffer.Length - 4);

        Assert.True(stored.TryDecode());
        Assert.Equal(image, stored.Zipped.ToArray());
        Assert.Equal(buffer.Length - 4, stored.Length);
    }
}
