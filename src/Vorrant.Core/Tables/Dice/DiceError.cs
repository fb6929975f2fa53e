namespace Vorrant.Dice;

/// <summary>Why an expression cannot be rolled, and where: the 1-based column of the first character at fault.</summary>
public sealed class DiceError
{
    public DiceError(int column, string reason)
    {
        Column = column;
        Reason = reason;
    }

    /// <summary>1-based column in the expression as typed; one past its end when something is missing at the end.</summary>
    public int Column { get; }

    /// <summary>The reason alone, as a sentence.</summary>
    public string Reason { get; }

    /// <summary>The text shown to the player: "Column 4: the die needs a number of sides after "d"."</summary>
    public string Message => "Column " + Column.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + Reason;

    public override string ToString() => Message;
}
