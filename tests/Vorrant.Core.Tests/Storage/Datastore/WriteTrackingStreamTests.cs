using Vorrant.Datastore;

namespace Vorrant.Tests.Datastore;

/// <summary>The data stream's bytes shared with readers: every way of changing the stream leaves them as they were.</summary>
public sealed class WriteTrackingStreamTests
{
    public static TheoryData<string> Changes => ["write", "write a span", "write a byte", "write asynchronously", "grow", "write past the end"];

    private static void Change(WriteTrackingStream stream, string change)
    {
        stream.Position = 100;
        switch (change)
        {
            case "write":
                stream.Write([1, 2, 3], 0, 3);
                break;
            case "write a span":
                stream.Write((ReadOnlySpan<byte>)[1, 2, 3]);
                break;
            case "write a byte":
                stream.WriteByte(1);
                break;
            case "write asynchronously":
                stream.WriteAsync(new byte[] { 1, 2, 3 }).AsTask().Wait();
                break;
            case "grow":
                // shrunk, then grown again: what comes back reads as zeros, in bytes the readers still read
                stream.SetLength(50);
                stream.SetLength(3_000);
                break;
            default:
                stream.Position = 5_000;
                stream.WriteByte(1);
                break;
        }
    }

    private static WriteTrackingStream StreamOf(byte[] content)
    {
        var stream = new WriteTrackingStream(content.Length + 4_096);
        stream.Write(content);
        stream.Forget();
        return stream;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Change_WhileShared_LeavesTheSharedBytesAndWritesTheStreamsOwn(string change)
    {
        var content = Enumerable.Range(0, 3_000).Select(static i => (byte)(i % 251 + 1)).ToArray();
        var stream = StreamOf(content);

        var shared = stream.Share();
        Change(stream, change);

        Assert.Equal(content, shared.ToArray());
        Assert.NotSame(shared.Array, stream.GetBuffer());
        Assert.NotEqual(content, stream.ToArray());
        Assert.Contains(0, stream.Touched);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Change_AfterTheShareEnded_WritesInPlace(string change)
    {
        var stream = StreamOf(new byte[3_000]);
        var shared = stream.Share();
        stream.EndShare(shared);

        Change(stream, change);

        Assert.Same(shared.Array, stream.GetBuffer());
    }

    // an earlier share ending after a change gave the stream new bytes, shared again since, does not end the new one
    [Fact]
    public void EndShare_OfBytesNoLongerTheStreams_KeepsTheNewerShare()
    {
        var stream = StreamOf(new byte[3_000]);
        var first = stream.Share();
        Change(stream, "write");
        var second = stream.Share();
        var content = second.ToArray();

        stream.EndShare(first);
        Change(stream, "write a byte");

        Assert.Equal(content, second.ToArray());
    }
}
