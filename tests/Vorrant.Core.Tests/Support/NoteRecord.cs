using Vorrant.Datastore;

namespace Vorrant.Tests.Support;

/// <summary>A record with one field of each kind the store must keep exactly.</summary>
public sealed class NoteRecord : DataModel
{
    public string? Text { get; set; }

    public int Count { get; set; }

    public bool Flag { get; set; }

    public double Weight { get; set; }

    public List<string> Tags { get; set; } = [];

    public int BeforeSaveCalls { get; set; }

    /// <summary>Not stored: counts the AfterLoad calls on this object.</summary>
    [LiteDB.BsonIgnore]
    public int AfterLoadCalls { get; set; }

    public override void BeforeSave() => BeforeSaveCalls++;

    public override void AfterLoad() => AfterLoadCalls++;
}
