namespace Vorrant.Tables;

/// <summary>The catalog's index and the checks that need every table: repeated names, unknown references, loops and depth.</summary>
public sealed partial class TableCatalog
{
    private void Rebuild()
    {
        var problems = Folder.Problems.ToList();
        var own = new List<OwnTable>();
        var byName = new Dictionary<string, ITable>(StringComparer.OrdinalIgnoreCase);
        foreach (var table in Folder.Tables)
        {
            if (byName.TryGetValue(table.Name, out var first))
            {
                var where = first is OwnTable o ? FormattableString.Invariant($"{o.Origin}, line {o.Line}") : first.Origin;
                problems.Add(new TableProblem(table.Origin, table.Line, $"A table named \"{table.Name}\" is already in {where}; this one is left out."));
                continue;
            }

            byName[table.Name] = table;
            own.Add(table);
        }

        foreach (var table in _builtIns)
        {
            byName.TryAdd(table.Name, table);
        }

        _own = own;
        _byName = byName;
        Tables = [.. own, .. _builtIns];
        problems.AddRange(ReferenceProblems(own));
        _problems = [.. problems.OrderBy(p => p.File, StringComparer.OrdinalIgnoreCase).ThenBy(p => p.Line)];
        Version++;
    }

    private IEnumerable<TableProblem> ReferenceProblems(List<OwnTable> own)
    {
        foreach (var table in own)
        {
            foreach (var entry in table.Entries)
            {
                foreach (var segment in entry.Segments)
                {
                    if (segment.IsReference && segment.Dice is null && Lookup(segment.Text) is null)
                    {
                        yield return new TableProblem(table.Origin, entry.Line, ReferenceFault(segment.Text) + " It stays as written when rolled.");
                    }
                }
            }
        }

        // references are only looked at as a graph here, never followed table by table: a load costs the same
        // however the tables fan out or chain
        var graph = new TableGraph(ReferenceEdges(own), MaxDepth);
        foreach (var loop in graph.Loops())
        {
            var table = own[loop[0]];
            yield return new TableProblem(table.Origin, table.Line,
                "Its references can come back to it (" + string.Join(" → ", loop.Select(i => own[i].Name)) + "); a roll stops there with a notice.");
        }

        foreach (var root in graph.Roots())
        {
            if (graph.Depth[root] > MaxDepth)
            {
                var table = own[root];
                yield return new TableProblem(table.Origin, table.Line, FormattableString.Invariant(
                    $"Its references go more than {MaxDepth} tables deep; a roll stops at the {MaxDepth}th with a notice."));
            }
        }
    }

    // for each of the player's tables, the player's tables its entries reference, each once, in the order written
    private List<IReadOnlyList<int>> ReferenceEdges(List<OwnTable> own)
    {
        var number = new Dictionary<OwnTable, int>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < own.Count; i++)
        {
            number[own[i]] = i;
        }

        var edges = new List<IReadOnlyList<int>>(own.Count);
        var takenBy = new int[own.Count];
        Array.Fill(takenBy, -1);
        foreach (var table in own)
        {
            var targets = new List<int>();
            foreach (var entry in table.Entries)
            {
                foreach (var segment in entry.Segments)
                {
                    if (segment.IsReference && segment.Dice is null && Lookup(segment.Text) is OwnTable next
                        && number.TryGetValue(next, out var target) && takenBy[target] != edges.Count)
                    {
                        takenBy[target] = edges.Count;
                        targets.Add(target);
                    }
                }
            }

            edges.Add(targets);
        }

        return edges;
    }

    // the index as it stands, without waiting for a read: what the index's own building and a roll in hand use
    private ITable? Lookup(string name) => _byName.GetValueOrDefault(name.Trim());
}
