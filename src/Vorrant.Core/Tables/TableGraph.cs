namespace Vorrant.Tables;

/// <summary>
/// The references between the player's tables as a graph, looked at once when the tables load: which tables
/// can come back to themselves and how deep each one's references go. Every table and every reference is
/// visited a fixed number of times, so thousands of tables, or tables that each roll ten others, load as fast
/// as a few: nothing here follows a path of references more than once.
/// </summary>
internal sealed class TableGraph
{
    private readonly IReadOnlyList<IReadOnlyList<int>> _edges;
    private readonly int[] _component;
    private readonly List<List<int>> _components = [];

    /// <summary>
    /// The graph whose node i references the nodes <paramref name="edges"/>[i]; <paramref name="depthCap"/> is the
    /// depth past which depths are no longer told apart.
    /// </summary>
    public TableGraph(IReadOnlyList<IReadOnlyList<int>> edges, int depthCap)
    {
        _edges = edges;
        _component = new int[edges.Count];
        FindComponents();
        Depth = new int[edges.Count];
        MeasureDepths(depthCap);
    }

    /// <summary>
    /// For each node, how many tables the longest path of references starting at it holds (itself counted; 1 for
    /// a table without references), at most the cap plus one. The references inside a loop are left out, as the
    /// loop is told of on its own and a roll stops there.
    /// </summary>
    public int[] Depth { get; }

    /// <summary>
    /// One loop for each group of tables that reference each other round: the path from the group's first node
    /// (the lowest number) back to it, shortest first, beginning and ending with that node.
    /// </summary>
    public IEnumerable<List<int>> Loops()
    {
        foreach (var members in _components)
        {
            var first = members.Min();
            if (members.Count > 1 || _edges[first].Contains(first))
            {
                yield return LoopThrough(first);
            }
        }
    }

    /// <summary>The nodes no other node references: where a reader starts.</summary>
    public IEnumerable<int> Roots()
    {
        var referenced = new bool[_edges.Count];
        foreach (var targets in _edges)
        {
            foreach (var target in targets)
            {
                referenced[target] = true;
            }
        }

        for (var node = 0; node < referenced.Length; node++)
        {
            if (!referenced[node])
            {
                yield return node;
            }
        }
    }

    // Tarjan's strongly connected components, with an explicit stack so a chain of ten thousand cannot overflow;
    // components come out sinks first, which is the order the depths need
    private void FindComponents()
    {
        var count = _edges.Count;
        var index = new int[count];
        var low = new int[count];
        var onStack = new bool[count];
        Array.Fill(index, -1);
        var stack = new Stack<int>();
        var calls = new Stack<(int Node, int Next)>();
        var counter = 0;
        for (var start = 0; start < count; start++)
        {
            if (index[start] >= 0)
            {
                continue;
            }

            calls.Push((start, 0));
            index[start] = low[start] = counter++;
            stack.Push(start);
            onStack[start] = true;
            while (calls.Count > 0)
            {
                var (node, next) = calls.Pop();
                var targets = _edges[node];
                if (next < targets.Count)
                {
                    calls.Push((node, next + 1));
                    var target = targets[next];
                    if (index[target] < 0)
                    {
                        index[target] = low[target] = counter++;
                        stack.Push(target);
                        onStack[target] = true;
                        calls.Push((target, 0));
                    }
                    else if (onStack[target])
                    {
                        low[node] = Math.Min(low[node], index[target]);
                    }

                    continue;
                }

                if (low[node] == index[node])
                {
                    var members = new List<int>();
                    int member;
                    do
                    {
                        member = stack.Pop();
                        onStack[member] = false;
                        _component[member] = _components.Count;
                        members.Add(member);
                    }
                    while (member != node);
                    _components.Add(members);
                }

                if (calls.Count > 0)
                {
                    var parent = calls.Peek().Node;
                    low[parent] = Math.Min(low[parent], low[node]);
                }
            }
        }
    }

    private void MeasureDepths(int cap)
    {
        foreach (var members in _components)
        {
            var deepest = 0;
            foreach (var member in members)
            {
                foreach (var target in _edges[member])
                {
                    if (_component[target] != _component[member])
                    {
                        deepest = Math.Max(deepest, Depth[target]);
                    }
                }
            }

            var depth = Math.Min(cap + 1, deepest + 1);
            foreach (var member in members)
            {
                Depth[member] = depth;
            }
        }
    }

    // breadth first inside the node's component, so the loop told is a shortest one
    private List<int> LoopThrough(int first)
    {
        var group = _component[first];
        var cameFrom = new Dictionary<int, int>();
        var queue = new Queue<int>();
        queue.Enqueue(first);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            foreach (var target in _edges[node])
            {
                if (target == first)
                {
                    var path = new List<int> { first };
                    for (var step = node; step != first; step = cameFrom[step])
                    {
                        path.Add(step);
                    }

                    path.Add(first);
                    path.Reverse();
                    return path;
                }

                if (_component[target] == group && cameFrom.TryAdd(target, node))
                {
                    queue.Enqueue(target);
                }
            }
        }

        return [first, first];
    }
}
