using System.Globalization;
using Vorrant.Engine;

namespace Vorrant.Rollers;

/// <summary>A table rolled by a uniform die with as many faces as the table's total weight.</summary>
public class DieRoller : TableRoller
{
    /// <summary>Rolls the die; the key is the face from "1" to the total weight.</summary>
    public override TableResult RollResult()
    {
        var roll = Platform.Random.Range(0, NumberOfEntries);
        var entry = GetResult(roll);
        return new TableResult((roll + 1).ToString(CultureInfo.InvariantCulture), entry);
    }
}
