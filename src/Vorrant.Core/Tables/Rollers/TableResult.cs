namespace Vorrant.Rollers;

/// <summary>The result of one roll: what was rolled (a die face from "1", or a card's name) and the entry it selected.</summary>
public readonly struct TableResult
{
    public TableResult(string key, string value)
    {
        Key = key;
        Value = value;
    }

    /// <summary>What was rolled: the 1-based die face in decimal digits, or the drawn card's two-character name.</summary>
    public string Key { get; }

    /// <summary>The table entry the roll selected (for a card roll, followed by the suit's domain).</summary>
    public string Value { get; }

    public override string ToString() => $"[{Key}] {Value}";
}
