/*
 * Times two ways of getting the same generated tables into memory: a full import from a foreign
 * file on disk, and a parse of equivalent Markdown held in a string. For each format, the global
 * setup generates the source text, writes it to a fresh temp folder, and also parses and rewrites
 * it to make the baseline's input. The import reads the source file and writes to a subfolder that
 * is cleared before each iteration, so the source must stay outside that subfolder. Cleanup
 * removes the whole temp folder.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Vorrant.Tables;
using Vorrant.Tables.Import;

namespace Quendle.Bench;

/// <summary>
/// Importing a 1 MB file of tables (about 1,000 d100 tables of 20 ranged entries) in each format players share:
/// read, converted, written as our Markdown into a tables folder with the original kept, and read back for its
/// problems. Held against our reader on the same tables already in our Markdown. The goal is under 200 ms a file.
/// </summary>
[MemoryDiagnoser]
public class TableImportBenchmarks
{
    /// <summary>The size of each source file, in bytes at least.</summary>
    public const int FileBytes = 1_000_000;

    private string _folder = null!;
    private string _source = null!;
    /// <summary>
    /// Lies inside the temp folder, so the final cleanup takes it too; setup only composes the path
    /// and does not create the directory.
    /// </summary>
    private string _tables = null!;
    private string _ours = null!;

    [Params(ForeignFormat.LookupMarkdown, ForeignFormat.PlainText, ForeignFormat.RollTableJson, ForeignFormat.OracleJson)]
    public ForeignFormat Format { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quendle-import-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        var (name, text) = Source(Format);
        _source = Path.Combine(_folder, name);
        File.WriteAllText(_source, text);
        _tables = Path.Combine(_folder, "tables");
        var foreign = ForeignTables.Parse(text, name)!;
        // Built from the parse of this same source, so the baseline's input changes with the
        // format and both benchmarks handle the same tables.
        _ours = TableMarkdownWriter.Write(foreign.Tables).Markdown;
        Console.WriteLine($"// {Format}: {new FileInfo(_source).Length:N0} bytes, {foreign.Tables.Count:N0} tables");
    }

    [GlobalCleanup]
    public void CleanUp() => Directory.Delete(_folder, recursive: true);

    // each import starts from an empty tables folder, so every one writes the same two files
    [IterationSetup]
    public void EmptyFolder()
    {
        // Before the first import the folder does not exist, and Directory.Delete throws on a
        // missing path.
        if (Directory.Exists(_tables))
        {
            Directory.Delete(_tables, recursive: true);
        }
    }

    /// <summary>
    /// Works from a string in memory, so its time includes no file access; returning the count
    /// keeps the result in use.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int ReadOurMarkdown_1MB() => TableFileReader.Read(_ours, "ours.md").Tables.Count;

    [Benchmark]
    public int Import_1MB() => TableImporter.Import(_source, _tables).Tables.Count;

    private static (string Name, string Text) Source(ForeignFormat format)
    {
        // Length counts characters, which equal bytes here because the text is all ASCII and is
        // written as UTF-8. Each loop tests it only between tables, so a file ends on a whole
        // table, slightly past the minimum.
        var text = new StringBuilder();
        switch (format)
        {
            case ForeignFormat.LookupMarkdown:
                for (var t = 0; text.Length < FileBytes; t++)
                {
                    text.Append($"## Table {t}\n\n| dice: 1d100 | Result |\n|---|---|\n");
                    for (var e = 0; e < 20; e++)
                    {
                        // Twenty rows of five cover 1 to 100: e = 0 gives 01-05 and e = 19 gives
                        // 96-100. The reference wraps at 50, so table 49 points to table-0 and
                        // table 50 to table-1.
                        text.Append($"| {e * 5 + 1:D2}-{e * 5 + 5:D2} | Result {e} of table {t}, `dice: [[Notes^table-{(t + 1) % 50}]]` and `dice: 2d6` more |\n");
                    }

                    // The block id that the rows' dice references name.
                    text.Append($"\n^table-{t}\n\n");
                }

                return ("tables.md", text.ToString());
            case ForeignFormat.PlainText:
                text.Append("A collection of tables\n\n");
                for (var t = 0; text.Length < FileBytes; t++)
                {
                    text.Append($"d100 Table {t}\n");
                    for (var e = 0; e < 20; e++)
                    {
                        // Doubled braces are escapes in an interpolated string, so the file holds
                        // {2d6}.
                        text.Append($"{e * 5 + 1:D2}-{e * 5 + 5:D2} Result {e} of table {t}, with {{2d6}} more words to read here\n");
                    }

                    text.Append('\n');
                }

                return ("tables.txt", text.ToString());
            case ForeignFormat.RollTableJson:
                text.Append("[\n");
                for (var t = 0; text.Length < FileBytes; t++)
                {
                    text.Append(t == 0 ? "" : ",\n").Append($"  {{ \"name\": \"Table {t}\", \"formula\": \"1d100\", \"results\": [\n");
                    for (var e = 0; e < 20; e++)
                    {
                        // JSON allows no trailing comma, so entry 19 goes without; tables are
                        // separated by a comma written before each one but the first.
                        text.Append($"    {{ \"range\": [{e * 5 + 1}, {e * 5 + 5}], \"text\": \"Result {e} of table {t}, with <b>more</b> words\" }}{(e < 19 ? "," : "")}\n");
                    }

                    text.Append("  ] }");
                }

                return ("tables.json", text.Append("\n]\n").ToString());
            default:
                text.Append("{ \"collections\": { \"core\": { \"name\": \"Core\", \"contents\": {\n");
                for (var t = 0; text.Length < FileBytes; t++)
                {
                    text.Append(t == 0 ? "" : ",\n").Append($"  \"t{t}\": {{ \"_id\": \"oracle_rollable:bench/core/t{t}\", \"type\": \"oracle_rollable\", \"name\": \"Table {t}\", \"dice\": \"1d100\", \"rows\": [\n");
                    for (var e = 0; e < 20; e++)
                    {
                        text.Append($"    {{ \"min\": {e * 5 + 1}, \"max\": {e * 5 + 5}, \"text\": \"Result {e}, then [Next](id:bench/core/t{t + 1})\" }}{(e < 19 ? "," : "")}\n");
                    }

                    text.Append("  ] }");
                }

                // The four braces close contents, core, collections and the root, in that order.
                return ("oracles.json", text.Append("\n} } } }\n").ToString());
        }
    }
}
