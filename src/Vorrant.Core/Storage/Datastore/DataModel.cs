using System.Globalization;

namespace Vorrant.Datastore;

/// <summary>The base of every stored record: the key <see cref="Id"/>, the text key <see cref="StringId"/> and the load and save hooks.</summary>
public abstract class DataModel
{
    /// <summary>The record's key within its datastore, given at insert; 0 until then.</summary>
    public long Id { get; set; }

    /// <summary>A second key, unique within the record's table; filled in at insert when blank.</summary>
    public string? StringId { get; set; }

    /// <summary>Called just before the record is written (insert and update).</summary>
    public virtual void BeforeSave()
    {
    }

    /// <summary>Called on every record just read, before it is handed out.</summary>
    public virtual void AfterLoad()
    {
    }

    /// <summary>Two lines: "Id = n" and "StringId = s", each ended by a line feed.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Id = {Id}\nStringId = {StringId}\n");
}
