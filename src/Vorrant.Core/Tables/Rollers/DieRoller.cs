using System.Globalization;
using Vorrant.Services;

namespace Vorrant.Rollers;

/// <summary>A table rolled by a uniform die with as many faces as the table's total weight, drawn from the source it is given.</summary>
public class DieRoller(IRandomSource random, Log? log = null) : TableRoller(log)
{
    /// <summary>Rolls the die; the key is the face from "1" to the total weight.</summary>
    public override TableResult RollResult()
    {
        var roll = random.Range(0, NumberOfEntries);
        var entry = GetResult(roll);
        return new TableResult((roll + 1).ToString(CultureInfo.InvariantCulture), entry);
    }
}
