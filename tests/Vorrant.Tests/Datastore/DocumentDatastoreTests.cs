/*
 * Opens a bare TestDatastore on a headless scene before each test, then checks that destroying its
 * object closes it and that a refused insert is both returned as false and logged as a warning.
 */
using Vorrant.Engine.Headless;
using Vorrant.Services;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Datastore;

/// <summary>The component over the document store: its lifetime on the scene, and what the store warns of reaching the log.</summary>
public sealed class DocumentDatastoreTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TestDatastore _store;

    public DocumentDatastoreTests()
    {
        _store = BareStore.Open<TestDatastore>(_host);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void DestroyingTheComponent_ClosesTheStore()
    {
        _host.Host.Scenes.ActiveScene!.Destroy(_store.GameObject);

        // No frame is run in between, so the store has to be closed by the time Destroy returns.
        Assert.False(_store.IsOpen);
    }

    [Fact]
    public void Insert_WithAStringIdTheTableHolds_IsRefusedWithAWarningInTheLog()
    {
        Assert.True(_store.Insert(new NoteRecord { Text = "first", StringId = "same" }, ""));

        // The texts differ, so it is the StringId alone that makes the second record a duplicate.
        Assert.False(_store.Insert(new NoteRecord { Text = "second", StringId = "same" }, ""));

        // Exactly one warning: the accepted first insert must not have logged any.
        var warning = Assert.Single(_host.LogSink.Messages(LogLevel.Warning));
        Assert.StartsWith("Test: NoteRecord already holds a record with StringId \"same\"", warning, StringComparison.Ordinal);
    }
}
