using BenchmarkDotNet.Attributes;
using Vorrant.Story;

namespace Quendle.Bench;

/// <summary>
/// The HTML and Markdown conversions of one message of 10,000 to 1,000,000 characters: plain letters as the
/// baseline, all "&lt;", and a stored message of many tags opened and then closed in the wrong order (the
/// balancing's worst case). Linear conversions keep each ratio flat across the sizes.
/// </summary>
[MemoryDiagnoser]
public class MessageConversionBenchmarks
{
    private string _plain = "";
    private string _lessThans = "";
    private string _crossedTags = "";

    [Params(10_000, 100_000, 1_000_000)]
    public int Size { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _plain = new string('a', Size);
        _lessThans = new string('<', Size);
        var half = Size / 2;
        _crossedTags = (string.Concat(Enumerable.Repeat("<b><i>", half / 6 + 1))[..half]
            + string.Concat(Enumerable.Repeat("</u></b>", half / 8 + 1)))[..Size];
    }

    [Benchmark(Baseline = true)]
    public int HtmlOfPlainText() => MessageConversions.ToHtml(_plain).Length;

    [Benchmark]
    public int HtmlOfAllLessThan() => MessageConversions.ToHtml(_lessThans).Length;

    [Benchmark]
    public int HtmlOfCrossedTags() => MessageConversions.ToHtml(_crossedTags).Length;

    [Benchmark]
    public int MarkdownOfAllLessThan() => MessageConversions.ToMarkdown(_lessThans).Length;
}
