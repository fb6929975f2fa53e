using BenchmarkDotNet.Attributes;
using Vorrant.Engine.UI;

namespace Quendle.Bench;

/// <summary>
/// Parsing the message markup of a pasted text of 10,000, 100,000 and 1,000,000 characters: all "&lt;" (each
/// one could start a tag) against plain letters of the same length as the baseline. A linear parser keeps the
/// ratio near one at every size, and each size costs about ten times the one before. Escaped typed tags and real
/// markup every few characters cost more per character (spans are made) but grow the same way.
/// </summary>
[MemoryDiagnoser]
public class MarkupParseBenchmarks
{
    private string _plain = "";
    private string _lessThans = "";
    private string _escapedTags = "";
    private string _tags = "";

    [Params(10_000, 100_000, 1_000_000)]
    public int Size { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _plain = new string('a', Size);
        _lessThans = new string('<', Size);

        // what typed tags look like once stored (an escaped "<" and a short run of text), and real markup
        // switching style every few characters; both cut to the same length as the baseline
        _escapedTags = RichTextMarkup.Escape(string.Concat(Enumerable.Repeat("<b>x", Size / 4 + 1)))[..Size];
        _tags = string.Concat(Enumerable.Repeat("<b>x</b>y", Size / 9 + 1))[..Size];
    }

    [Benchmark(Baseline = true)]
    public int PlainText() => RichTextMarkup.Parse(_plain).Count;

    [Benchmark]
    public int AllLessThan() => RichTextMarkup.Parse(_lessThans).Count;

    [Benchmark]
    public int EscapedTypedTags() => RichTextMarkup.Parse(_escapedTags).Count;

    [Benchmark]
    public int MarkupEveryFewCharacters() => RichTextMarkup.Parse(_tags).Count;
}
