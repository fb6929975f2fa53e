using BenchmarkDotNet.Attributes;
using Vorrant.Story;

namespace Quendle.Bench;

/// <summary>
/// The HTML and Markdown conversions of one message of 10,000 to 1,000,000 characters: plain letters as the
/// baseline, all "&lt;", and a stored message of many tags opened and then closed in the wrong order (the
/// balancing's worst case). Linear conversions keep each ratio flat across the sizes.
/// </summary>
[MemoryDiagnoser]
public class MessageConversionBenchmarks : LongTextBenchmarks
{
    private string _crossedTags = "";

    [Benchmark(Baseline = true)]
    public int HtmlOfPlainText() => CardRenderer.ToHtml(Plain).Length;

    [Benchmark]
    public int HtmlOfAllLessThan() => CardRenderer.ToHtml(LessThans).Length;

    [Benchmark]
    public int HtmlOfCrossedTags() => CardRenderer.ToHtml(_crossedTags).Length;

    [Benchmark]
    public int MarkdownOfAllLessThan() => CardRenderer.ToMarkdown(LessThans).Length;

    protected override void SetUpTexts()
    {
        var half = Size / 2;
        _crossedTags = Repeated("<b><i>", half) + Repeated("</u></b>", Size - half);
    }
}
