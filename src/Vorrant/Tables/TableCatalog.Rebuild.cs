/*
 * Rebuilds the catalog's index by name and its list of problems from the folder's tables and the
 * built-in ones. Rebuild settles which tables are kept, then passes the player's kept tables to
 * ReferenceProblems, which looks up their references through Find and has FindLoop search depth
 * first for a way back to each table. Faults are collected as problems rather than thrown, and
 * names are compared without regard to case.
 */
namespace Vorrant.Tables;

/// <summary>The catalog's index and the checks that need every table: repeated names, unknown references and loops.</summary>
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
            // A player's table of the same name keeps its place in the index; the built-in one is
            // still listed in Tables.
            byName.TryAdd(table.Name, table);
        }

        _own = own;
        _byName = byName;
        Tables = [.. own, .. _builtIns];
        // The checks run while AddRange enumerates them, with the new index already in place.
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
                    if (segment.IsReference && segment.Dice is null && Find(segment.Text) is null)
                    {
                        yield return new TableProblem(table.Origin, entry.Line, ReferenceFault(segment.Text) + " It stays as written when rolled.");
                    }
                }
            }
        }

        // Holds each loop's names sorted, without the repeated start: A → B → A and B → A → B both
        // give A, B, so the second is dropped.
        var reported = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var table in own)
        {
            var loop = FindLoop(table, [table.Name]);
            // each loop is told once, at the first of its tables in file order
            if (loop is not null && reported.Add(string.Join("\n", loop.Skip(1).Order(StringComparer.OrdinalIgnoreCase))))
            {
                yield return new TableProblem(table.Origin, table.Line,
                    "Its references can come back to it (" + string.Join(" → ", loop) + "); a roll stops there with a notice.");
            }
        }
    }

    // a path of references from the path's start back to it, through the player's tables
    private List<string>? FindLoop(OwnTable table, List<string> path)
    {
        foreach (var entry in table.Entries)
        {
            foreach (var segment in entry.Segments)
            {
                if (!segment.IsReference || segment.Dice is not null || Find(segment.Text) is not OwnTable next)
                {
                    continue;
                }

                // Tested before the depth limit, so a loop of exactly MaxDepth tables is still
                // found.
                if (string.Equals(next.Name, path[0], StringComparison.OrdinalIgnoreCase))
                {
                    return [.. path, next.Name];
                }

                // A table already on the path closes a loop that bypasses the start; that one is
                // left to the search starting at one of its own tables.
                if (path.Contains(next.Name, StringComparer.OrdinalIgnoreCase) || path.Count >= MaxDepth)
                {
                    continue;
                }

                // The whole recursion shares one path, so the name comes off again even on
                // success; the returned loop is a copy.
                path.Add(next.Name);
                var loop = FindLoop(next, path);
                path.RemoveAt(path.Count - 1);
                if (loop is not null)
                {
                    return loop;
                }
            }
        }

        return null;
    }
}
