using BenchmarkDotNet.Attributes;

namespace Quendle.Bench;

/// <summary>
/// Benchmarks over one pasted text at 10,000, 100,000 and 1,000,000 characters. Every one of them measures
/// against the same two texts: plain letters (the baseline) and all "&lt;", each "&lt;" of which could start a tag.
/// </summary>
public abstract class LongTextBenchmarks
{
    [Params(10_000, 100_000, 1_000_000)]
    public int Size { get; set; }

    protected string Plain { get; private set; } = "";

    protected string LessThans { get; private set; } = "";

    [GlobalSetup]
    public void SetUp()
    {
        Plain = new string('a', Size);
        LessThans = new string('<', Size);
        SetUpTexts();
    }

    /// <summary>Builds the benchmark's own texts once <see cref="Size"/> is set.</summary>
    protected abstract void SetUpTexts();

    /// <summary>The unit repeated and cut to exactly <paramref name="length"/> characters.</summary>
    protected static string Repeated(string unit, int length) =>
        string.Concat(Enumerable.Repeat(unit, (length / unit.Length) + 1))[..length];
}
