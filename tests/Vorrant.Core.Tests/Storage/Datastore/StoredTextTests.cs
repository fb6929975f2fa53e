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
        }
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

    // bytes no text reader would take as text: a lone surrogate written as UTF-8 would, a stray byte, a NUL; each is
    // refused as the text read through a reader was (as U+FFFD, never Base64), and only the decode's own buffer is made
    [Theory]
    [InlineData(new byte[] { 0x51, 0x55, 0xED, 0xA0, 0x80, 0x44 })]
    [InlineData(new byte[] { 0x51, 0x55, 0x4A, 0xFF })]
    [InlineData(new byte[] { 0x51, 0x55, 0x4A, 0x00 })]
    [InlineData(new byte[] { 0xEF, 0xBB })]
    public void TryDecode_OfBytesThatAreNoText_IsRefused(byte[] bytes)
    {
        var stored = new StoredText(bytes, bytes.Length);

        Assert.False(stored.TryDecode());
        Assert.Throws<FormatException>(() => Convert.FromBase64String(Encoding.UTF8.GetString(bytes)));
        Assert.Throws<InvalidOperationException>(() => stored.Zipped);
    }
}
