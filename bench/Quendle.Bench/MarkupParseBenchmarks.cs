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
public class MarkupParseBenchmarks : LongTextBenchmarks
{
    private string _escapedTags = "";
    private string _tags = "";

    [Benchmark(Baseline = true)]
    public int PlainText() => RichTextMarkup.Parse(Plain).Count;

    [Benchmark]
    public int AllLessThan() => RichTextMarkup.Parse(LessThans).Count;

    [Benchmark]
    public int EscapedTypedTags() => RichTextMarkup.Parse(_escapedTags).Count;

    [Benchmark]
    public int MarkupEveryFewCharacters() => RichTextMarkup.Parse(_tags).Count;

    protected override void SetUpTexts()
    {
        // what typed tags look like once stored (an escaped "<" and a short run of text), and real markup
        // switching style every few characters; both cut to the same length as the baseline
        _escapedTags = RichTextMarkup.Escape(Repeated("<b>x", Size))[..Size];
        _tags = Repeated("<b>x</b>y", Size);
    }
}
