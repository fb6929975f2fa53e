using System.Globalization;

namespace Vorrant.Datastore;

/// <summary>The base of every stored record: the key <see cref="Id"/>, the text key <see cref="StringId"/> and the load and save hooks.</summary>
public abstract class DataModel
{
    private long _id;
    private string? _stringId;

    // the second key is the store's own for this Id, held as the Id alone until it is read (see HoldKeyCompactly)
    private bool _keyOfId;

    /// <summary>The record's key within its datastore, given at insert; 0 until then.</summary>
    public long Id
    {
        get => _id;
        set
        {
            // a second key held as the old Id's keeps its text when the Id changes
            if (_keyOfId && value != _id)
            {
                _ = StringId;
            }

            _id = value;
        }
    }

    /// <summary>A second key, unique within the record's table; filled in at insert when blank.</summary>
    public string? StringId
    {
        get => _stringId ?? (_keyOfId ? _stringId = CompactText.KeyOf(_id) : null);
        set
        {
            _stringId = value;
            _keyOfId = false;
        }
    }

    /// <summary>
    /// Lets go of the text of a second key that is the store's own for the record's Id ("Id_" and the Id), which
    /// <see cref="StringId"/> writes again the first time it is read; for records that many are read at once.
    /// </summary>
    protected void HoldKeyCompactly()
    {
        if (_stringId is not null && CompactText.IsKeyOf(_stringId, _id))
        {
            _stringId = null;
            _keyOfId = true;
        }
    }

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
