using Vorrant.Services;
using Vorrant.Rollers;

namespace Vorrant.Tests.Support;

/// <summary>A table that exposes its lookup, for checking the weighted ranges without any dice.</summary>
public sealed class TestTable(Log? log = null) : TableRoller(log)
{
    public string Lookup(int randomRoll) => GetResult(randomRoll);

    public override TableResult RollResult() => throw new NotSupportedException("A test table is looked up, not rolled.");
}
